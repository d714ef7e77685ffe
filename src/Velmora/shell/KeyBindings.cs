using System.Text;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Storage;

namespace Velmora.Shell;

/// <summary>One steering axis: who steers with it, its default keys and the gamepad that also feeds it.</summary>
public sealed record SteeringKeys(string Axis, string Who, Key Left, Key Right, int Pad);

/// <summary>Left or right of an axis.</summary>
public enum Turn { Left, Right }

/// <summary>
/// Every steering key of the game in one place: the axes with their default keys, the keys the
/// player chose instead (kept in the preference store as "keys.AXIS.left" / ".right", by key name),
/// rebinding with conflicts refused, and the reset to the defaults.
/// </summary>
public static class KeyBindings
{
    /// <summary>The steering axes, in the order the settings list them. A new line of keys is one entry here.</summary>
    public static readonly SteeringKeys[] Steering =
    [
        new("Horizontal", "Player 1", Key.A, Key.D, Pad: 0),
        new("Horizontal2", "Player 2", Key.Left, Key.Right, Pad: 1),
    ];

    /// <summary>Keys the window or the menus keep for themselves.</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.F11, Key.Enter, Key.KpEnter];

    public static string PreferenceKey(string axis, Turn turn) => $"keys.{axis}.{(turn == Turn.Left ? "left" : "right")}";

    public static SteeringKeys Axis(string axis) =>
        Array.Find(Steering, s => s.Axis == axis) ?? throw new ArgumentException($"No steering axis \"{axis}\".", nameof(axis));

    /// <summary>Binds every steering axis to the player's keys, or the defaults where none are kept or they cannot be used.</summary>
    public static void Apply(InputAxes input, PreferenceStore prefs)
    {
        var chosen = Load(prefs);
        foreach (var s in Steering) input.Bind(s.Axis, chosen[(s.Axis, Turn.Left)], chosen[(s.Axis, Turn.Right)], s.Pad);
    }

    /// <summary>The defaults only (a script is checked against these axes before any preferences are read).</summary>
    public static void BindDefaults(InputAxes input)
    {
        foreach (var s in Steering) input.Bind(s.Axis, s.Left, s.Right, s.Pad);
    }

    /// <summary>
    /// The keys in use: the kept ones, checked as a whole. A kept name that is no key, a reserved key,
    /// or one key on both turns makes that axis fall back to its defaults; one key on two axes makes
    /// every axis fall back. Each is said in a warning.
    /// </summary>
    public static Dictionary<(string Axis, Turn Turn), Key> Load(PreferenceStore prefs)
    {
        var keys = new Dictionary<(string, Turn), Key>();
        foreach (var s in Steering)
        {
            var left = Kept(prefs, s.Axis, Turn.Left, s.Left, out var leftProblem);
            var right = Kept(prefs, s.Axis, Turn.Right, s.Right, out var rightProblem);
            var problem = leftProblem ?? rightProblem ?? (left == right ? $"both turns are {Name(left)}" : null);
            if (problem is not null)
            {
                Warn($"The keys kept for {s.Who} cannot be used ({problem}); using {Name(s.Left)} and {Name(s.Right)}.");
                (left, right) = (s.Left, s.Right);
            }

            keys[(s.Axis, Turn.Left)] = left;
            keys[(s.Axis, Turn.Right)] = right;
        }

        var shared = keys.GroupBy(k => k.Value).FirstOrDefault(g => g.Count() > 1);
        if (shared is null) return keys;
        Warn($"The kept keys give {Name(shared.Key)} to {string.Join(" and ", shared.Select(k => Axis(k.Key.Item1).Who).Distinct())}; every player gets the default keys.");
        foreach (var s in Steering)
        {
            keys[(s.Axis, Turn.Left)] = s.Left;
            keys[(s.Axis, Turn.Right)] = s.Right;
        }

        return keys;
    }

    private static void Warn(string message) => Log.Warning(message);

    private static Key Kept(PreferenceStore prefs, string axis, Turn turn, Key fallback, out string? problem)
    {
        problem = null;
        var name = prefs.GetString(PreferenceKey(axis, turn), "");
        if (name.Length == 0) return fallback;
        if (!Enum.TryParse<Key>(name, ignoreCase: false, out var key) || !Enum.IsDefined(key) || key == Key.None || int.TryParse(name, out _))
            problem = $"\"{name}\" is not a key";
        else if (Reserved.Contains(key))
            problem = $"{Name(key)} is kept for the menus";
        return problem is null ? key : fallback;
    }

    /// <summary>
    /// Puts <paramref name="key"/> on one turn of an axis, kept at once and bound at once. Refused, with
    /// the reason in <paramref name="message"/>, when the key is reserved or already steers something else.
    /// </summary>
    public static bool TryRebind(InputAxes input, PreferenceStore prefs, string axis, Turn turn, Key key, out string message)
    {
        var s = Axis(axis);
        var keys = Load(prefs);
        if (key == Key.None || Reserved.Contains(key))
        {
            message = $"{Name(key)} is kept for the menus; choose another key.";
            return false;
        }

        foreach (var (slot, bound) in keys)
        {
            if (bound != key || slot == (axis, turn)) continue;
            message = $"{Name(key)} already turns {Axis(slot.Axis).Who} {(slot.Turn == Turn.Left ? "left" : "right")}; choose another key.";
            return false;
        }

        keys[(axis, turn)] = key;
        prefs.SetString(PreferenceKey(axis, Turn.Left), keys[(axis, Turn.Left)].ToString());
        prefs.SetString(PreferenceKey(axis, Turn.Right), keys[(axis, Turn.Right)].ToString());
        input.Bind(axis, keys[(axis, Turn.Left)], keys[(axis, Turn.Right)], s.Pad);
        message = $"{s.Who} turns {(turn == Turn.Left ? "left" : "right")} with {Name(key)}.";
        return true;
    }

    /// <summary>Forgets every chosen key and binds the defaults.</summary>
    public static void Reset(InputAxes input, PreferenceStore prefs)
    {
        foreach (var s in Steering)
        {
            prefs.DeleteKey(PreferenceKey(s.Axis, Turn.Left));
            prefs.DeleteKey(PreferenceKey(s.Axis, Turn.Right));
        }

        BindDefaults(input);
    }

    /// <summary>A key as players read it: "A", "Left arrow", "Right Shift", "Page Up".</summary>
    public static string Name(Key key) => key switch
    {
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        >= Key.Zero and <= Key.Nine => ((int)(key - Key.Zero)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.KpEnter => "Keypad Enter",
        _ => Spaced(key.ToString()),
    };

    private static string Spaced(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsDigit(name[i - 1])) text.Append(' ');
            text.Append(name[i]);
        }

        return text.ToString();
    }
}
