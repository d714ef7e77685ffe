using Velmora.Content;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Scenes.Duel;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes;

/// <summary>
/// The duel scenes' interface on one canvas, in drawing order: the in-round bar and steering
/// buttons, the rounds announcement, the countdown, the customisation panel, the arena chooser,
/// the result screen, the rate prompt, the buy panel of a locked look ("BuyPanel"), and on top
/// the notice that progress is not being saved ("SaveNotice", shown only then). Every panel but the in-round bar starts hidden; the
/// customisation panel is built whole only for a match's first load. Each
/// panel's builder hands back its parts; they are wired to the match controller here.
/// </summary>
internal static class DuelInterface
{
    public const int HomeScene = BuildList.Home;

    public static void Build(Host host, GameManager gm, ArenasPanel chooser)
    {
        var canvas = UiFactory.CreateCanvas(host, "Canvas").Transform;

        var bar = InRoundBar.Build(canvas, gm, () => gm.LoadScene(HomeScene));
        gm.UI = bar.Root;
        (gm.playerScore1, gm.playerName1) = bar.Player1;
        (gm.playerScore2, gm.playerName2) = bar.Player2;

        gm.roundsTXT = RoundsBanner.Build(canvas);
        gm.counterDown = CountdownPanel.Build(canvas);

        // The panel shows only on a match's first load; a later round, which reloads the scene, gets
        // its hidden root alone (building both columns of choices was a good part of each round's load).
        var custom = GameManager.CustomOn ? CustomisationPanel.Build(canvas, gm) : null;
        if (custom is not null)
        {
            gm.CustomPanel = custom.Panel;
            gm.roundDropdown = custom.Rounds;
            Wire(gm, 1, custom.Player1);
            Wire(gm, 2, custom.Player2);
        }
        else
        {
            gm.CustomPanel = CustomisationPanel.BuildClosed(canvas);
        }

        var arenas = ArenaChooserPanel.Build(canvas, chooser);
        gm.arenasPanel = arenas.Panel;

        var result = ResultPanel.Build(canvas, gm);
        gm.WinPanel = result.Panel;
        gm.WinTXT = result.WinText;
        gm.WinnerPlayerName = result.WinnerName;
        gm.DrawTXT = result.DrawText;
        gm.PlayerScore1Win = result.Score1;
        gm.PlayerScore2Win = result.Score2;

        gm.RateUsPanel = RatePromptPanel.Build(canvas);

        var items = new SceneObject(host, "ItemsManager").AddComponent<ItemsManager>();
        if (custom is not null)
        {
            (items.colorItem, items.headItem, items.effectItem) = ([.. custom.Player1.ShopColours], [.. custom.Player1.ShopHeads], [.. custom.Player1.ShopEffects]);
            (items.colorItem2, items.headItem2, items.effectItem2) = ([.. custom.Player2.ShopColours], [.. custom.Player2.ShopHeads], [.. custom.Player2.ShopEffects]);
        }

        items.arenaItem = [.. arenas.ShopArenas];
        items.buyPanel = BuyPanel.Build(canvas, gm.LoadScene_Shop, items);

        var saving = Notice.Build(canvas, new NoticeDef("SaveNotice", SavingNotice.Text, Edge.Bottom) { Offset = new(0, Theme.Space.Edge) });
        saving.Root.SceneObject.AddComponent<SavingNotice>().notice = saving.Plate.SceneObject;
    }

    private static void Wire(GameManager gm, int player, PlayerColumn.Parts p)
    {
        if (player == 1)
        {
            (gm.player1TXT, gm.player1Input, gm.line1IMG, gm.customPanelLineEffect1) = (p.Caption, p.Name, p.Line, p.EffectPreviews);
            (gm.colourHolder1, gm.headHolder, gm.effectHolder) = (p.Colours, p.Heads, p.Effects);
            (gm.colourMarker1, gm.headMarker1, gm.effectMarker1) = (p.ColourMarker, p.HeadMarker, p.EffectMarker);
        }
        else
        {
            (gm.player2TXT, gm.player2Input, gm.line2IMG, gm.customPanelLineEffect2) = (p.Caption, p.Name, p.Line, p.EffectPreviews);
            (gm.colourHolder2, gm.head2Holder, gm.effect2Holder) = (p.Colours, p.Heads, p.Effects);
            (gm.colourMarker2, gm.headMarker2, gm.effectMarker2) = (p.ColourMarker, p.HeadMarker, p.EffectMarker);
        }
    }
}
