/*
 * Builds the card that closes a story run, in a winning or a losing form chosen by one flag. Build
 * describes the dialog and fills its middle in the Body callback, which stores the labels and
 * objects it makes in locals of Build. Those locals are then returned as Parts, so the caller can
 * write the results in. The buttons call straight into the manager and the level list; nothing
 * here computes a result.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;
using Velmora.Story;

namespace Velmora.Scenes.Story;

/// <summary>
/// The end of a level on a card: "Win_Panel" (the level's "LevelName", the collected "Stars" lit in
/// "Stars/Marks", the run "Time") or "Lose_Panel" (why it ended), then both: the coins of the level
/// ("LevelCoins/Amount") and the wallet ("TotalCoins/Amount"), "Next" (hidden on the last level and
/// while the next one is locked), and the row "Replay", "Levels", "Shop", "Home".
/// </summary>
internal static class LevelResultPanel
{
    private static readonly Vector2 CardSize = new(1100, 860), LineSize = new(1000, 70), StarsSize = new(420, 110), TimeSize = new(600, 90);
    private static readonly Vector2 FigureSize = new(260, 64), NextSize = new(520, 110), ReplaySize = new(260, 100), OtherSize = new(220, 100);
    /// <summary>
    /// Tops are distances down from the card's upper edge. On a win the stars span 210 to 320 and
    /// the time starts at 330; in both forms the coin figures span 450 to 514 and Next 580 to 690.
    /// The figures are 260 wide and centred 170 either side of the middle, which leaves 80 between
    /// them.
    /// </summary>
    private const float NameTop = 130, StarsTop = 210, TimeTop = 330, ReasonTop = 180, FiguresTop = 450, FigureSpread = 170, NextTop = 580, StarSize = 100, StarGap = 16, ButtonGap = 16;

    /// <summary>
    /// LevelName, Stars and Time are null on the losing card, so check them before use; the other
    /// parts are set in both forms.
    /// </summary>
    public sealed record Parts(SceneObject Panel, Label? LevelName, SceneObject? Stars, Label? Time, Label LevelCoins, Label TotalCoins, SceneObject Next);

    public static Parts Build(Transform canvas, bool won, StoryModeManager manager, StoryModeLevels levels)
    {
        // Filled inside the Body callback below. They start as null because the compiler can't see
        // that the callback assigns them.
        Label? name = null, time = null, levelCoins = null, totalCoins = null;
        SceneObject? stars = null, next = null;
        var dialog = Dialog.Build(canvas, new DialogDef(won ? "Win_Panel" : "Lose_Panel")
        {
            Title = won ? "LEVEL COMPLETE!" : "LEVEL LOST",
            CardSize = CardSize,
            ScrimAlpha = Theme.ResultScrim,
            ButtonSpacing = ButtonGap,
            Body = card =>
            {
                if (won)
                {
                    name = Line(card, "LevelName", "", NameTop, Theme.Type.Heading, Theme.Accent);
                    stars = StoryUi.StarRow(card, "Stars", UiPlace.At(Edge.Top, StarsSize, new(0, -StarsTop)), StarSize, StarGap);
                    // StarRow returns the inner "Marks" object, so the step to its parent reaches
                    // the whole row, which is what has to be freed. The coin figures below need
                    // the same step from their amount label.
                    Ui.Free(stars.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!);
                    time = Line(card, "Time", StoryModeManager.FormatTime(0), TimeTop, Theme.Type.Announcement * 0.8f, Theme.Text);
                }
                else
                {
                    Line(card, "Reason", "The revive offer ran out.\nThe coins you picked up are yours to keep.", ReasonTop, Theme.Type.Body, Theme.MutedText, lines: 2);
                    // The icon starts two line heights below the reason's top, at 180 + 2 × 70 =
                    // 320, and ends at 420, above the coin figures at 450.
                    Ui.Free(Ui.Picture(card, "Icon", UiPlace.At(Edge.Top, new(StarSize, StarSize), new(0, -(ReasonTop + LineSize.Y * 2f))), new ImageDef { Colour = Theme.Accent2, Sprite = StoryIcons.Alert }));
                }

                levelCoins = StoryUi.CoinFigure(card, "LevelCoins", UiPlace.At(Edge.Top, FigureSize, new(-FigureSpread, -FiguresTop)), "this level", Theme.Type.Heading);
                totalCoins = StoryUi.CoinFigure(card, "TotalCoins", UiPlace.At(Edge.Top, FigureSize, new(FigureSpread, -FiguresTop)), "in your wallet", Theme.Type.Heading);
                Ui.Free(levelCoins.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!);
                Ui.Free(totalCoins.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!);
                // Made for a loss as well as a win and left as built here; showing or hiding it is
                // done through Parts.Next.
                next = Ui.Free(Ui.Button(card, "Next", UiPlace.At(Edge.Top, NextSize, new(0, -NextTop)),
                    new ButtonDef("Next level", levels.PlayNextLevel) { Style = ButtonStyle.Primary, Size = NextSize, FontSize = Theme.Type.ButtonLarge })).SceneObject;
            },
            Buttons =
            [
                ("Replay", new ButtonDef("Replay", manager.Replay) { Style = won ? ButtonStyle.Secondary : ButtonStyle.Primary, Size = ReplaySize }),
                ("Levels", new ButtonDef("Levels", levels.OpenLevelsPanel) { Size = OtherSize }),
                ("Shop", new ButtonDef("Shop", manager.LoadScene_Shop) { Size = OtherSize }),
                ("Home", new ButtonDef("Home", () => manager.LoadScene(BuildList.Home)) { Size = OtherSize }),
            ],
        });
        // The null-forgiving marks hold only if Dialog.Build has run Body before it returns. A
        // deferred Body would put nulls into Parts.
        return new Parts(dialog.Panel.SceneObject, name, stars, time, levelCoins!, totalCoins!, next!);
    }

    /// <summary>
    /// The height follows from the text size and line count, not from LineSize.Y: size 50 over two
    /// lines gives 50 × 1.4 × 2 = 140.
    /// </summary>
    private static Label Line(Transform card, string name, string text, float top, float size, Engine.Rendering.Color colour, int lines = 1) =>
        Ui.Free(Ui.Text(card, name, UiPlace.At(Edge.Top, LineSize with { Y = size * 1.4f * lines }, new(0, -top)), new TextDef(text) { Size = size, Bold = true, Colour = colour }));
}
