/*
 * Turns label markup into a flat list of runs, each carrying its own colour, weight and size, so a
 * consumer never has to track open tags. The scanner walks the string once, gathering plain
 * characters in a buffer and keeping the open styles in separate stacks for colour and size and a
 * counter for bold. Because these are independent, tags of different kinds may close in any order.
 * Each recognised tag first turns the buffered characters into a run with the old style and only
 * then changes the style. The plain-text helpers work from the parsed runs, so they agree with the
 * parser on what counts as a tag.
 */
using System.Globalization;
using System.Text;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// In a run of kind Sprite the text holds the sprite's name, and in a LineBreak it is empty; both
/// still carry the style open at that point.
/// </summary>
public enum RichRunKind { Text, Sprite, LineBreak }

/// <summary>
/// One piece of parsed rich text. <see cref="Size"/> is an absolute size in canvas units or null
/// (the label's size) and <see cref="SizeScale"/> a factor on top (from percentage sizes).
/// </summary>
public readonly record struct RichRun(RichRunKind Kind, string Text, Color? Color, bool Bold, float? Size, float SizeScale);

/// <summary>
/// Parses label markup: <c>&lt;color=#RRGGBB[AA]&gt;</c> (or #RGB, #RGBA, or a colour name),
/// <c>&lt;b&gt;</c>, <c>&lt;size=N&gt;</c> (or N%), their closing tags, <c>&lt;sprite name=X&gt;</c>,
/// <c>&lt;br&gt;</c> and line breaks. Anything that is not one of these well-formed tags, and a
/// closing tag with nothing open, stays in the text as it was typed.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Keys ignore case, so "Red" and "red" match. These names are consulted only for values that
    /// do not start with '#'.
    /// </summary>
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex("00FFFF"),
        ["black"] = Hex("000000"),
        ["blue"] = Hex("0000FF"),
        ["brown"] = Hex("A52A2A"),
        ["cyan"] = Hex("00FFFF"),
        ["darkblue"] = Hex("0000A0"),
        ["fuchsia"] = Hex("FF00FF"),
        ["green"] = Hex("008000"),
        ["grey"] = Hex("808080"),
        ["gray"] = Hex("808080"),
        ["lightblue"] = Hex("ADD8E6"),
        ["lime"] = Hex("00FF00"),
        ["magenta"] = Hex("FF00FF"),
        ["maroon"] = Hex("800000"),
        ["navy"] = Hex("000080"),
        ["olive"] = Hex("808000"),
        ["orange"] = Hex("FFA500"),
        ["purple"] = Hex("800080"),
        ["red"] = Hex("FF0000"),
        ["silver"] = Hex("C0C0C0"),
        ["teal"] = Hex("008080"),
        ["white"] = Hex("FFFFFF"),
        ["yellow"] = Hex("FFFF00"),
    };

    private static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : Color.White;

    public static List<RichRun> Parse(string? text)
    {
        var runs = new List<RichRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Parses into <paramref name="runs"/> (cleared first).</summary>
    public static void Parse(string? text, List<RichRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var colors = new List<Color>();
        // Each entry is already combined with the sizes around it, so closing a tag only pops the
        // last entry and the one below applies again.
        var sizes = new List<(float? Abs, float Scale)>();
        // A depth rather than a flag: after two opening tags, one closing tag leaves the text
        // bold.
        var bold = 0;
        var pending = new StringBuilder();

        Color? CurrentColor() => colors.Count > 0 ? colors[^1] : null;
        (float? Abs, float Scale) CurrentSize() => sizes.Count > 0 ? sizes[^1] : (null, 1f);

        // Reads the style at the moment of the call, so it must run before any change to bold,
        // colors or sizes. With an empty buffer it adds nothing, which is why "<b></b>" yields no
        // run.
        void Flush()
        {
            if (pending.Length == 0) return;
            var (abs, scale) = CurrentSize();
            runs.Add(new RichRun(RichRunKind.Text, pending.ToString(), CurrentColor(), bold > 0, abs, scale));
            pending.Clear();
        }

        void Emit(RichRunKind kind, string value)
        {
            Flush();
            var (abs, scale) = CurrentSize();
            runs.Add(new RichRun(kind, value, CurrentColor(), bold > 0, abs, scale));
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\r')
            {
                i++;
                // "\r\n" is a single break; a lone '\r' also counts as one.
                if (i < text.Length && text[i] == '\n') i++;
                Emit(RichRunKind.LineBreak, "");
                continue;
            }

            if (ch == '\n')
            {
                Emit(RichRunKind.LineBreak, "");
                i++;
                continue;
            }

            if (ch != '<')
            {
                pending.Append(ch);
                i++;
                continue;
            }

            var close = text.IndexOf('>', i + 1);
            var nextOpen = text.IndexOf('<', i + 1);
            // A tag must close before the next '<' opens. In "1 < 2 <b>x" the first '<' is kept as
            // text and the later "<b>" is still recognised.
            if (close < 0 || (nextOpen >= 0 && nextOpen < close))
            {
                pending.Append(ch);
                i++;
                continue;
            }

            var tag = text.AsSpan(i + 1, close - i - 1);
            var handled = true;
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                Flush();
                bold++;
            }
            else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase) && bold > 0)
            {
                Flush();
                bold--;
            }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colors.Count > 0)
            {
                Flush();
                colors.RemoveAt(colors.Count - 1);
            }
            else if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase) && sizes.Count > 0)
            {
                Flush();
                sizes.RemoveAt(sizes.Count - 1);
            }
            else if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
            {
                Emit(RichRunKind.LineBreak, "");
            }
            else if (TryValue(tag, "color", out var colorText) && TryParseColor(colorText, out var color))
            {
                Flush();
                colors.Add(color);
            }
            else if (TryValue(tag, "size", out var sizeText) && TryParseSize(sizeText, CurrentSize(), out var size))
            {
                Flush();
                sizes.Add(size);
            }
            else if (TrySpriteName(tag, out var spriteName))
            {
                Emit(RichRunKind.Sprite, spriteName);
            }
            else
            {
                handled = false;
            }

            if (handled)
            {
                i = close + 1;
            }
            else
            {
                // Only the '<' is taken as text here; scanning resumes at the character after it,
                // so the rest of the unrecognised tag is appended by the ordinary path.
                pending.Append(ch);
                i++;
            }
        }

        // Text after the last tag or break is still buffered here. Styles left open apply up to
        // the end of the string.
        Flush();
    }

    /// <summary>The text a reader sees: markup removed, line breaks as "\n", inline sprites left out.</summary>
    public static string PlainText(IReadOnlyList<RichRun> runs)
    {
        var sb = new StringBuilder();
        foreach (var run in runs)
        {
            if (run.Kind == RichRunKind.Text) sb.Append(run.Text);
            else if (run.Kind == RichRunKind.LineBreak) sb.Append('\n');
        }

        return sb.ToString();
    }

    public static string PlainText(string? text) => PlainText(Parse(text));

    /// <summary>
    /// Matches name=value with no space around '='. An empty value, including an empty pair of
    /// quotes, or one containing whitespace fails, and the tag then stays as text.
    /// </summary>
    private static bool TryValue(ReadOnlySpan<char> tag, string name, out string value)
    {
        value = "";
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[name.Length..];
        if (rest.Length == 0 || rest[0] != '=') return false;
        value = Unquote(rest[1..]);
        return value.Length > 0 && !value.Any(char.IsWhiteSpace);
    }

    private static string Unquote(ReadOnlySpan<char> s)
    {
        // Strips one pair of matching quotes; the length check keeps a lone quote character from
        // being treated as both ends.
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) s = s[1..^1];
        return s.ToString();
    }

    private static bool TrySpriteName(ReadOnlySpan<char> tag, out string name)
    {
        name = "";
        if (!tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[6..];
        // Exactly one space must separate "sprite" from "name=": with two, the remainder begins
        // with a space and the match fails.
        if (rest.Length < 2 || rest[0] != ' ') return false;
        return TryValue(rest[1..], "name", out name);
    }

    public static bool TryParseColor(string text, out Color color)
    {
        color = Color.White;
        if (text.StartsWith('#'))
        {
            var hex = text[1..];
            if (hex.Length is 3 or 4 && hex.All(Uri.IsHexDigit))
                hex = string.Concat(hex.Select(c => new string(c, 2)));
            return hex.Length is 6 or 8 && hex.All(Uri.IsHexDigit) && Color.TryParseHex(hex, out color);
        }

        return Names.TryGetValue(text, out color);
    }

    /// <summary>
    /// A percentage multiplies the enclosing scale and keeps its absolute size, while an absolute
    /// size replaces both. Inside size=20, 50% gives (20, 0.5), and a nested 50% gives (20, 0.25);
    /// a size=30 within that gives (30, 1).
    /// </summary>
    private static bool TryParseSize(string text, (float? Abs, float Scale) current, out (float? Abs, float Scale) size)
    {
        size = current;
        if (text.EndsWith('%'))
        {
            // Written as !(pct > 0) so that NaN is rejected along with zero and negatives. The
            // 10000 limit applies to each tag's own number, not to the product of nested
            // percentages.
            if (!float.TryParse(text.AsSpan(0, text.Length - 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) || !(pct > 0) || pct > 10000) return false;
            size = (current.Abs, current.Scale * pct / 100f);
            return true;
        }

        var number = text.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? text[..^2] : text;
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var abs) || !(abs > 0) || abs > 10000) return false;
        size = (abs, 1f);
        return true;
    }
}
