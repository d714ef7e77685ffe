/*
 * Checks where Label puts its glyphs and lines in a fixed 300 × 120 rectangle: overflow by
 * shrinking or clipping, alignment, inline sprites, the range of glyphs to draw, and when a layout
 * is rebuilt. MakeLabel creates the label on the fixture's canvas, and the tests then read the
 * result of GetLayout. Positions in a layout run right and down from the rectangle's top-left
 * corner, so they are compared with W and H directly.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class LabelLayoutTests
{
    private const float W = 300, H = 120;

    private static Label MakeLabel(UiFixture ui, string text, TextOverflow overflow, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        // The label is created outside a frame, so the host has to be made current for it.
        var label = ui.Host.With(() => UiFactory.CreateLabel(ui.Events.Canvases[0].Transform, "L", text, 36, alignment: alignment));
        label.RectTransform.Place(Vector2.Zero, new Vector2(500, 500), new Vector2(W, H));
        label.Overflow = overflow;
        return label;
    }

    /// <summary>
    /// Allows 0.01 of rounding on each side; a glyph's height is taken as its Size.
    /// </summary>
    private static bool Inside(LaidGlyph g) =>
        g.X >= -0.01f && g.X + g.Width <= W + 0.01f && g.Y >= -0.01f && g.Y + g.Size <= H + 0.01f;

    /// <summary>
    /// Each text comes twice, once for each overflow mode. They cover a single word with no break,
    /// many words, many lines, an oversized tag, wide characters, a long run of spaces and an
    /// unclosed tag around many short ones.
    /// </summary>
    public static TheoryData<string, TextOverflow> LongTexts()
    {
        var data = new TheoryData<string, TextOverflow>();
        var texts = new[]
        {
            new string('a', 10_000),
            string.Join(" ", Enumerable.Repeat("word", 2_000)),
            string.Concat(Enumerable.Repeat("line\n", 300)),
            "<size=300>HUGE</size> tiny",
            string.Concat(Enumerable.Repeat("名前😀 ", 500)),
            "A" + new string(' ', 5000) + "B",
            "<b>" + string.Concat(Enumerable.Repeat("<color=red>x</color><size=80>y</size>", 400)),
        };
        foreach (var t in texts)
        {
            data.Add(t, TextOverflow.Shrink);
            data.Add(t, TextOverflow.Clip);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LongTexts))]
    public void Text_of_any_length_stays_inside_its_rectangle(string text, TextOverflow overflow)
    {
        using var ui = new UiFixture(_ => { });
        var label = MakeLabel(ui, text, overflow);
        var layout = label.GetLayout();
        // Without this, a layout that dropped the whole text would pass the checks below.
        Assert.NotEmpty(layout.Glyphs);
        var outside = layout.Glyphs.Where(g => !Inside(g)).ToList();
        // Only a first line that is taller than the whole rectangle may stick out, and only when
        // clipping rather than shrinking: the scissor cuts it when drawn.
        if (outside.Count > 0)
        {
            Assert.Equal(TextOverflow.Clip, overflow);
            Assert.True(layout.Clipped);
            Assert.Single(layout.Lines);
            Assert.True(layout.Lines[0].Height > H);
        }

        Assert.All(layout.Lines, l => Assert.True(l.Top < H, $"line at {l.Top} starts below the rectangle"));
    }

    /// <summary>
    /// VisibleGlyphs returns a start and an exclusive end. The rows cover a view at the start, one
    /// further along, one that begins left of the text, and one past its end (20 000 glyphs of 18
    /// are 360 000 wide), where the range must be empty.
    /// </summary>
    [Theory]
    [InlineData(20_000, false, 0, W)]
    [InlineData(20_000, false, 4_000, 4_000 + W)]
    [InlineData(20_000, false, -50, 10)]
    [InlineData(20_000, false, 1e7f, 2e7f)]
    [InlineData(3_000, true, 0, W)]
    [InlineData(1, false, 0, W)]
    public void A_drawn_label_visits_exactly_the_glyphs_that_reach_into_view(int length, bool wrap, float left, float right)
    {
        using var ui = new UiFixture(_ => { });
        // Every seventh character is a space, which gives the wrapped row places to break.
        var text = string.Concat(Enumerable.Range(0, length).Select(i => i % 7 == 6 ? ' ' : (char)('a' + i % 26)));
        var label = MakeLabel(ui, text, TextOverflow.Clip, TextAlignment.MiddleLeft);
        label.WordWrap = wrap;
        var layout = label.GetLayout();
        for (var line = 0; line < layout.Lines.Count; line++)
        {
            var l = layout.Lines[line];
            var (start, end) = layout.VisibleGlyphs(line, left, right);
            // Finds the same glyphs by testing each one in the line; a glyph that just touches an
            // edge counts. Equality with a run of indices also proves that there are no gaps.
            var expected = Enumerable.Range(l.FirstGlyph, l.GlyphCount)
                .Where(i => layout.Glyphs[i].X + layout.Glyphs[i].Width >= left && layout.Glyphs[i].X <= right).ToList();
            Assert.Equal(expected, Enumerable.Range(start, end - start));
        }
    }

    [Fact]
    public void Shrinking_picks_the_largest_size_that_fits()
    {
        using var ui = new UiFixture(_ => { });
        var label = MakeLabel(ui, "The quick brown fox jumps over the lazy dog, twice over", TextOverflow.Shrink);
        var layout = label.GetLayout();
        // The upper bound below 1 proves that the text really had to shrink.
        Assert.InRange(layout.Scale, 12f / 36, 0.999f);
        Assert.False(layout.Clipped);
        Assert.All(layout.Glyphs, g => Assert.True(Inside(g)));

        // A little larger no longer fits.
        label.MinFontSize = label.FontSize * layout.Scale * 1.03f;
        label.Overflow = TextOverflow.Clip;
        // Clipping uses the font size as given, so this lays the text out 3% larger than the size
        // Shrink chose. Being clipped there puts the chosen size within 3% of the largest that
        // fits.
        label.FontSize *= layout.Scale * 1.03f;
        Assert.True(label.GetLayout().Clipped);

        // Short text keeps its size.
        label.FontSize = 36;
        label.Overflow = TextOverflow.Shrink;
        label.Text = "Play";
        Assert.Equal(1f, label.GetLayout().Scale);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAlignment.LowerRight, 1f, 1f)]
    [InlineData(TextAlignment.MiddleRight, 1f, 0.5f)]
    public void Lines_are_placed_by_the_alignment(TextAlignment alignment, float x, float y)
    {
        using var ui = new UiFixture(_ => { });
        var label = MakeLabel(ui, "abcd", TextOverflow.Clip, alignment);
        var line = label.GetLayout().Lines.Single();
        Assert.Equal(4 * 18f, line.Width, 3); // the fixed advance is half the size
        // The alignment gives the share of free space before the line: 300 - 72 = 228 is free
        // across, so the centre starts at 114 and the right at 228.
        Assert.Equal((W - line.Width) * x, line.Left, 3);
        Assert.Equal((H - line.Height) * y, line.Top, 3);
    }

    [Fact]
    public void Inline_sprites_take_their_aspect_and_a_missing_one_warns_once_and_takes_no_room()
    {
        using var ui = new UiFixture(_ => { });
        ui.Events.Sprites.Register("party", Sprite.Generate("party", 64, 32, (_, _) => Color.White));
        var label = MakeLabel(ui, "<sprite name=party>a<sprite name=nope>b<sprite name=nope>", TextOverflow.Clip);
        var glyphs = label.GetLayout().Glyphs;
        Assert.Equal(3, glyphs.Count);
        // The 64 × 32 sprite is twice as wide as high, so at size 36 it takes 72.
        Assert.Equal(72f, glyphs[0].Width, 3);
        Assert.NotNull(glyphs[0].Sprite);
        Assert.Equal("ab", label.ShownText);
        // The missing name occurs twice in the text but is logged once.
        Assert.Equal(1, ui.Host.MemoryLog.Count("\"nope\"", LogLevel.Warning));
    }

    [Fact]
    public void A_label_reports_its_raw_and_shown_text_and_relayouts_only_after_a_change()
    {
        using var ui = new UiFixture(canvas =>
        {
            var button = UiFactory.CreateButton(canvas.Transform, "Score", "<color=#ff0>3</color> : <b>5</b>");
            button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(300, 300), new Vector2(300, 100));
        });
        var label = ui.Host.Find("Canvas/Score/Text")!.GetComponent<Label>()!;
        Assert.Equal("<color=#ff0>3</color> : <b>5</b>", label.Text);
        Assert.Equal("3 : 5", label.ShownText);
        Assert.Equal("3 : 5", ui.Host.ShownText("Canvas/Score"));
        var first = label.GetLayout();
        var count = first.Glyphs.Count;
        // The same object comes back while nothing has changed.
        Assert.Same(first, label.GetLayout());
        label.Text = "3 : 6";
        // The count matches the marked-up text, since tags make no glyphs and both show five
        // characters.
        Assert.Equal(count, label.GetLayout().Glyphs.Count);
        Assert.Equal('6', label.GetLayout().Glyphs[^1].Codepoint);
    }
}
