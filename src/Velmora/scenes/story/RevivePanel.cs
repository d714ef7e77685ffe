using System.Globalization;
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;
using Velmora.Story;

namespace Velmora.Scenes.Story;

/// <summary>
/// "Revive_Panel", the offer after a crash: the title, the countdown "Ring" (its drained "Fill" and
/// the seconds left in "Counter"), and two ways on — "Video" (watch a rewarded video) and "Coins"
/// (pay: its children are "Text", "Coin" and, third, the price "Price"). The ring's countdown runs
/// on the panel itself, so time up closes the offer as it opens the lose screen.
/// </summary>
internal static class RevivePanel
{
    public const int Price = 50;

    private static readonly Vector2 CardSize = new(1000, 640), RingSize = new(240), CounterSize = new(200, 140), ButtonSize = new(400, 110);
    private const float RingTop = 200, PriceCoinSize = 46, CaptionShare = 0.55f;

    public static SceneObject Build(Transform canvas, StoryModeManager manager, StoryModeAdManager ads)
    {
        Image? fill = null;
        Label? counter = null;
        var dialog = Dialog.Build(canvas, new DialogDef("Revive_Panel")
        {
            Title = "CRASHED!",
            Message = "Go on from a little way back?",
            MessageHeight = 60,
            CardSize = CardSize,
            ScrimAlpha = Theme.ResultScrim,
            Body = card =>
            {
                var ring = Ui.Free(Ui.Group(card, "Ring", UiPlace.At(Edge.Top, RingSize, new(0, -RingTop))));
                Ui.Picture(ring.Transform, "Track", UiPlace.Fill(), new ImageDef { Colour = Theme.Control, Sprite = StoryIcons.CountdownRing });
                fill = Ui.Picture(ring.Transform, "Fill", UiPlace.Fill(), new ImageDef { Colour = Theme.Gold, Sprite = StoryIcons.CountdownRing });
                fill.Type = ImageType.Filled;
                fill.FillMethod = FillMethod.Radial360;
                fill.FillAmount = 1;
                counter = Ui.Text(ring.Transform, "Counter", UiPlace.Centre(CounterSize), new TextDef("10") { Size = Theme.Type.Banner, Bold = true, Wrap = false });
            },
            Buttons =
            [
                ("Video", new ButtonDef("Watch a video", ads.PlayRewardedAd_Revive) { Style = ButtonStyle.Reward, Size = ButtonSize }),
                ("Coins", new ButtonDef("Revive for", manager.ReviveWithCoin) { Style = ButtonStyle.Primary, Size = ButtonSize }),
            ],
        });

        // The coin control shows its own price as its third child, which the payment reads.
        var coins = dialog.Buttons[1].Transform;
        UiPlace.FillBetween(Vector2.Zero, new Vector2(CaptionShare, 1)).ApplyTo(coins.GetChild(0)!.SceneObject.GetComponent<RectTransform>()!);
        Ui.Picture(coins, "Coin", UiPlace.CentredOn(Edge.Left, new(ButtonSize.X * CaptionShare + PriceCoinSize * 0.6f, 0), new(PriceCoinSize, PriceCoinSize)), new ImageDef { Colour = Theme.Background, Sprite = Icons.Coin });
        Ui.Text(coins, "Price", UiPlace.FillBetween(new Vector2(CaptionShare, 0), Vector2.One, new UiPadding(PriceCoinSize * 1.3f, 0, 0, 0)),
            new TextDef(Price.ToString(CultureInfo.InvariantCulture)) { Size = Theme.Type.Button, Bold = true, Colour = Theme.Background, Align = TextAlignment.MiddleLeft, Wrap = false });

        var ring = dialog.Panel.SceneObject.AddComponent<CircularCountdown>();
        ring.fill = fill;
        ring.counter = counter;
        return dialog.Panel.SceneObject;
    }
}
