using Velmora.Engine.Core;
using Velmora.Progress;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes.Duel;

/// <summary>
/// "BuyPanel": a locked look was touched. "Shop" goes to the shop, which comes back to the scene
/// that opened it (a duel or the story); "Close" stays.
/// </summary>
internal static class BuyPanel
{
    public static SceneObject Build(Transform canvas, Action toShop, ItemsManager items) =>
        Dialog.Build(canvas, new DialogDef("BuyPanel")
        {
            Title = "Locked",
            Message = "Get it in the shop with coins; arenas can also be unlocked by watching a video.",
            Buttons =
            [
                ("Shop", new ButtonDef("To the shop", toShop) { Style = ButtonStyle.Reward }),
                ("Close", new ButtonDef("Close", items.CloseBuyPanel)),
            ],
        }).Panel.SceneObject;
}
