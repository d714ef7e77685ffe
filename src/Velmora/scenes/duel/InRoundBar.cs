/*
 * Builds the in-round interface and returns its root with each player's score and name labels,
 * which the caller fills in. Badge and SteeringPair each serve both sides by mirroring edges,
 * offsets and alignment, so a layout change there reaches both players. Steering buttons do not
 * call the game directly: each holds a value of -1 or 1 on a named input axis. Whether the match
 * is against the computer is read from the GameManager while building, so vsComputer must be set
 * beforehand.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes.Duel;

/// <summary>
/// "UI": what shows during a round. The top bar with each player's score, name and keys at their
/// end and the way home in the middle; faint steering buttons in the bottom corners for touch and mouse.
/// </summary>
internal static class InRoundBar
{
    private static readonly Vector2 BadgeSize = new(760, 76), ScoreSize = new(96, 76), NameSize = new(540, 46), KeysSize = new(540, 28);
    private static readonly Vector2 HomeSize = new(120, 60), HomeIconSize = new(38);
    /// <summary>
    /// The indent clears the score box at the outer end: 110 - 96 leaves a gap of 14.
    /// </summary>
    private const float NameIndent = 110, NameDrop = 2;
    private static readonly Vector2 SteerPairSize = new(270, 120), SteerSize = new(120), ArrowSize = new(54);

    // Faint over the arena so they do not hide the play; only the disc takes presses.
    private const float SteerHitAlpha = 0.05f;

    public sealed record Parts(SceneObject Root, (Label Score, Label Name) Player1, (Label Score, Label Name) Player2);

    /// <summary>
    /// The caller supplies goHome, so what leaving a round involves is decided outside this class.
    /// </summary>
    public static Parts Build(Transform canvas, GameManager gm, Action goHome)
    {
        var ui = Ui.Group(canvas, "UI", UiPlace.Fill());
        var bar = TopBar.Build(ui.Transform, new TopBarDef());
        var player1 = Badge(ui.Transform, bar, 1, gm.vsComputer);
        var player2 = Badge(ui.Transform, bar, 2, gm.vsComputer);

        var home = Ui.PictureButton(ui.Transform, "Home", bar.Slot(Edge.Top, HomeSize),
            new ImageDef { Colour = Theme.Control, Corner = Theme.Radius.Round(HomeSize.Y) }, goHome);
        Ui.Picture(home.Transform, "Icon", UiPlace.Centre(HomeIconSize), new ImageDef { Sprite = Icons.HomeIcon });

        SteeringPair(ui.Transform, "Steer1", "Horizontal", Edge.BottomLeft);
        // Against the computer no second pair is made, so code looking for "Steer2" must expect it
        // to be missing.
        if (!gm.vsComputer) SteeringPair(ui.Transform, "Steer2", "Horizontal2", Edge.BottomRight);
        return new Parts(ui.SceneObject, player1, player2);
    }

    /// <summary>"Player1" / "Player2": "Score" at the outer end, then "Name" over "Keys".</summary>
    private static (Label Score, Label Name) Badge(Transform ui, TopBarParts bar, int player, bool vsComputer)
    {
        // Any number other than 1 is treated as the right-hand player.
        var left = player == 1;
        var side = left ? Edge.Left : Edge.Right;
        var (top, bottom) = left ? (Edge.TopLeft, Edge.BottomLeft) : (Edge.TopRight, Edge.BottomRight);
        // Offsets grow to the right, so moving inward is positive from the left edge and negative
        // from the right one.
        var inward = left ? NameIndent : -NameIndent;
        var align = left ? TextAlignment.MiddleLeft : TextAlignment.MiddleRight;
        var badge = Ui.Group(ui, $"Player{player}", bar.Slot(side, BadgeSize));

        var score = Ui.Text(badge.Transform, "Score", UiPlace.At(side, ScoreSize),
            new TextDef("0") { Size = Theme.Type.ScreenTitle, Bold = true });
        // Names can be typed by players, so rich text is off to show markup characters as they
        // are, and wrapping is off to keep the name on one line above the keys.
        var name = Ui.Text(badge.Transform, "Name", UiPlace.At(top, NameSize, new(inward, -NameDrop)),
            new TextDef(left ? GameManager.DefaultName1 : GameManager.DefaultName2) { Size = Theme.Type.Body, Bold = true, Align = align, Wrap = false, Rich = false });
        var keys = left ? "A / D" : vsComputer ? "" : "← / →";
        Ui.Text(badge.Transform, "Keys", UiPlace.At(bottom, KeysSize, new(inward, NameDrop)),
            new TextDef(keys) { Size = Theme.Type.Hint, Colour = Theme.MutedText, Align = align });
        return (score, name);
    }

    /// <summary>"Left" and "Right" hold buttons feeding the axis; only their discs take presses.</summary>
    private static void SteeringPair(Transform ui, string name, string axis, Edge corner)
    {
        var inset = Theme.Space.Corner;
        // Both corners are raised by the inset, but only the horizontal part changes sign; a
        // corner other than BottomLeft is handled as the right one.
        var offset = new Vector2(corner == Edge.BottomLeft ? inset : -inset, inset);
        // The row's spacing is whatever the two buttons leave over: 270 - 2 * 120 = 30. Resizing
        // the discs therefore changes the gap, not the pair's width.
        var pair = Ui.Group(ui, name, UiPlace.At(corner, SteerPairSize, offset), LayoutDef.Row(SteerPairSize.X - 2 * SteerSize.X));
        Steer(pair.Transform, "Left", axis, -1, Icons.ArrowLeft);
        Steer(pair.Transform, "Right", axis, 1, Icons.ArrowRight);
    }

    private static void Steer(Transform pair, string name, string axis, float value, Sprite arrow)
    {
        // The value is what this button feeds to the axis: -1 for left and 1 for right, so
        // swapping them would reverse the steering.
        var hold = UiFactory.CreateHoldButton(pair, name, axis, value, Theme.Text.WithAlpha(Theme.GhostAlpha), Icons.Disc);
        var image = hold.GetComponent<Image>()!;
        UiPlace.Sized(SteerSize).ApplyTo(image.RectTransform);
        // Pixels of the disc sprite fainter than this do not count as hits, which leaves the
        // square's corners free for whatever lies below.
        image.AlphaHitTestMinimumThreshold = SteerHitAlpha;
        Ui.Picture(hold.Transform, "Arrow", UiPlace.Centre(ArrowSize), new ImageDef { Colour = Theme.Text.WithAlpha(Theme.GhostIconAlpha), Sprite = arrow });
    }
}
