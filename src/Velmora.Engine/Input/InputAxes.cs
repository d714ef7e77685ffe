namespace Velmora.Engine.Input;

/// <summary>Which keys and gamepad feed a named axis; <see cref="Pad"/> is <see cref="InputAxes.NoGamepad"/> for none.</summary>
public sealed record AxisBinding(Key Negative, Key Positive, int Pad);

/// <summary>
/// Named axes with values −1 … 1. An axis takes the strongest of its sources: a scripted value
/// (which overrides everything while held), its keys, its gamepad (left stick and d-pad) and any
/// on-screen hold controls. The game binds the keys and pads of its axes (<see cref="Bind(string, Key, Key, int)"/>);
/// scripted values and hold controls work on any axis name, bound or not.
/// </summary>
public sealed class InputAxes
{
    /// <summary>Stick values below this count as centred, so a resting stick does not steer.</summary>
    public const float DeadZone = 0.2f;

    private readonly Dictionary<string, AxisBinding> bindings = new();
    private readonly Dictionary<string, float> scripted = new();
    private readonly Dictionary<string, List<(object Source, float Value)>> holds = new();

    /// <summary>The pad number of an axis that no gamepad feeds.</summary>
    public const int NoGamepad = -1;

    public InputState State { get; } = new();

    /// <summary>The number of pointers (touches or mouse buttons) down.</summary>
    public int TouchCount => State.DownCount;

    /// <summary>
    /// Makes <paramref name="negative"/> and <paramref name="positive"/> push <paramref name="axis"/> to
    /// −1 and 1, and the left stick and d-pad of pad <paramref name="gamepad"/> (0 the first) steer it;
    /// binding an axis again replaces its keys and pad.
    /// </summary>
    public void Bind(string axis, Key negative, Key positive, int gamepad = NoGamepad) =>
        Bind(axis, new AxisBinding(negative, positive, gamepad));

    public void Bind(string axis, AxisBinding binding)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(axis);
        ArgumentOutOfRangeException.ThrowIfLessThan(binding.Pad, NoGamepad);
        bindings[axis] = binding;
    }

    public AxisBinding? GetBinding(string axis) => bindings.GetValueOrDefault(axis);

    public IEnumerable<string> AxisNames => bindings.Keys;

    /// <summary>The axis value now; an unknown axis is 0.</summary>
    public float GetAxis(string name)
    {
        if (scripted.TryGetValue(name, out var forced)) return forced;
        var value = 0f;
        if (bindings.TryGetValue(name, out var b))
        {
            if (State.IsKeyDown(b.Positive)) value += 1;
            if (State.IsKeyDown(b.Negative)) value -= 1;
            if (b.Pad >= 0 && State.IsPadAvailable(b.Pad))
            {
                var stick = State.GetPadAxis(b.Pad, PadAxis.LeftX);
                if (MathF.Abs(stick) >= DeadZone) value = Strongest(value, stick);
                var dpad = (State.IsPadButtonDown(b.Pad, PadButton.DpadRight) ? 1f : 0f) - (State.IsPadButtonDown(b.Pad, PadButton.DpadLeft) ? 1f : 0f);
                value = Strongest(value, dpad);
            }
        }

        if (holds.TryGetValue(name, out var list))
            foreach (var (_, v) in list)
                value = Strongest(value, v);

        return Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Holds an axis at a value until released (scripts and tests).</summary>
    public void SetScripted(string axis, float value) => scripted[axis] = Math.Clamp(value, -1f, 1f);

    public void ReleaseScripted(string axis) => scripted.Remove(axis);

    public void ReleaseAllScripted() => scripted.Clear();

    /// <summary>An on-screen control held down feeds <paramref name="value"/> into the axis.</summary>
    public void SetHold(string axis, object source, float value)
    {
        if (!holds.TryGetValue(axis, out var list)) holds[axis] = list = new List<(object, float)>();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Source != source) continue;
            list[i] = (source, value);
            return;
        }

        list.Add((source, value));
    }

    public void ReleaseHold(string axis, object source)
    {
        if (holds.TryGetValue(axis, out var list)) list.RemoveAll(h => h.Source == source);
    }

    private static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
