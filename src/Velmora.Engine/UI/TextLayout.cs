using System.Text;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What a label does with text that does not fit.</summary>
public enum TextOverflow
{
    /// <summary>Lines that do not fit below are left out; what sticks out sideways is cut at the edge.</summary>
    Clip,

    /// <summary>The text shrinks (down to the label's minimum size) until it fits; beyond that it is clipped.</summary>
    Shrink,
}

/// <summary>One glyph or inline sprite placed in a label: <see cref="X"/>, <see cref="Y"/> is its box's
/// top-left corner relative to the rectangle's top-left, y down, canvas units.</summary>
public readonly record struct LaidGlyph(int Codepoint, Sprite? Sprite, float X, float Y, float Width, float Size, Color? Color, bool Bold, int SourceIndex);

/// <summary>A laid-out line: its glyphs are <see cref="FirstGlyph"/> … + <see cref="GlyphCount"/>.</summary>
public readonly record struct LaidLine(float Left, float Top, float Width, float Height, int FirstGlyph, int GlyphCount, int SourceStart, int SourceEnd);

public readonly record struct TextLayoutSettings(
    float Width, float Height, float FontSize, bool Bold, TextAlignment Alignment, bool Wrap,
    TextOverflow Overflow, float MinFontSize, float LineSpacing);

/// <summary>A label's laid-out text; reused between layouts so a steady label allocates nothing.</summary>
public sealed class TextLayoutResult
{
    public List<LaidGlyph> Glyphs { get; } = new();
    public List<LaidLine> Lines { get; } = new();

    /// <summary>The factor applied to every size (below 1 when the text was shrunk).</summary>
    public float Scale { get; internal set; } = 1;

    /// <summary>Whether some text did not fit and was left out or sticks out (and is cut when drawn).</summary>
    public bool Clipped { get; internal set; }

    public float ContentHeight { get; internal set; }
    public float ContentWidth { get; internal set; }

    /// <summary>
    /// The glyphs of line <paramref name="line"/> that reach into the span from <paramref name="left"/>
    /// to <paramref name="right"/> (the rectangle's units): glyphs run left to right, so two binary
    /// searches find them, and a drawn label visits only what shows however long its text is.
    /// </summary>
    public (int Start, int End) VisibleGlyphs(int line, float left, float right)
    {
        var l = Lines[line];
        int lo = l.FirstGlyph, hi = l.FirstGlyph + l.GlyphCount;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            var g = Glyphs[mid];
            if (g.X + g.Width < left) lo = mid + 1;
            else hi = mid;
        }

        var start = lo;
        hi = l.FirstGlyph + l.GlyphCount;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (Glyphs[mid].X > right) hi = mid;
            else lo = mid + 1;
        }

        return (start, lo);
    }
}

/// <summary>Breaks rich-text runs into lines inside a rectangle, with a measurer for glyph widths.</summary>
public sealed class TextLayout
{
    /// <summary>The baseline's depth below a glyph box's top, as a share of the size.</summary>
    public const float Ascent = 0.8f;

    private struct Item
    {
        public int Codepoint;
        public Sprite? Sprite;
        public bool Break;
        public float BaseSize;
        public bool Bold;
        public Color? Color;
        public int Source;
        public float Advance;
    }

    private readonly List<Item> items = new();
    private readonly List<(int Start, int End)> ranges = new();

    /// <summary>Turns runs into items once; call again when the text changes.</summary>
    public void SetRuns(IReadOnlyList<RichRun> runs, float fontSize, SpriteRegistry? sprites)
    {
        items.Clear();
        var source = 0;
        foreach (var run in runs)
        {
            var baseSize = (run.Size ?? fontSize) * run.SizeScale;
            switch (run.Kind)
            {
                case RichRunKind.LineBreak:
                    items.Add(new Item { Break = true, BaseSize = baseSize, Source = source });
                    source++;
                    break;
                case RichRunKind.Sprite:
                    var sprite = sprites?.Find(run.Text);
                    if (sprite is not null) items.Add(new Item { Sprite = sprite, BaseSize = baseSize, Color = run.Color, Source = source });
                    break;
                default:
                    foreach (var rune in run.Text.EnumerateRunes())
                    {
                        items.Add(new Item { Codepoint = rune.Value, BaseSize = baseSize, Bold = run.Bold, Color = run.Color, Source = source });
                        source += rune.Utf16SequenceLength;
                    }

                    break;
            }
        }

        SourceLength = source;
    }

    /// <summary>Length of the shown text in UTF-16 units (line breaks count one).</summary>
    public int SourceLength { get; private set; }

    public void Layout(in TextLayoutSettings s, ITextMeasurer m, TextLayoutResult into)
    {
        var width = MathF.Max(0, s.Width);
        var height = MathF.Max(0, s.Height);
        var fontSize = s.FontSize > 0 ? s.FontSize : 1;
        var scale = 1f;
        var fits = Break(s, m, width, height, fontSize, scale, out var totalHeight, out var maxWidth);
        if (!fits && s.Overflow == TextOverflow.Shrink)
        {
            var low = Math.Clamp(s.MinFontSize / fontSize, 0.01f, 1f);
            if (Break(s, m, width, height, fontSize, low, out _, out _))
            {
                var high = 1f;
                for (var i = 0; i < 12; i++)
                {
                    var mid = (low + high) / 2;
                    if (Break(s, m, width, height, fontSize, mid, out _, out _)) low = mid;
                    else high = mid;
                }
            }

            scale = low;
            fits = Break(s, m, width, height, fontSize, scale, out totalHeight, out maxWidth);
        }

        Place(s, m, width, height, fontSize, scale, totalHeight, into);
        into.Scale = scale;
        into.ContentWidth = maxWidth;
        into.Clipped = !fits;
    }

    private float Size(in Item item, float scale) => item.BaseSize * scale;

    private float Measure(ref Item item, ITextMeasurer m, float scale, bool bold)
    {
        if (item.Break) return 0;
        var size = Size(item, scale);
        if (item.Sprite is not null) return size * item.Sprite.Width / item.Sprite.Height;
        return m.Advance(item.Codepoint, size, item.Bold || bold);
    }

    private static bool IsSpace(in Item item) => item.Sprite is null && !item.Break && (item.Codepoint == ' ' || item.Codepoint == '\t' || item.Codepoint == 0x3000);

    // Splits items into line ranges at this scale; true when everything fits the rectangle.
    private bool Break(in TextLayoutSettings s, ITextMeasurer m, float width, float height, float fontSize, float scale, out float totalHeight, out float maxWidth)
    {
        ranges.Clear();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (var i = 0; i < span.Length; i++) span[i].Advance = Measure(ref span[i], m, scale, s.Bold);
        var lineStart = 0;
        var x = 0f;
        var lastSpace = -1;
        for (var i = 0; i < span.Length; i++)
        {
            ref var item = ref span[i];
            if (item.Break)
            {
                ranges.Add((lineStart, i));
                lineStart = i + 1;
                x = 0;
                lastSpace = -1;
                continue;
            }

            if (s.Wrap && x + item.Advance > width + 0.001f && i > lineStart && !IsSpace(item))
            {
                if (lastSpace >= lineStart)
                {
                    ranges.Add((lineStart, lastSpace));
                    lineStart = lastSpace + 1;
                    x = 0;
                    for (var j = lineStart; j < i; j++) x += span[j].Advance;
                }
                else
                {
                    ranges.Add((lineStart, i));
                    lineStart = i;
                    x = 0;
                }

                lastSpace = -1;
                // A line that is still too wide after breaking at the space breaks again by characters.
                if (x + item.Advance > width + 0.001f && i > lineStart)
                {
                    ranges.Add((lineStart, i));
                    lineStart = i;
                    x = 0;
                }
            }

            if (IsSpace(item)) lastSpace = i;
            x += item.Advance;
        }

        ranges.Add((lineStart, span.Length));
        totalHeight = 0;
        maxWidth = 0;
        foreach (var (start, end) in ranges)
        {
            totalHeight += LineHeight(span, start, end, m, fontSize, scale, s.LineSpacing);
            maxWidth = MathF.Max(maxWidth, LineWidth(span, start, end));
        }

        return totalHeight <= height + 0.001f && maxWidth <= width + 0.001f;
    }

    private float LineHeight(Span<Item> span, int start, int end, ITextMeasurer m, float fontSize, float scale, float spacing) =>
        m.LineHeight(MaxSize(span, start, end, fontSize, scale)) * (spacing > 0 ? spacing : 1);

    private float MaxSize(Span<Item> span, int start, int end, float fontSize, float scale)
    {
        var size = 0f;
        for (var i = start; i < end; i++) size = MathF.Max(size, Size(span[i], scale));
        if (size <= 0) size = end < span.Length && span[end].Break ? Size(span[end], scale) : fontSize * scale;
        return size;
    }

    private static float LineWidth(Span<Item> span, int start, int end)
    {
        var last = end - 1;
        while (last >= start && IsSpace(span[last])) last--;
        var w = 0f;
        for (var i = start; i <= last; i++) w += span[i].Advance;
        return w;
    }

    private void Place(in TextLayoutSettings s, ITextMeasurer m, float width, float height, float fontSize, float scale, float totalHeight, TextLayoutResult into)
    {
        into.Glyphs.Clear();
        into.Lines.Clear();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        var column = (int)s.Alignment % 3;
        var row = (int)s.Alignment / 3;
        var top = totalHeight > height ? 0 : row switch { 0 => 0, 1 => (height - totalHeight) / 2, _ => height - totalHeight };
        var y = top;
        var placedHeight = 0f;
        foreach (var (start, end) in ranges)
        {
            var lineHeight = LineHeight(span, start, end, m, fontSize, scale, s.LineSpacing);
            // Lines below the rectangle are left out; the first line always stays (and is cut if taller).
            if (into.Lines.Count > 0 && y + lineHeight > height + 0.001f) break;
            var lineWidth = LineWidth(span, start, end);
            var left = lineWidth > width ? 0 : column switch { 0 => 0, 1 => (width - lineWidth) / 2, _ => width - lineWidth };
            var maxSize = MaxSize(span, start, end, fontSize, scale);
            var baseline = y + (lineHeight - maxSize) / 2 + Ascent * maxSize;
            var first = into.Glyphs.Count;
            var x = left;
            // Wrapped lines drop the spaces they end with: invisible, and they would run past the edge.
            var last = end;
            if (s.Wrap)
                while (last > start && IsSpace(span[last - 1])) last--;
            for (var i = start; i < last; i++)
            {
                ref var item = ref span[i];
                var size = Size(item, scale);
                into.Glyphs.Add(new LaidGlyph(item.Codepoint, item.Sprite, x, baseline - Ascent * size, item.Advance, size, item.Color, item.Bold || s.Bold, item.Source));
                x += item.Advance;
            }

            var sourceStart = start < span.Length ? span[start].Source : SourceLength;
            var sourceEnd = end < span.Length ? span[end].Source : SourceLength;
            into.Lines.Add(new LaidLine(left, y, lineWidth, lineHeight, first, into.Glyphs.Count - first, sourceStart, sourceEnd));
            y += lineHeight;
            placedHeight += lineHeight;
        }

        into.ContentHeight = placedHeight;
    }
}
