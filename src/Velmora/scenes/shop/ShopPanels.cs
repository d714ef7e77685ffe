/*
 * Builds every dialog of the shop, hidden, and wires its buttons to the shop, follow and cheat
 * managers. Build returns the numbered panels as a list whose positions must match the ShopManager
 * constants used to open and close them, and stores the error panel on the shop separately. While
 * building, it also hands over the parts the managers work with later: the offerwall button, the
 * code field with its message label, and the follow rows. The managers and Online.adManager must
 * therefore exist before Build is called.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Scenes.Kit;
using Velmora.Shell;

namespace Velmora.Scenes.Shop;

/// <summary>
/// The shop's panels, each a dialog that starts hidden, built in the order of the shop's panel
/// list: "CoinsPanel" (0), "NotEnoughPanel" (1), "CodePanel" (2), "AdFailedPanel" (3),
/// "RewardPanel" (4, child 1 "Amount"), "FollowPanel" (5), then "ErrorPanel" (child 3 "Message").
/// The panels that other panels open come later, so they are drawn over them.
/// </summary>
internal static class ShopPanels
{
    /// <summary>
    /// These are positions in the list Build returns, so a panel moved there needs its ShopManager
    /// constant changed too.
    /// </summary>
    private const int Coins = ShopManager.CoinsPanel, NotEnough = ShopManager.NotEnoughPanel, Code = ShopManager.CodePanel,
        AdFailed = ShopManager.FailedPanel, Reward = ShopManager.RewardPanel, Follow = ShopManager.FollowPanel;

    /// <summary>
    /// Heights are fixed, unlike the settings card's: SourcesCard has its rows from 150 to 710 of
    /// 860, FollowCard from 150 to 550 of 710, with the buttons' space below. Another row means
    /// raising both the rows' size and the card's.
    /// </summary>
    private static readonly Vector2 SourcesCard = new(1100, 860), FollowCard = new(1100, 710), CodeCard = new(960, 540), NoticeCard = new(960, 480);
    /// <summary>
    /// With gaps of 20, the 560 of RowsSize holds four rows of up to 125 each, and the 400 of
    /// FollowRowsSize three of up to 120.
    /// </summary>
    private static readonly Vector2 RowsSize = new(980, 560), FollowRowsSize = new(980, 400), FieldSize = new(720, 96), MessageSize = new(800, 64), AmountSize = new(600, 140);
    private const float RowsTop = 150, RowGap = 20, FieldTop = 160, CodeMessageTop = 280, AmountLift = 10, ErrorInset = 50;
    private static readonly Vector2 RuleSize = new(120, 8), ErrorTitleSize = new(860, 90), ErrorMessageSize = new(820, 140);

    public static List<SceneObject> Build(Transform canvas, ShopManager shop, FollowManager follow, CheatManager cheat, Url url)
    {
        // Entries are created in the order written, which sets both list position and drawing
        // order. "Get coins" closes its own panel before opening CoinsPanel because that one is an
        // earlier sibling and would be drawn beneath it.
        var panels = new List<SceneObject>
        {
            CoinsPanel(canvas, shop),
            Notice(canvas, "NotEnoughPanel", "Not enough coins", "Watch a video, follow us or enter a code to earn more coins.",
                ("GetCoins", new ButtonDef("Get coins", () => { shop.UnActivePanel(NotEnough); shop.ActivePanel(Coins); }) { Style = ButtonStyle.Reward }),
                ("Close", new ButtonDef("Close", () => shop.UnActivePanel(NotEnough)))),
            CodePanel(canvas, shop, cheat),
            Notice(canvas, "AdFailedPanel", "No video right now", "No video could be shown. Please try again in a little while.",
                ("Ok", new ButtonDef("Ok", () => shop.UnActivePanel(AdFailed)) { Style = ButtonStyle.Primary })),
            RewardPanel(canvas, shop),
            FollowPanel(canvas, shop, follow, url),
        };
        // Built last so it is drawn over the others, and kept out of the list because it is
        // reached by this reference and not by a number.
        shop.errorPanel = ErrorPanel(canvas);
        return panels;
    }

    private static SceneObject CoinsPanel(Transform canvas, ShopManager shop)
    {
        var dialog = Dialog.Build(canvas, new DialogDef("CoinsPanel")
        {
            Title = "Get coins",
            CardSize = SourcesCard,
            Buttons = [("Close", new ButtonDef("Close", () => shop.UnActivePanel(Coins)))],
            Body = card =>
            {
                var rows = Ui.Free(Ui.Group(card, "Sources", UiPlace.At(Edge.Top, RowsSize, new(0, -RowsTop)), LayoutDef.Column(RowGap, TextAlignment.UpperCenter)));
                // CoinsBound is treated as exclusive: a minimum of 5 and a bound of 11 read "5 to
                // 10 coins". The text is made once, so later changes to these values do not show.
                SourceRow.Build(rows.Transform, new SourceRowDef("Video", "Watch a video", $"{Online.adManager.MinCoins} to {Online.adManager.CoinsBound - 1} coins each time",
                    new ButtonDef("Watch", shop.ShowRewardedAd) { Style = ButtonStyle.Reward }));
                var (_, offerwall) = SourceRow.Build(rows.Transform, new SourceRowDef("Offerwall", "Offerwall", "Coins for offers and surveys",
                    new ButtonDef("Open", shop.ShowOfferWall)));
                // The shop keeps this one so it can reach the offerwall entry after the panel is
                // built.
                shop.offerwallBTN = offerwall;
                // The 45 is typed by hand and is the sum of the rewards in FollowPanel, 20 + 15 +
                // 10; change them together.
                SourceRow.Build(rows.Transform, new SourceRowDef("Follow", "Follow us", "Up to 45 coins, once per page",
                    new ButtonDef("Follow", () => shop.ActivePanel(Follow))));
                SourceRow.Build(rows.Transform, new SourceRowDef("Code", "Gift code", $"Up to {CheatManager.MaxCoins} coins a code",
                    new ButtonDef("Enter", () => shop.ActivePanel(Code))));
            },
        });
        return dialog.Panel.SceneObject;
    }

    private static SceneObject CodePanel(Transform canvas, ShopManager shop, CheatManager cheat)
    {
        var dialog = Dialog.Build(canvas, new DialogDef("CodePanel")
        {
            Title = "Enter a code",
            CardSize = CodeCard,
            Buttons =
            [
                ("Confirm", new ButtonDef("Confirm", cheat.Confirm) { Style = ButtonStyle.Primary }),
                ("Close", new ButtonDef("Close", () => shop.UnActivePanel(Code))),
            ],
            Body = card =>
            {
                var field = UiFactory.CreateInputField(card, "Code", "Your code", Theme.Type.Input, Theme.Background, Theme.Text);
                // Free returns the field it was given, so opting out of the card's layout and
                // placing the field chain in one statement.
                UiPlace.At(Edge.Top, FieldSize, new(0, -FieldTop)).ApplyTo(Ui.Free(field).GetComponent<RectTransform>()!);
                field.GetComponent<Image>()!.CornerRadius = Theme.Radius.Cell;
                // A code is a dozen characters; a pasted page is cut short, not parsed.
                field.CharacterLimit = MaxCodeLength;
                // Any edit calls this, so a message about the previous code does not linger while
                // a new one is typed.
                field.OnValueChanged.AddListener(cheat.ClearError);
                // Confirm is already bound to its button, but runs on a press, by which time the
                // field and the label have been handed over.
                cheat.input = field;
                cheat.errorText = Ui.Free(Ui.Text(card, "Message", UiPlace.At(Edge.Top, MessageSize, new(0, -CodeMessageTop)),
                    new TextDef("") { Size = Theme.Type.Body, Bold = true }));
            },
        });
        return dialog.Panel.SceneObject;
    }

    /// <summary>The most characters the code field takes.</summary>
    public const int MaxCodeLength = 40;

    private static SceneObject RewardPanel(Transform canvas, ShopManager shop)
    {
        var dialog = Dialog.Build(canvas, new DialogDef("RewardPanel")
        {
            Title = "Coins earned",
            CardSize = NoticeCard,
            Buttons = [("Ok", new ButtonDef("Great", () => shop.UnActivePanel(Reward)) { Style = ButtonStyle.Reward })],
        });
        // The amount is the panel's own second child, over the card.
        Ui.Text(dialog.Panel.Transform, "Amount", UiPlace.Centre(AmountSize, new(0, AmountLift)), new TextDef("") { Size = Theme.Type.Banner, Bold = true, Colour = Theme.Gold });
        // The amount label was left empty above; whoever opens the panel has to fill it in.
        return dialog.Panel.SceneObject;
    }

    private static SceneObject FollowPanel(Transform canvas, ShopManager shop, FollowManager follow, Url url)
    {
        (string Name, string Title, int Reward, Action Open)[] pages =
        [
            ("Instagram", "Instagram", 20, url.InstaLink),
            ("Itchio", "itch.io", 15, url.ItchioLink),
            ("Youtube", "YouTube", 10, url.YoutubeLink),
        ];
        // The rewards listed above reach only the captions here. FollowToEarn is passed just the
        // page's number, so changing an amount in the list does not by itself change what is paid.
        var dialog = Dialog.Build(canvas, new DialogDef("FollowPanel")
        {
            Title = "Follow us",
            CardSize = FollowCard,
            Buttons = [("Close", new ButtonDef("Close", () => shop.UnActivePanel(Follow)))],
            Body = card =>
            {
                var rows = Ui.Free(Ui.Group(card, "Pages", UiPlace.At(Edge.Top, FollowRowsSize, new(0, -RowsTop)), LayoutDef.Column(RowGap, TextAlignment.UpperCenter)));
                for (var i = 0; i < pages.Length; i++)
                {
                    var (name, title, reward, open) = pages[i];
                    // Pages are numbered from 1: Instagram 1, itch.io 2, YouTube 3. The copy is
                    // needed because the callbacks would share the loop's i, which ends at 3, and
                    // i + 1 would then report 4 for every page.
                    var choice = i + 1;
                    var (row, _) = SourceRow.Build(rows.Transform, new SourceRowDef(name, title, $"+{reward} coins, once",
                        new ButtonDef("Follow", () =>
                        {
                            // The page opens before the reward is claimed, so if opening it
                            // throws, nothing is claimed.
                            open();
                            follow.FollowToEarn(choice);
                        })
                        { Style = ButtonStyle.Reward })
                    { Done = "Followed" });
                    // Rows are added in page order, so a row's index is its choice minus 1 as long
                    // as the list was empty beforehand. Building twice with the same manager would
                    // append the rows again.
                    follow.SocialMedia.Add(row);
                }
            },
        });
        return dialog.Panel.SceneObject;
    }

    /// <summary>A short notice: a title, a message, its buttons.</summary>
    private static SceneObject Notice(Transform canvas, string name, string title, string message, params (string, ButtonDef)[] buttons) =>
        Dialog.Build(canvas, new DialogDef(name) { Title = title, Message = message, CardSize = NoticeCard, Buttons = buttons }).Panel.SceneObject;

    /// <summary>"ErrorPanel": the card (child 0), then "Title", "Rule" and "Message" (child 3) over it, top to bottom.</summary>
    private static SceneObject ErrorPanel(Transform canvas)
    {
        // Captured by the Ok button, which is defined before the panel exists. This panel has no
        // number, so the button hides the object itself instead of calling UnActivePanel.
        SceneObject? panel = null;
        var dialog = Dialog.Build(canvas, new DialogDef("ErrorPanel")
        {
            CardSize = NoticeCard,
            Buttons = [("Ok", new ButtonDef("Ok", () =>
            {
                // Without an AudioManager the sound is skipped and the panel still closes.
                AudioManager.Instance?.Play("Close");
                panel?.SetActive(false);
            }) { Style = ButtonStyle.Primary })],
        });
        panel = dialog.Panel.SceneObject;
        var t = dialog.Panel.Transform;
        // Measured upwards from the panel's centre: 480 / 2 - 50 = 190, which is 50 below the
        // card's top edge.
        var top = NoticeCard.Y / 2 - ErrorInset;
        // Each call to Below moves top, so these three statements must stay in visual order, which
        // also makes "Message" child 3.
        Ui.Text(t, "Title", Below(ref top, ErrorTitleSize), new TextDef("Something went wrong") { Size = Theme.Type.DialogTitle, Bold = true });
        Ui.Picture(t, "Rule", Below(ref top, RuleSize), new ImageDef { Colour = Theme.Accent2, Corner = Theme.Radius.Round(RuleSize.Y) });
        Ui.Text(t, "Message", Below(ref top, ErrorMessageSize), new TextDef("") { Size = Theme.Type.Body, Colour = Theme.MutedText });
        return panel;
    }

    /// <summary>The next part of a stack hung from the panel's centre: its top at <paramref name="top"/>, which moves below it.</summary>
    private static UiPlace Below(ref float top, Vector2 size)
    {
        // Centre places the element by its middle, hence half the height is taken off. For the
        // title, 190 - 90 / 2 = 145.
        var place = UiPlace.Centre(size, new(0, top - size.Y / 2));
        // The title leaves top at 190 - 90 = 100, less Theme.Space.Small, where the rule begins.
        top -= size.Y + Theme.Space.Small;
        return place;
    }
}
