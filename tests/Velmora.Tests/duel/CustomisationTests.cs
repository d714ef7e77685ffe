/*
 * Clicks colours, heads and effects and enters names in the customisation panel, then checks that
 * each choice reaches GameManager and the places that display it: the line, its particles, the
 * labels, the previews and the rings around the chosen buttons. The choices are statics, so they
 * carry over when another duel scene loads within the same host. DuelDriver.Load first writes a
 * save that owns every shop item, which keeps locks from blocking a click.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Duel;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using static Velmora.Tests.Duel.DuelDriver;

namespace Velmora.Tests.Duel;

[Collection("Game")]
public class CustomisationTests
{
    /// <summary>
    /// Indexes follow the palette's order; the tests rely on 0 and 1 as the starting colours, 2 for
    /// Lime, 7 for Mint and 10 for Coral.
    /// </summary>
    private static Color Colour(int i) => Palette.Entries[i].Color;

    private static string Preview(int player) => At.Column(player) + "/Preview/Effects";

    /// <summary>
    /// Entry i belongs to effect i + 1, because effect 0 means none and has no preview: Flare,
    /// effect 15, is entry 14.
    /// </summary>
    private static bool[] PreviewsShown(GameTestHost host, int player)
    {
        var t = host.Get(Preview(player)).Transform;
        return Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i)!.SceneObject.ActiveSelf).ToArray();
    }

    [Fact]
    public void The_first_opening_gives_the_starting_looks_and_a_later_one_keeps_the_choices()
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        Assert.Equal((Colour(0), Colour(1)), (GameManager.Color1, GameManager.Color2));
        Assert.Equal((HeadShapes.Sprites[0], HeadShapes.Sprites[0]), (GameManager.Shape1, GameManager.Shape2));
        Assert.Equal((0, 0), (GameManager.Effect1index, GameManager.Effect2index));
        Assert.DoesNotContain(true, PreviewsShown(host, 1));
        Assert.DoesNotContain(true, PreviewsShown(host, 2));
        Assert.Equal(Colour(0), host.Get<Image>(At.Column(1) + "/Preview/Line").Color);
        Assert.Equal(Colour(1), host.Get<Label>(At.Column(2) + "/Caption").Color);

        host.ClickOrFail(At.Column(1) + "/Colours/Mint");
        host.ClickOrFail(At.Column(2) + "/Heads/Gem");
        host.ClickOrFail(At.Column(2) + "/Effects/Flare");
        host.ClickOrFail("Canvas/CustomPanel/Bottom/Home");
        // Loads the other duel scene, so the choices must survive both the way home and the change
        // from two players to the computer.
        host.Load(VsComputer);

        Assert.True(host.Active(At.CustomPanel));
        Assert.Equal((Colour(7), Colour(1)), (GameManager.Color1, GameManager.Color2));
        Assert.Equal(Colour(7), host.Get<Image>(At.Column(1) + "/Preview/Line").Color);
        Assert.Equal("head_gem", host.Get<Image>(At.Column(2) + "/Preview/Line/Head").Sprite?.Name);
        Assert.Equal(15, GameManager.Effect2index);
        Assert.True(PreviewsShown(host, 2)[14]);

        // The rings frame the choices.
        AssertFramed(host, At.Column(1) + "/ColourChosen", At.Column(1) + "/Colours/Mint");
        AssertFramed(host, At.Column(2) + "/HeadChosen", At.Column(2) + "/Heads/Gem");
        AssertFramed(host, At.Column(2) + "/EffectChosen", At.Column(2) + "/Effects/Flare");
        // Player 1 never picked an effect, so that ring must sit on the "none" button.
        AssertFramed(host, At.Column(1) + "/EffectChosen", At.Column(1) + "/Effects/none");
    }

    /// <summary>
    /// Both checks are needed: a ring that is too small could share the button's centre, and one
    /// that is too large could contain the button while sitting off to one side.
    /// </summary>
    private static void AssertFramed(GameTestHost host, string marker, string button)
    {
        Assert.True(host.Active(marker));
        var ring = host.Get<RectTransform>(marker).Rect;
        var chosen = host.Get<RectTransform>(button).Rect;
        Assert.True(Vector2.Distance(ring.Center, chosen.Center) < 0.5f, $"{marker} sits at {ring.Center}, {button} at {chosen.Center}");
        Assert.True(ring.ContainsRect(chosen));
    }

    [Fact]
    public void A_colour_recolours_the_line_its_particles_labels_previews_and_option_buttons()
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        host.ClickOrFail(At.Column(2) + "/Colours/Coral");
        var coral = Colour(10);
        Assert.Equal(coral, GameManager.Color2);
        Assert.Equal(coral, host.Get<SpriteRenderer>("Line2/Head").Color);
        Assert.Equal((coral, coral), (host.Get<LineRenderer>("Line2/Tail").StartColor, host.Get<LineRenderer>("Line2/Tail").EndColor));
        Assert.Equal(coral, host.Get<ParticleSystem>("Line2/Head/Effect").StartColor);
        Assert.Equal(coral, host.Get<Label>(At.Name2).Color);
        Assert.Equal(coral, host.Get<Label>(At.Score2).Color);
        Assert.Equal(coral, host.Get<Label>(At.Column(2) + "/Caption").Color);
        Assert.Equal(coral, host.Get<Image>(At.Column(2) + "/Preview/Line").Color);
        Assert.Equal(coral, host.Get<Image>(At.Column(2) + "/Preview/Line/Head").Color);
        foreach (var holder in new[] { "/Heads", "/Effects" })
        {
            // The tint goes to the first child inside each option button, so that child's graphic
            // is read and not the button's own.
            var t = host.Get(At.Column(2) + holder).Transform;
            for (var i = 0; i < t.ChildCount; i++)
                Assert.Equal(coral, t.GetChild(i)!.GetChild(0)!.SceneObject.GetComponent<Graphic>()!.Color);
        }

        var previews = host.Get(Preview(2)).Transform;
        // Player 2 has no effect chosen, so these previews are all hidden; they must be recoloured
        // anyway, ready for when one is shown.
        for (var i = 0; i < previews.ChildCount; i++) Assert.Equal(coral, previews.GetChild(i)!.SceneObject.GetComponent<Image>()!.Color);
        // Player 1 is untouched.
        Assert.Equal(Colour(0), host.Get<SpriteRenderer>("Line1/Head").Color);
        Assert.Contains("Click", host.PlayedSounds);
    }

    [Theory]
    [InlineData("Spark", 2)]
    [InlineData("Stars", 3)]
    [InlineData("Flare", 15)]
    [InlineData("none", 0)]
    public void An_effect_shows_only_its_own_preview_and_none_shows_none(string button, int effect)
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        host.ClickOrFail(At.Column(1) + "/Effects/Hearts"); // something else first
        host.ClickOrFail(At.Column(1) + "/Effects/" + button);
        var shown = PreviewsShown(host, 1);
        // For Spark, effect 2, only entry 1 may be shown. For "none" the sum gives -1, which
        // matches no index, so every preview must be hidden.
        for (var i = 0; i < shown.Length; i++) Assert.Equal(i == effect - 1, shown[i]);
        Assert.Equal(effect, GameManager.Effect1index);
        // The sprite list is indexed by the effect number itself, without the shift the previews
        // need.
        Assert.Same(TrailEffects.Sprites[effect], host.Get<ParticleSystem>("Line1/Head/Effect").Sprite);
        Assert.DoesNotContain(true, PreviewsShown(host, 2));
    }

    /// <summary>
    /// The last two columns differ for blank input: the label falls back to "Player 1" while
    /// GameManager still holds "Ada".
    /// </summary>
    public static TheoryData<string?, string, string> Names => new()
    {
        // typed, label shows, name kept (the earlier name was "Ada")
        { "Brook", "Brook", "Brook" },
        { "", "Player 1", "Ada" },
        { "   ", "Player 1", "Ada" },
        { "\t\n", "Player 1", "Ada" },
        { null, "Player 1", "Ada" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_blank_name_shows_the_default_but_keeps_the_earlier_name(string? typed, string shown, string kept)
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        host.Type(At.Column(1) + "/Name", "Ada");
        Assert.Equal(("Ada", "Ada"), (GameManager.Name1, host.Shown(At.Name1)));
        // Calling the panel directly lets the null row through as well as the strings.
        host.With(() => host.Get<CustomPanel>(At.CustomPanel).InputName(typed));
        Assert.Equal(shown, host.Shown(At.Name1));
        Assert.Equal(kept, GameManager.Name1);

        // The next round restart shows the name kept.
        host.PlayRound("player 1");
        // One crash leaves the match undecided, so the scene reloads and the label is filled from
        // the kept name: the blank rows show "Ada" again, not "Player 1".
        Assert.Equal(kept, host.Shown(At.Name1));
    }

    /// <summary>
    /// Counts whole Unicode characters, not UTF-16 units, so an emoji is never cut in half. For a
    /// repeated "Ada🚀" the limit of 24 keeps six copies, which is 30 units; a shorter name comes
    /// back whole.
    /// </summary>
    private static string Limited(string name) => string.Concat(name.EnumerateRunes().Take(CustomPanel.MaxNameLength));

    [Fact]
    public void A_name_keeps_its_first_24_characters_however_much_is_typed_or_handed_over()
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        var endless = string.Concat(Enumerable.Repeat("Ada🚀", 5000));
        host.Type(At.Column(1) + "/Name", endless);
        var expected = Limited(endless);
        // Ties the shared constant to the number 24; without this, a changed MaxNameLength would
        // alter the expected text and the result together.
        Assert.Equal(24, expected.EnumerateRunes().Count());
        // The input field itself must hold the shortened text, not only the stored name and the
        // label.
        Assert.Equal(expected, host.Get<InputField>(At.Column(1) + "/Name").Text);
        Assert.Equal((expected, expected), (GameManager.Name1, host.Shown(At.Name1)));

        // A name that reaches the panel some other way is held to the same length.
        host.With(() => host.Get<CustomPanel>(At.CustomPanel).InputName2(new string('B', 20_000)));
        Assert.Equal((new string('B', 24), new string('B', 24)), (GameManager.Name2, host.Shown(At.Name2)));
    }

    /// <summary>
    /// Covers overlong, emoji, right-to-left, markup and multi-line names. Tags must appear
    /// literally and count towards the limit: the colour row is cut after 24 characters to
    /// "&lt;color=red&gt;red&lt;/color&gt; &lt;".
    /// </summary>
    public static TheoryData<string> OddNames => new()
    {
        new string('W', 200),
        "😀🎮🔥 the emoji kid 🚀",
        "שחקן מספר אחד",
        "<color=red>red</color> <b>bold",
        "<sprite name=crown>",
        "line\nbreak",
    };

    [Theory]
    [MemberData(nameof(OddNames))]
    public void Any_name_is_shown_as_typed_inside_its_label(string name)
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        host.Type(At.Column(1) + "/Name", name);
        host.Type(At.Column(2) + "/Name", name);
        host.PlayRound("head-on");
        // The head-on crash gives each player one point, so the scene reloads; waiting for the
        // next kick-off means the labels are checked after being filled again from the stored
        // names.
        host.KickOff();
        foreach (var path in new[] { At.Name1, At.Name2 })
        {
            var label = host.Get<Label>(path);
            // A one-line field may drop a line break and keeps the first characters; what it took is what the label shows.
            Assert.Equal(Limited(name.Replace("\n", "")), label.Text.Replace("\n", ""));
            var layout = label.GetLayout();
            // Glyph positions are compared with the label's own width, with half a unit of
            // tolerance at either edge.
            var size = label.RectTransform.Size;
            // It fits, or the label knows it is cut at its edge (the renderer clips it there).
            var fits = layout.Glyphs.All(g => g.X >= -0.5f && g.X + g.Width <= size.X + 0.5f);
            Assert.True(fits || layout.Clipped, $"\"{name}\" spills out of {path}");
        }

        Assert.False(host.MemoryLog.Contains("failed", Engine.Core.LogLevel.Error));
    }

    [Fact]
    public void A_colour_swatch_takes_touches_only_on_its_visible_disc()
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        var swatch = host.Get<Image>(At.Column(1) + "/Colours/Lime");
        // The threshold makes pixels with alpha below 0.1 ignore touches, which is what separates
        // the disc from the corners of its square image.
        Assert.Equal(0.1f, swatch.AlphaHitTestMinimumThreshold);
        var rect = swatch.RectTransform.Rect;
        var canvas = swatch.RectTransform.Canvas!;

        // Turns a fraction of the swatch's rectangle into a pointer position. The y is flipped
        // because canvas and pointer count it from opposite edges: 100 on a screen 1080 high
        // becomes 980.
        Vector2 Screen(float u, float v)
        {
            var p = canvas.CanvasToScreen(new Vector2(rect.X + rect.Width * u, rect.Y + rect.Height * v));
            return new Vector2(p.X, host.ScreenSize.Y - p.Y);
        }

        // Press and release each get a frame of their own, so the input is seen going down and
        // then up; set within one frame, the press would be overwritten before it was read.
        void Touch(Vector2 at)
        {
            host.Input.State.SetPointer(new PointerInfo(0, at, true));
            host.Advance();
            host.Input.State.SetPointer(new PointerInfo(0, at, false));
            host.Advance();
        }

        Touch(Screen(0.03f, 0.03f)); // the transparent corner
        // The corner lies inside the rectangle but off the disc, so player 1 keeps the starting
        // colour; the touch at the centre then selects Lime.
        Assert.Equal(Colour(0), GameManager.Color1);
        Touch(Screen(0.5f, 0.5f));
        Assert.Equal(Colour(2), GameManager.Color1);
    }
}
