using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// Text in a rectangle, with rich-text markup (see <see cref="UI.RichText"/>) unless
/// <see cref="RichText"/> is off. Text of any length stays inside the rectangle: it wraps, shrinks
/// (<see cref="TextOverflow.Shrink"/>, the default) down to <see cref="MinFontSize"/>, and what still
/// does not fit is left out or cut at the edge.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<RichRun> runs = new();
    private readonly TextLayout layout = new();
    private readonly TextLayoutResult result = new();
    private string text = "";
    private bool richText = true;
    private bool parsed;
    private string? shown;
    private LayoutKey lastKey;
    private bool hasLayout;
    private float lastFontSize;

    private readonly record struct LayoutKey(TextLayoutSettings Settings, ITextMeasurer Measurer, int MeasurerVersion);

    public Label()
    {
        RaycastTarget = false;
    }

    /// <summary>The text as set, markup included.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            Invalidate();
        }
    }

    /// <summary>When false the text is shown exactly as written (text fields show what was typed).</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            Invalidate();
        }
    }

    /// <summary>Size in canvas units (roughly the height of a line's glyphs).</summary>
    public float FontSize { get; set; } = 36;

    public bool Bold { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool WordWrap { get; set; } = true;
    public TextOverflow Overflow { get; set; } = TextOverflow.Shrink;
    public float MinFontSize { get; set; } = 12;

    /// <summary>A factor on the font's line height.</summary>
    public float LineSpacing { get; set; } = 1;

    /// <summary>Horizontal shift of the text to the left, canvas units (a text field scrolls its caret into view).</summary>
    public float ScrollX { get; internal set; }

    /// <summary>The text a reader sees: markup removed, line breaks as "\n", inline sprites left out.</summary>
    public string ShownText
    {
        get
        {
            EnsureParsed();
            return shown ??= richText ? UI.RichText.PlainText(runs) : text.Replace("\r\n", "\n").Replace('\r', '\n');
        }
    }

    /// <summary>The parsed runs of the current text.</summary>
    public IReadOnlyList<RichRun> Runs
    {
        get
        {
            EnsureParsed();
            return runs;
        }
    }

    /// <summary>Lays the text out in the current rectangle with the UI's measurer (the font in a window). Cached until something changes.</summary>
    public TextLayoutResult GetLayout()
    {
        var system = Host.FindSystem<EventSystem>();
        return GetLayout(system?.TextMeasurer ?? FixedAdvanceMeasurer.Instance, RectTransform.Size);
    }

    /// <summary>Lays the text out in a rectangle of <paramref name="size"/> with <paramref name="measurer"/>.</summary>
    public TextLayoutResult GetLayout(ITextMeasurer measurer, Vector2 size)
    {
        // Parsed items hold sizes in absolute units, so a new font size needs a fresh parse.
        if (parsed && lastFontSize != FontSize) Invalidate();
        EnsureParsed();
        var settings = new TextLayoutSettings(size.X, size.Y, FontSize, Bold, Alignment, WordWrap, Overflow, MinFontSize, LineSpacing);
        var key = new LayoutKey(settings, measurer, measurer.Version);
        if (hasLayout && key == lastKey) return result;
        layout.Layout(settings, measurer, result);
        lastKey = key;
        hasLayout = true;
        return result;
    }

    private void Invalidate()
    {
        parsed = false;
        shown = null;
        hasLayout = false;
    }

    private void EnsureParsed()
    {
        if (parsed) return;
        parsed = true;
        if (richText)
        {
            UI.RichText.Parse(text, runs);
        }
        else
        {
            runs.Clear();
            var lines = text.Replace("\r\n", "\n").Split('\n', '\r');
            for (var i = 0; i < lines.Length; i++)
            {
                if (i > 0) runs.Add(new RichRun(RichRunKind.LineBreak, "", null, false, null, 1));
                if (lines[i].Length > 0) runs.Add(new RichRun(RichRunKind.Text, lines[i], null, false, null, 1));
            }
        }

        var sprites = IsAttached ? Host.FindSystem<EventSystem>()?.Sprites : null;
        layout.SetRuns(runs, FontSize, sprites);
        lastFontSize = FontSize;
    }
}
