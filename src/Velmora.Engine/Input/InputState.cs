using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>A pointer (mouse or touch) in window pixels.</summary>
public readonly record struct PointerInfo(int Id, Vector2 Position, bool Down);

/// <summary>
/// What the host read for the current frame: keys, typed text, pointers, the mouse wheel and gamepads.
/// The window host fills it from the real devices, the headless host from scripts and tests.
/// </summary>
public sealed class InputState
{
    public const int MaxPads = 4;
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> released = new();
    private readonly List<int> typed = new();
    private readonly List<PointerInfo> pointers = new();
    private readonly bool[] padAvailable = new bool[MaxPads];
    private readonly float[,] padAxes = new float[MaxPads, 4];
    private readonly bool[,] padButtons = new bool[MaxPads, 10];

    /// <summary>Clears what only lasts one frame (presses, releases, typed characters, wheel movement).</summary>
    public void BeginFrame()
    {
        pressed.Clear();
        released.Clear();
        typed.Clear();
        Wheel = Vector2.Zero;
    }

    public void SetKey(Key key, bool isDown)
    {
        if (isDown)
        {
            if (down.Add(key)) pressed.Add(key);
        }
        else if (down.Remove(key))
        {
            released.Add(key);
        }
    }

    public bool IsKeyDown(Key key) => down.Contains(key);
    public bool WasKeyPressed(Key key) => pressed.Contains(key);
    public bool WasKeyReleased(Key key) => released.Contains(key);

    /// <summary>The keys pressed this frame.</summary>
    public IReadOnlyCollection<Key> PressedKeys => pressed;

    /// <summary>Characters typed this frame, as Unicode code points.</summary>
    public IReadOnlyList<int> Typed => typed;
    public void AddTyped(int codepoint) => typed.Add(codepoint);

    public IReadOnlyList<PointerInfo> Pointers => pointers;

    public void SetPointers(IEnumerable<PointerInfo> current)
    {
        pointers.Clear();
        pointers.AddRange(current);
    }

    public void SetPointer(PointerInfo pointer)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id != pointer.Id) continue;
            pointers[i] = pointer;
            return;
        }

        pointers.Add(pointer);
    }

    public void ClearPointers() => pointers.Clear();

    /// <summary>The mouse wheel's movement this frame, in notches. Positive values point towards a
    /// list's start: y away from the user (up), x to the left (a tilted wheel or a touchpad).</summary>
    public Vector2 Wheel { get; set; }

    /// <summary>Pointers currently pressed.</summary>
    public int DownCount
    {
        get
        {
            var n = 0;
            foreach (var p in pointers)
                if (p.Down) n++;
            return n;
        }
    }

    public bool IsPadAvailable(int pad) => pad is >= 0 and < MaxPads && padAvailable[pad];

    public float GetPadAxis(int pad, PadAxis axis) => IsPadAvailable(pad) ? padAxes[pad, (int)axis] : 0;

    public bool IsPadButtonDown(int pad, PadButton button) => IsPadAvailable(pad) && padButtons[pad, (int)button];

    public void SetPad(int pad, bool available)
    {
        if (pad is < 0 or >= MaxPads) return;
        padAvailable[pad] = available;
        if (available) return;
        for (var a = 0; a < 4; a++) padAxes[pad, a] = 0;
        for (var b = 0; b < 10; b++) padButtons[pad, b] = false;
    }

    public void SetPadAxis(int pad, PadAxis axis, float value)
    {
        if (pad is >= 0 and < MaxPads) padAxes[pad, (int)axis] = Math.Clamp(value, -1f, 1f);
    }

    public void SetPadButton(int pad, PadButton button, bool isDown)
    {
        if (pad is >= 0 and < MaxPads) padButtons[pad, (int)button] = isDown;
    }
}
