/*
 * Builds the result card through Dialog, whose Body callback creates the parts and hands them out
 * through captured locals. The winner and draw parts share the same area of the card and both
 * start hidden, so the caller must show just the set that fits the result. The parts are taken out
 * of the card's layout with Ui.Free and placed by fixed distances from its top, while the buttons
 * are left to the dialog.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes.Duel;

/// <summary>
/// "WinPanel": the match result on a card — the winner ("WinTXT" with the crown and caption, over
/// "WinnerName") or the draw ("DrawTXT"), the final score ("Score1", "Dash", "Score2"), and Replay,
/// Home and Shop. The match controller shows the parts that apply.
/// </summary>
internal static class ResultPanel
{
    private static readonly Vector2 CardSize = new(1040, 700), HeaderSize = new(1040, 330), CrownSize = new(120);
    private static readonly Vector2 CaptionSize = new(1040, 60), WinnerSize = new(920, 104), DrawSize = new(1040, 130), ScoreSize = new(240, 150), DashSize = new(120, 150);
    /// <summary>
    /// The distances fit together: the crown ends at 36 + 120 = 156, where the name starts; the
    /// name ends at 260 and the draw text at 250, both above the caption at 262. That ends at 322,
    /// before the scores at 340.
    /// </summary>
    private const float CrownTop = 36, WinnerTop = 156, DrawTop = 120, CaptionTop = 262, ScoreTop = 340, ScoreSpread = 180;
    private static readonly Vector2 ReplaySize = new(360, 100), OtherSize = new(260, 100);
    private const float ButtonGap = 20, CardEdge = 40;

    public sealed record Parts(SceneObject Panel, SceneObject WinText, Label WinnerName, SceneObject DrawText, Label Score1, Label Score2);

    public static Parts Build(Transform canvas, GameManager gm)
    {
        // Assigned inside the Body callback, which must have run by the time Dialog.Build returns,
        // since the return statement treats all five as set.
        SceneObject? win = null, draw = null;
        Label? winner = null, score1 = null, score2 = null;
        var dialog = Dialog.Build(canvas, new DialogDef("WinPanel")
        {
            CardSize = CardSize,
            ScrimAlpha = Theme.ResultScrim,
            Padding = new UiPadding(CardEdge, CardEdge, 0, CardEdge),
            ButtonSpacing = ButtonGap,
            Body = card =>
            {
                // Switched as one object, so hiding it takes the crown and caption along.
                win = Ui.Free(Ui.Group(card, "WinTXT", UiPlace.At(Edge.Top, HeaderSize))).SceneObject;
                Ui.Picture(win.Transform, "Crown", UiPlace.At(Edge.Top, CrownSize, new(0, -CrownTop)), new ImageDef { Colour = Theme.Gold, Sprite = Icons.Crown });
                Caption(win.Transform, "Caption", "WINS THE MATCH!", Theme.Type.Heading, bold: true);
                win.SetActive(false);

                // A child of the card, not of "WinTXT", so showing the winner means switching on
                // both objects.
                winner = Ui.Hidden(Ui.Free(Ui.Text(card, "WinnerName", UiPlace.At(Edge.Top, WinnerSize, new(0, -WinnerTop)),
                    new TextDef("") { Size = Theme.Type.Winner, Bold = true, Rich = false, Wrap = false })));

                draw = Ui.Free(Ui.Group(card, "DrawTXT", UiPlace.At(Edge.Top, HeaderSize))).SceneObject;
                Ui.Text(draw.Transform, "Caption", UiPlace.At(Edge.Top, DrawSize, new(0, -DrawTop)), new TextDef("IT'S A DRAW!") { Size = Theme.Type.Banner, Colour = Theme.Gold, Bold = true });
                Caption(draw.Transform, "Sub", "both lines went down together", Theme.Type.Body, bold: false);
                // Hidden like the winner parts, so neither outcome appears until one is chosen.
                draw.SetActive(false);

                // The three boxes meet without overlapping: the scores, 240 wide and centred at
                // -180 and 180, end at -60 and 60, just where the 120-wide dash begins and ends.
                score1 = Score(card, "Score1", "0", ScoreSize, -ScoreSpread, Theme.Type.Score, Theme.Text);
                Score(card, "Dash", "–", DashSize, 0, Theme.Type.ScoreDash, Theme.MutedText);
                score2 = Score(card, "Score2", "0", ScoreSize, ScoreSpread, Theme.Type.Score, Theme.Text);
            },
            Buttons =
            [
                ("Replay", new ButtonDef("Replay", gm.Replay) { Style = ButtonStyle.Primary, Size = ReplaySize, FontSize = Theme.Type.ButtonLarge }),
                ("Home", new ButtonDef("Home", () => gm.LoadScene(DuelInterface.HomeScene)) { Size = OtherSize }),
                ("Shop", new ButtonDef("Shop", gm.LoadScene_Shop) { Size = OtherSize }),
            ],
        });
        // Only the parts that change with the result are returned; the dash and captions keep
        // their fixed text.
        return new Parts(dialog.Panel.SceneObject, win!, winner!, draw!, score1!, score2!);
    }

    /// <summary>
    /// Used by both headers at the same height, so the line under the main text does not jump
    /// between a win and a draw.
    /// </summary>
    private static void Caption(Transform header, string name, string text, float size, bool bold) =>
        Ui.Text(header, name, UiPlace.At(Edge.Top, CaptionSize, new(0, -CaptionTop)), new TextDef(text) { Size = size, Colour = Theme.MutedText, Bold = bold });

    /// <summary>
    /// x is measured from the card's middle, negative to the left; the shared ScoreTop keeps digits
    /// and dash in one row.
    /// </summary>
    private static Label Score(Transform card, string name, string text, Vector2 size, float x, float fontSize, Engine.Rendering.Color colour) =>
        Ui.Free(Ui.Text(card, name, UiPlace.At(Edge.Top, size, new(x, -ScoreTop)), new TextDef(text) { Size = fontSize, Colour = colour, Bold = true }));
}
