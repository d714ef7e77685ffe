/*
 * Lays out the story mode's level selection page and wires its controls. Build makes the page, a
 * grid with one card per course and a bottom row of buttons, then returns the parts whose contents
 * change later. A pressed card passes its zero-based index to StoryModeLevels before calling Play
 * on the manager, so the order of the course list decides which level a card selects. The time
 * labels are gathered card by card and handed to the page's time component at the end.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;
using Velmora.Story;

namespace Velmora.Scenes.Story;

/// <summary>
/// "Levels_Panel", the level chooser: the title, the player's star total ("TotalStars/Amount"), the
/// ten level cards in "levelsBTNHolder" ("Level1" … "Level10"), and along the bottom "Home",
/// "Customise", "Settings" and "Shop". A card's children by position: 0 "Number", 1 "Name", 2
/// "Stars" (its child 1 "Marks" holds the gold stars), 3 "Lock" (its child 1 "Threshold", the stars
/// needed), 4 "Time" (the best time). Pressing an open card starts its level.
/// </summary>
internal static class LevelChooserPanel
{
    /// <summary>
    /// The grid takes five cards across and two down: 5 × 320 + 4 × 24 = 1696 of its 1720 width,
    /// and 2 × 300 + 24 = 624 of its 630 height. An eleventh course would need a third row and
    /// outgrow it.
    /// </summary>
    private static readonly Vector2 CardSize = new(320, 300), GridSize = new(1720, 630), TotalSize = new(240, 70), BottomSize = new(1400, 96), BottomButton = new(300, 96);
    private static readonly Vector2 NumberSize = new(120, 90), NameSize = new(290, 50), StarsSize = new(220, 56), TimeSize = new(290, 44), ThresholdSize = new(160, 60);
    /// <summary>
    /// Down a card 300 high, the number spans 18 to 108, the name 108 to 158, the stars 160 to 216
    /// and the time, measured up from the bottom edge, 238 to 282.
    /// </summary>
    private const float NumberTop = 18, NameTop = 108, StarsTop = 160, TimeBottom = 18, StarSize = 56, StarGap = 8, GridTop = 150, CardGap = 24, BottomLift = 40;
    private const float LockIconSize = 44, LockIconInset = 34, ThresholdDrop = -46, TotalInset = 40;

    public sealed record Parts(SceneObject Panel, SceneObject Buttons, Label Total, Label[] Times);

    public static Parts Build(Transform canvas, IReadOnlyList<(string Name, int Threshold)> courses, StoryModeLevels levels, StoryModeManager manager, Action openSettings)
    {
        var page = Page.Build(canvas, new PageDef("Levels_Panel") { Title = "CHOOSE A LEVEL", BackdropAlpha = Theme.PageScrim });
        var t = page.Page.Transform;
        var times = page.Page.SceneObject.AddComponent<StoryModeTimeCounterManager>();

        var total = StoryUi.CoinFigure(t, "TotalStars", UiPlace.At(Edge.TopRight, TotalSize, new(-TotalInset, -Theme.Space.Edge)), "", Theme.Type.Heading);
        // CoinFigure returns the amount label, so its parent is the whole figure. Child 0 there
        // must be the icon; its sprite is swapped to show stars instead of coins, and a different
        // child order would break this line.
        total.SceneObject.Transform.Parent!.GetChild(0)!.SceneObject.GetComponent<Image>()!.Sprite = StoryIcons.Star;

        var grid = Ui.Group(t, "levelsBTNHolder", UiPlace.At(Edge.Top, GridSize, new(0, -GridTop)), LayoutDef.Grid(5, CardSize, CardGap));
        var labels = new Label[courses.Count];
        for (var i = 0; i < courses.Count; i++)
        {
            // A for loop shares one i between its passes, so a lambda capturing i would read
            // courses.Count by the time a card is pressed. The copy keeps the card's own index.
            var index = i;
            var card = Ui.PictureButton(grid.Transform, $"Level{i + 1}", UiPlace.Sized(CardSize), new ImageDef { Colour = Theme.Surface, Corner = Theme.Radius.Tile }, () =>
            {
                levels.SelectLevel(index);
                manager.Play();
            });
            var c = card.Transform;
            Ui.Text(c, "Number", UiPlace.At(Edge.Top, NumberSize, new(0, -NumberTop)), new TextDef(Number(i + 1)) { Size = Theme.Type.Score * 0.6f, Bold = true, Colour = Theme.Accent });
            Ui.Text(c, "Name", UiPlace.At(Edge.Top, NameSize, new(0, -NameTop)), new TextDef(courses[i].Name) { Size = Theme.Type.Label, Bold = true, Wrap = false });
            StoryUi.StarRow(c, "Stars", UiPlace.At(Edge.Top, StarsSize, new(0, -StarsTop)), StarSize, StarGap);
            var cover = LockOverlay.Build(c, new LockDef { IconSize = LockIconSize });
            // In the card's top-right corner, clear of the number.
            cover.Icon.RectTransform.AnchoredPosition = new Vector2(CardSize.X / 2 - LockIconInset, CardSize.Y / 2 - LockIconInset);
            Ui.Text(cover.Overlay.Transform, "Threshold", UiPlace.Centre(ThresholdSize, new(-StarSize / 3, ThresholdDrop)),
                new TextDef(Number(courses[i].Threshold)) { Size = Theme.Type.Heading, Bold = true, Colour = Theme.Gold, Align = TextAlignment.MiddleRight, Wrap = false });
            // Sits just right of the right-aligned number: that box ends at 80 − 18.7 = 61.3 from
            // the centre, and the 44.8 wide star begins at 66.9.
            Ui.Picture(cover.Overlay.Transform, "StarIcon", UiPlace.Centre(new(StarSize * 0.8f, StarSize * 0.8f), new(ThresholdSize.X / 2 - StarSize / 3 + StarSize * 0.5f, ThresholdDrop)),
                new ImageDef { Colour = Theme.Gold, Sprite = StoryIcons.Star });
            labels[i] = Ui.Text(c, "Time", UiPlace.At(Edge.Bottom, TimeSize, new(0, TimeBottom)), new TextDef(StoryModeManager.FormatTime(0)) { Size = Theme.Type.Label, Colour = Theme.MutedText, Wrap = false });
        }

        var bottom = Ui.Group(t, "Bottom", UiPlace.At(Edge.Bottom, BottomSize, new(0, BottomLift)), LayoutDef.Row(CardGap, TextAlignment.MiddleCenter));
        var b = bottom.Transform;
        Ui.Button(b, "Home", UiPlace.Sized(BottomButton), new ButtonDef("Home", () => manager.LoadScene(BuildList.Home)) { FontSize = Theme.Type.Body });
        Ui.Button(b, "Customise", UiPlace.Sized(BottomButton), new ButtonDef("Customise", () => manager.ActiveCustomPanel(true)) { FontSize = Theme.Type.Body });
        Ui.Button(b, "Settings", UiPlace.Sized(BottomButton), new ButtonDef("Settings", openSettings) { FontSize = Theme.Type.Body });
        Ui.Button(b, "Shop", UiPlace.Sized(BottomButton), new ButtonDef("Shop", manager.LoadScene_Shop) { FontSize = Theme.Type.Body });

        // The component was added before the labels existed, so it receives them only now.
        // Parts.Times is the same array, with entry i belonging to courses[i].
        times.TimeCounters = labels;
        return new Parts(page.Page.SceneObject, grid.SceneObject, total, labels);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
