/*
 * Tests how a named steering axis turns keys, gamepads, holds and scripted values into one number.
 * The tests start from the bindings of TwoPlayers, write raw device state through input.State, and
 * read the result with GetAxis, so they need neither a device nor a running game. Sources are set
 * and then taken away again, to show which one wins and what is left once it is gone.
 */
using Velmora.Engine.Input;

namespace Velmora.Engine.Tests.Input;

public class InputAxesTests
{
    // Two players' steering, as a game binds it.
    private static InputAxes TwoPlayers()
    {
        // The first key of a binding pulls the axis to -1 and the second to +1. Pads count from 0,
        // so player 2 reads pad 1.
        var input = new InputAxes();
        input.Bind("Horizontal", Key.A, Key.D, gamepad: 0);
        input.Bind("Horizontal2", Key.Left, Key.Right, gamepad: 1);
        return input;
    }

    [Theory]
    // axis, keys down, pad 0 stick x, pad 1 stick x, expected
    [InlineData("Horizontal", new[] { Key.D }, 0f, 0f, 1f)]
    [InlineData("Horizontal", new[] { Key.A }, 0f, 0f, -1f)]
    [InlineData("Horizontal", new[] { Key.A, Key.D }, 0f, 0f, 0f)]
    [InlineData("Horizontal", new[] { Key.Right }, 0f, 0f, 0f)]
    [InlineData("Horizontal2", new[] { Key.Right }, 0f, 0f, 1f)]
    [InlineData("Horizontal2", new[] { Key.Left }, 0f, 0f, -1f)]
    [InlineData("Horizontal", new Key[0], 0.5f, 0f, 0.5f)]
    [InlineData("Horizontal", new Key[0], 0.1f, 0f, 0f)]   // inside the dead zone
    [InlineData("Horizontal2", new Key[0], 0.9f, -0.6f, -0.6f)] // pad 2 steers player 2
    [InlineData("Nope", new[] { Key.D }, 0f, 0f, 0f)]
    public void Keys_and_pads_feed_their_axes(string axis, Key[] keys, float pad0, float pad1, float expected)
    {
        var input = TwoPlayers();
        foreach (var k in keys) input.State.SetKey(k, true);
        // Both pads are plugged in for all rows, so the row with 0.9 on pad 0 and -0.6 on pad 1
        // gives -0.6 only if Horizontal2 ignores the other player's pad.
        input.State.SetPad(0, true);
        input.State.SetPad(1, true);
        input.State.SetPadAxis(0, PadAxis.LeftX, pad0);
        input.State.SetPadAxis(1, PadAxis.LeftX, pad1);
        Assert.Equal(expected, input.GetAxis(axis), 4);
    }

    [Fact]
    public void Binding_an_axis_again_replaces_its_keys_and_pad_and_bad_bindings_are_refused()
    {
        var input = TwoPlayers();
        // No gamepad is named here, so the full stick and the held D set below must both leave the
        // axis at 0.
        input.Bind("Horizontal", Key.J, Key.L); // keys only
        input.State.SetPad(0, true);
        input.State.SetPadAxis(0, PadAxis.LeftX, 1);
        input.State.SetKey(Key.D, true);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        input.State.SetKey(Key.J, true);
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        Assert.Throws<ArgumentException>(() => input.Bind(" ", Key.A, Key.D));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.Bind("Horizontal", Key.A, Key.D, gamepad: -2));
    }

    [Fact]
    public void Hold_controls_and_scripts_feed_an_axis_until_released()
    {
        var input = TwoPlayers();
        // The hold is set and released with the same object, which tells whose hold it is.
        var left = new object();
        input.SetHold("Horizontal", left, -1);
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        input.ReleaseHold("Horizontal", left);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        input.SetScripted("Horizontal", 0.25f);
        // D alone would give 1, but the scripted 0.25 wins while it is set. D stays down, so 1
        // shows again after the release.
        input.State.SetKey(Key.D, true);
        Assert.Equal(0.25f, input.GetAxis("Horizontal"));
        input.ReleaseScripted("Horizontal");
        Assert.Equal(1f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void An_unplugged_pad_stops_steering_and_pointers_count_as_touches()
    {
        var input = TwoPlayers();
        input.State.SetPad(0, true);
        input.State.SetPadButton(0, PadButton.DpadRight, true);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        // The button is not released first, so the drop to 0 comes from unplugging alone.
        input.State.SetPad(0, false);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        input.State.SetPointers([new PointerInfo(0, default, true), new PointerInfo(1, default, false), new PointerInfo(2, default, true)]);
        Assert.Equal(2, input.TouchCount);
    }
}
