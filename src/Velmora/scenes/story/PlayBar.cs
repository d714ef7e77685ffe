using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;
using Velmora.Story;

namespace Velmora.Scenes.Story;

/// <summary>
/// "UI_Panel", what shows while a level runs: the top bar with "Pause" and "Coins" at the left, the
/// progress "Track" and the collected "Stars" (lit in "Stars/Marks") in the middle and the run "Time" at the right; the
/// steering pads "SteerLeft" and "SteerRight" in the bottom corners (held, they steer the line) and
/// the steering "Hint" between them until the player first steers.
/// </summary>
internal static class PlayBar
{
    private static readonly Vector2 PauseSize = new(80), CoinsSize = new(200, 56), TimeSize = new(260, 70), StarsSize = new(150, 48);
    private static readonly Vector2 PadSize = new(150), ArrowSize = new(64), HintSize = new(900, 70);
    private const float BarHeight = 104, CoinsIndent = 110, StarSize = 44, StarGap = 6, TrackShift = -90, StarsShift = 130, HintLift = 70;

    // Faint over the course, the arrow a little more; only the pad itself takes presses.
    private const float PadHitAlpha = 0.05f;

    public const string HintText = "Hold ◀ ▶  ·  A / D  ·  ← / →  to steer";

    public sealed record Parts(SceneObject Root, SceneObject Pause, Label Coins, Label Time, SceneObject Stars, Slider Track, Image SteerLeft, Image SteerRight, SceneObject Hint);

    public static Parts Build(Transform canvas, LevelTrack track, StoryModePause pause)
    {
        var ui = Ui.Group(canvas, "UI_Panel", UiPlace.Fill());
        var t = ui.Transform;
        var bar = TopBar.Build(t, new TopBarDef { Height = BarHeight });

        var pauseButton = StoryUi.IconButton(t, "Pause", bar.Slot(Edge.Left, PauseSize), StoryIcons.Pause, pause.Open);
        var coins = StoryUi.CoinFigure(t, "Coins", Shifted(bar.Slot(Edge.Left, CoinsSize), CoinsIndent), "", Theme.Type.Heading);

        var slider = ProgressTrack.Build(t, "Track", Shifted(bar.Slot(Edge.Top, ProgressTrack.Size), TrackShift), track);
        var starsPlace = Shifted(bar.Slot(Edge.Top, StarsSize), StarsShift);
        var stars = StoryUi.StarRow(t, "Stars", starsPlace, StarSize, StarGap);

        var time = Ui.Text(t, "Time", bar.Slot(Edge.Right, TimeSize), new TextDef(StoryModeManager.FormatTime(0)) { Size = Theme.Type.Heading, Bold = true, Align = TextAlignment.MiddleRight, Wrap = false });

        var left = Pad(t, "SteerLeft", Edge.BottomLeft, -1, Icons.ArrowLeft);
        var right = Pad(t, "SteerRight", Edge.BottomRight, 1, Icons.ArrowRight);
        var hint = Ui.Picture(t, "Hint", UiPlace.At(Edge.Bottom, HintSize, new(0, HintLift)), new ImageDef { Colour = Theme.Scrim(Theme.BarAlpha), Corner = Theme.Radius.Round(HintSize.Y) });
        Ui.Text(hint.Transform, "Text", UiPlace.Fill(), new TextDef(HintText) { Size = Theme.Type.Caption, Colour = Theme.MutedText, Wrap = false });

        return new Parts(ui.SceneObject, pauseButton.SceneObject, coins, time, stars, slider, left, right, hint.SceneObject);
    }

    private static UiPlace Shifted(UiPlace place, float dx) => place with { Offset = place.Offset + new Vector2(dx, 0) };

    /// <summary>A steering pad feeding the line's axis while held; its look is the settings' choice.</summary>
    private static Image Pad(Transform ui, string name, Edge corner, float value, Sprite arrow)
    {
        var inset = Theme.Space.Corner;
        var offset = new Vector2(corner == Edge.BottomLeft ? inset : -inset, inset);
        var hold = UiFactory.CreateHoldButton(ui, name, "Horizontal", value, Theme.Text.WithAlpha(Theme.GhostAlpha), StoryIcons.PadRound);
        var image = hold.GetComponent<Image>()!;
        UiPlace.At(corner, PadSize, offset).ApplyTo(image.RectTransform);
        image.AlphaHitTestMinimumThreshold = PadHitAlpha;
        Ui.Picture(hold.Transform, "Arrow", UiPlace.Centre(ArrowSize), new ImageDef { Colour = Theme.Text.WithAlpha(Theme.GhostIconAlpha), Sprite = arrow });
        return image;
    }
}
