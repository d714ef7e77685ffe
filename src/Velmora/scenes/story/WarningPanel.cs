using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;
using Velmora.Story;

namespace Velmora.Scenes.Story;

/// <summary>
/// "Warning_Panel", the box over the revive offer when a video or a payment fails. Its children by
/// position, which the game relies on: 0 "Card", 1 "Icon", 2 "Title", 3 "Message" (the reason), 4
/// "Shop" (a way to the shop, shown only when coins are short) and 5 "Close", a direct child so the
/// registry knows which panel it closes.
/// </summary>
internal static class WarningPanel
{
    private static readonly Vector2 CardSize = new(900, 580), IconSize = new(84), TitleSize = new(800, 70), MessageSize = new(780, 130), ButtonSize = new(300, 96);
    private const float IconTop = 225, TitleLift = 140, MessageLift = 20, ButtonsDrop = -170, ButtonSpread = 170;

    public static SceneObject Build(Transform canvas, StoryModeManager manager)
    {
        var panel = Ui.Picture(canvas, "Warning_Panel", UiPlace.Fill(), new ImageDef { Colour = Theme.Scrim(Theme.PromptScrim), TakesClicks = true });
        var t = panel.Transform;
        Ui.Picture(t, "Card", UiPlace.Centre(CardSize), new ImageDef { Colour = Theme.Surface, Corner = Theme.Radius.Card });
        Ui.Picture(t, "Icon", UiPlace.Centre(IconSize, new(0, IconTop)), new ImageDef { Colour = Theme.Gold, Sprite = StoryIcons.Alert });
        Ui.Text(t, "Title", UiPlace.Centre(TitleSize, new(0, TitleLift)), new TextDef("Not this time") { Size = Theme.Type.DialogTitle, Bold = true });
        Ui.Text(t, "Message", UiPlace.Centre(MessageSize, new(0, MessageLift)), new TextDef("") { Size = Theme.Type.Body, Colour = Theme.MutedText });
        Ui.Hidden(Ui.Button(t, "Shop", UiPlace.Centre(ButtonSize, new(-ButtonSpread, ButtonsDrop)), new ButtonDef("Shop", manager.LoadScene_Shop) { Style = ButtonStyle.Reward, Size = ButtonSize }));
        Ui.Button(t, "Close", UiPlace.Centre(ButtonSize, new(ButtonSpread, ButtonsDrop)), new ButtonDef("Close", manager.CloseWarningPanel) { Size = ButtonSize });
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
