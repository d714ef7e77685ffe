/*
 * Copies one frame of raylib's device state into the host's `InputState`. `RaylibHost` makes it
 * once the window is open and calls `Read` each frame after `BeginFrame`. Keys go first, then
 * typed characters, pointers and gamepads. Between frames it keeps only which pads were connected
 * and a reused pointer list.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Core;
using Velmora.Engine.Input;

namespace Velmora.Engine.Hosting;

/// <summary>Reads the real keyboard, mouse (buttons and wheel), touch screen and gamepads into the host's input state, once per frame.</summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// The enum's numbers must match raylib's key codes, since `Read` casts between the two without
    /// a table.
    /// </summary>
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly (PadButton Ours, GamepadButton Theirs)[] Buttons =
    [
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Back, GamepadButton.MiddleLeft),
    ];

    /// <summary>
    /// Starts all false, so a pad already plugged in is logged as connected on the first read, and
    /// an empty slot logs nothing.
    /// </summary>
    private readonly bool[] padConnected = new bool[InputState.MaxPads];
    private readonly List<PointerInfo> pointers = new();
    private readonly Logger log;

    public RaylibInput(Logger log)
    {
        this.log = log;
    }

    public void Read(InputState state)
    {
        foreach (var key in Keys) state.SetKey(key, Raylib.IsKeyDown((KeyboardKey)(int)key));

        // A tap shorter than a frame is down and up again before we look: the press queue still has it.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (Key)k;
            // Held keys were set from the device above; sending them through the press and release
            // below would let them go while still down. Codes outside `Key` are dropped.
            if (!Enum.IsDefined(key) || state.IsKeyDown(key)) continue;
            state.SetKey(key, true);
            state.SetKey(key, false);
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) state.AddTyped(c);

        ReadPointers(state);
        ReadPads(state);
    }

    private void ReadPointers(InputState state)
    {
        pointers.Clear();
        var mouse = Raylib.GetMousePosition();
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // The mouse is pointer 0, listed even with no button down; touches are numbered from 1, so
        // touch id 0 becomes pointer 1.
        pointers.Add(new PointerInfo(0, mouse, mouseDown));
        state.Wheel = Raylib.GetMouseWheelMoveV();

        // The desktop window system reports a single touch as the mouse; further touches come as touch points.
        var touches = Raylib.GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            var position = Raylib.GetTouchPosition(i);
            // Skips the touch already reported as the mouse, or one finger would count twice. With
            // the mouse at (100, 100), a touch at (100.5, 100.5) has squared distance 0.5 and is
            // skipped; one at (101, 100) gives 1 and is kept.
            if (mouseDown && Vector2.DistanceSquared(position, mouse) < 1f) continue;
            pointers.Add(new PointerInfo(1 + Raylib.GetTouchPointId(i), position, true));
        }

        state.SetPointers(pointers);
    }

    private void ReadPads(InputState state)
    {
        for (var pad = 0; pad < InputState.MaxPads; pad++)
        {
            var available = Raylib.IsGamepadAvailable(pad);
            // Logs only on a change, not every frame; names count from 1 while slots count from 0.
            if (available != padConnected[pad])
            {
                padConnected[pad] = available;
                log.Info(available ? $"Gamepad {pad + 1} connected: {Raylib.GetGamepadName_(pad)}" : $"Gamepad {pad + 1} disconnected.");
            }

            // Runs before the skip so that an unplugged pad is reported too.
            state.SetPad(pad, available);
            if (!available) continue;
            state.SetPadAxis(pad, PadAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
            state.SetPadAxis(pad, PadAxis.LeftY, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            state.SetPadAxis(pad, PadAxis.RightX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
            state.SetPadAxis(pad, PadAxis.RightY, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
            foreach (var (ours, theirs) in Buttons) state.SetPadButton(pad, ours, Raylib.IsGamepadButtonDown(pad, theirs));
        }
    }
}
