using System.Globalization;
using System.Text;
using Velmora.Engine.Input;
using Velmora.Engine.Storage;

namespace Velmora.Engine.Hosting;

public enum ScriptVerb { Click, Type, Hold, Key, Drag, Shot, ExpectText, ExpectActive, ExpectPref, ExpectLog, ExpectSound, Quit }

/// <summary>One line of a script: at <see cref="Time"/> seconds of game time, do <see cref="Verb"/>.</summary>
public sealed record ScriptCommand(int Line, double Time, ScriptVerb Verb, IReadOnlyList<string> Args)
{
    public string Arg(int i) => Args[i];
}

/// <summary>A script that cannot be run: the line and what is wrong with it.</summary>
public sealed class ScriptException(int line, string problem) : Exception($"line {line}: {problem}")
{
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}

/// <summary>
/// Reads automation scripts: one command a line, "#" starts a comment (outside quotes), blank
/// lines are skipped, texts with spaces go in double quotes (\" and \\ inside them).
/// <code>
/// at 1.5 click Canvas/Menu/Story
/// at 2 type Canvas/Name "Ann"
/// at 5 expect text Canvas/Title "PLAY"
/// at 6 quit
/// </code>
/// </summary>
public static class ScriptParser
{
    /// <summary>Far longer than any script; a larger file is not read.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Reads and parses a script file, or a pipe another program feeds (see <see cref="CappedFile"/> for what is refused).</summary>
    public static IReadOnlyList<ScriptCommand> ParseFile(string path) => Parse(CappedFile.ReadAllText(path, MaxFileBytes, pipes: true));

    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var tokens = Tokenize(lines[i], i + 1);
            if (tokens.Count == 0) continue;
            commands.Add(ParseLine(tokens, i + 1));
        }

        // Commands run in time order; lines with the same time keep their order.
        return commands.OrderBy(c => c.Time).ToList();
    }

    private static ScriptCommand ParseLine(List<string> t, int line)
    {
        if (t[0] != "at") throw new ScriptException(line, $"a command starts with \"at TIME\", not \"{t[0]}\"");
        if (t.Count < 2 || !double.TryParse(t[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || time < 0 || !double.IsFinite(time))
            throw new ScriptException(line, $"\"at\" needs a time in seconds (0 or more), not \"{(t.Count > 1 ? t[1] : "")}\"");
        if (t.Count < 3) throw new ScriptException(line, "a command is missing after the time");
        var rest = t.Skip(3).ToList();
        switch (t[2])
        {
            case "click": return Make(ScriptVerb.Click, "click PATH", 1);
            case "type": return Make(ScriptVerb.Type, "type PATH \"text\"", 2);
            case "hold":
                Need("hold AXIS VALUE", 2);
                if (!TryFloat(rest[1], out var v) || v < -1 || v > 1) throw new ScriptException(line, $"hold needs a value from -1 to 1, not \"{rest[1]}\"");
                return new ScriptCommand(line, time, ScriptVerb.Hold, rest);
            case "key":
                Need("key KEYNAME", 1);
                if (ParseKey(rest[0]) is null) throw new ScriptException(line, $"unknown key \"{rest[0]}\" (raylib key names, e.g. Escape, Enter, A, F11)");
                return new ScriptCommand(line, time, ScriptVerb.Key, rest);
            case "drag":
                Need("drag PATH DX DY", 3);
                if (!TryFloat(rest[1], out _) || !TryFloat(rest[2], out _)) throw new ScriptException(line, $"drag needs two numbers (screen widths and heights), not \"{rest[1]}\" \"{rest[2]}\"");
                return new ScriptCommand(line, time, ScriptVerb.Drag, rest);
            case "shot": return Make(ScriptVerb.Shot, "shot FILE.png", 1);
            case "quit": return Make(ScriptVerb.Quit, "quit", 0);
            case "expect":
                if (rest.Count == 0) throw new ScriptException(line, "expect needs one of: text, active, pref, log, sound");
                var what = rest[0];
                rest = rest.Skip(1).ToList();
                switch (what)
                {
                    case "text": return Make(ScriptVerb.ExpectText, "expect text PATH \"text\"", 2);
                    case "active":
                        Need("expect active PATH true|false", 2);
                        if (rest[1] is not ("true" or "false")) throw new ScriptException(line, $"expect active needs true or false, not \"{rest[1]}\"");
                        return new ScriptCommand(line, time, ScriptVerb.ExpectActive, rest);
                    case "pref": return Make(ScriptVerb.ExpectPref, "expect pref KEY VALUE", 2);
                    case "log": return Make(ScriptVerb.ExpectLog, "expect log \"substring\"", 1);
                    case "sound": return Make(ScriptVerb.ExpectSound, "expect sound NAME", 1);
                    default: throw new ScriptException(line, $"unknown expectation \"{what}\" (text, active, pref, log or sound)");
                }

            default:
                throw new ScriptException(line, $"unknown command \"{t[2]}\" (click, type, hold, key, drag, shot, expect, quit)");
        }

        void Need(string form, int count)
        {
            if (rest.Count < count) throw new ScriptException(line, $"missing arguments: {form}");
            if (rest.Count > count) throw new ScriptException(line, $"too many arguments: {form}");
        }

        ScriptCommand Make(ScriptVerb verb, string form, int count)
        {
            Need(form, count);
            return new ScriptCommand(line, time, verb, rest);
        }
    }

    /// <summary>Refuses a script that holds an axis the app does not have, naming the first such line.</summary>
    public static void CheckAxes(IReadOnlyList<ScriptCommand> script, IEnumerable<string> axes)
    {
        var known = axes.ToList();
        foreach (var c in script.OrderBy(c => c.Line))
            if (UnknownAxis(c, known) is { } problem) throw new ScriptException(c.Line, problem);
    }

    /// <summary>What is wrong with a hold of an axis not among <paramref name="axes"/>; null for any other command.</summary>
    public static string? UnknownAxis(ScriptCommand c, IReadOnlyCollection<string> axes) =>
        c.Verb == ScriptVerb.Hold && !axes.Contains(c.Arg(0))
            ? $"no axis \"{c.Arg(0)}\" (the axes are {(axes.Count == 0 ? "none" : string.Join(", ", axes))})"
            : null;

    public static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>A key by its raylib name: "Escape", "KEY_ESCAPE", "escape", "A", "F11".</summary>
    public static Key? ParseKey(string name)
    {
        var n = name.StartsWith("KEY_", StringComparison.OrdinalIgnoreCase) ? name[4..] : name;
        n = n.Replace("_", "");
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && string.Equals(key.ToString(), n, StringComparison.OrdinalIgnoreCase)) return key;
        return null;
    }

    private static List<string> Tokenize(string line, int number)
    {
        var tokens = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }

            if (c == '#') break;
            var sb = new StringBuilder();
            if (c == '"')
            {
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    var d = line[i++];
                    if (d == '"')
                    {
                        closed = true;
                        break;
                    }

                    if (d == '\\' && i < line.Length && line[i] is '"' or '\\')
                    {
                        sb.Append(line[i++]);
                        continue;
                    }

                    sb.Append(d);
                }

                if (!closed) throw new ScriptException(number, "a quoted text is not closed");
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#') throw new ScriptException(number, "a quoted text must be followed by a space");
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#') sb.Append(line[i++]);
            }

            tokens.Add(sb.ToString());
        }

        return tokens;
    }
}
