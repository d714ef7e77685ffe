/*
 * Builds the shop screen in code and wires it to its managers. Build creates the managers first,
 * because the buttons made later take their methods as handlers, then adds the top row, tabs,
 * pages, panels and notice. ShopManager is the shared hub: the helpers hand it the balance text,
 * the account buttons and one list of cards per kind, all filled in shop order. A card's place in
 * its list is therefore the number its buy handler receives.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Online;
using Velmora.Progress;
using Velmora.Scenes.Kit;
using Velmora.Scenes.Shop;
using Velmora.Shell;

namespace Velmora.Scenes;

/// <summary>
/// The shop. Along the top: "Back", the title, the hidden "SignIn" and "CloudSave" buttons and the
/// balance "Coins" (its "Text" the number; pressing it opens the coins panel). Under it the tabs
/// "Tabs/Colours", "Tabs/Heads", "Tabs/Effects", "Tabs/Arenas" and their pages under "Pages", each
/// a scrolling list whose "Content" holds the item cards, named after the items (an arena's card is
/// "Item" in a column named after the arena, above its "Video" button). Over everything the shop's
/// panels (see <see cref="ShopPanels"/>), the save question on the way out ("SavePanel") and the saving notice.
/// </summary>
public static class ShopScene
{
    /// <summary>
    /// The three bands run downwards without touching: the bar ends at 120, the tabs take 142 to
    /// 226, and the pages start at 250 and end at 1070.
    /// </summary>
    private const float BarHeight = 120, TabsTop = 142, PagesTop = 250, CardGap = 24, ArenaGap = 30, ColumnGap = 20;
    private const int Columns = 5;
    private static readonly Vector2 BackSize = new(220, 84), TitleSize = new(600, 90), CoinsSize = new(340, 84), SmallButton = new(220, 84);
    private static readonly Vector2 TabSize = new(300, 84), PageSize = new(1660, 820);
    private static readonly Vector2 ItemIcon = new(110), EffectIcon = new(100), ArenaCardSize = new(380, 330), VideoSize = new(340, 90);
    private static readonly Vector2 CoinIcon = new(46), AddSize = new(56), AddIcon = new(30);
    private const float CoinsPadding = 24, AddInset = 14, ArenaIconLift = 24;

    public static void Build(Host host)
    {
        new SceneObject("MoneyManager").AddComponent<MoneyManager>();
        var shop = new SceneObject("ShopManager").AddComponent<ShopManager>();
        var save = new SceneObject("SaveManager").AddComponent<SaveManager>();
        var follow = new SceneObject("FollowManager").AddComponent<FollowManager>();
        var cheat = new SceneObject("CheatManager").AddComponent<CheatManager>();
        var url = new SceneObject("Url").AddComponent<Url>();

        var canvas = UiFactory.CreateCanvas(host);
        var t = canvas.Transform;
        MenuBackdrop.Build(t);
        var tabs = canvas.SceneObject.AddComponent<ShopPages>();
        tabs.shop = shop;

        TopRow(t, shop, save);
        // The width is that of four tabs and the three gaps between them, so another caption also
        // means changing the 4 and the 3.
        var strip = TabStrip.Build(t, UiPlace.At(Edge.Top, new(4 * TabSize.X + 3 * Theme.Space.Small, TabSize.Y), new(0, -TabsTop)),
            new TabStripDef("Tabs", ["Colours", "Heads", "Effects", "Arenas"], tabs.Select) { TabSize = TabSize });
        // The strip and ShopPages need each other: the strip is built with tabs.Select, and only
        // then does its Show exist to be handed back.
        tabs.showTab = strip.Show;

        var pages = Ui.Group(t, "Pages", UiPlace.At(Edge.Top, PageSize, new(0, -PagesTop)));
        // The pages stand in the same order as the captions given to the strip. Reorder both
        // together, or a tab no longer matches its page.
        tabs.pages =
        [
            ItemPage(pages.Transform, "Colours", Cosmetics.Colours, shop.color, shop.BuyColor, i => (Icons.Disc, Palette.Entries[i].Color, ItemIcon)),
            ItemPage(pages.Transform, "Heads", Cosmetics.Heads, shop.head, shop.BuyHead, i => (HeadShapes.Sprites[i], Theme.Accent, ItemIcon)),
            ItemPage(pages.Transform, "Effects", Cosmetics.Effects, shop.effect, shop.BuyEffect, i => (TrailEffects.Sprites[i], Theme.Gold, EffectIcon)),
            ArenaPage(pages.Transform, shop),
        ];

        shop.panel = ShopPanels.Build(t, shop, follow, cheat, url);
        SavePanel.Build(t, save);

        var saving = Notice.Build(t, new NoticeDef("SaveNotice", SavingNotice.Text, Edge.BottomLeft) { Offset = new(Theme.Space.Edge, Theme.Space.Edge) });
        saving.Root.SceneObject.AddComponent<SavingNotice>().notice = saving.Plate.SceneObject;
    }

    /// <summary>Back (which may ask to save first), the title, the account buttons (shown when online play is configured) and the balance.</summary>
    private static void TopRow(Transform t, ShopManager shop, SaveManager save)
    {
        var bar = TopBar.Build(t, new TopBarDef { Height = BarHeight });
        Ui.Button(t, "Back", bar.Slot(Edge.Left, BackSize), new ButtonDef("Back", save.SaveData_Back_Shop) { FontSize = Theme.Type.Body });
        Ui.Text(t, "Title", bar.Slot(Edge.Top, TitleSize), new TextDef("SHOP") { Size = Theme.Type.ScreenTitle, Bold = true });

        // Negative because it runs leftwards from the right edge: past the margin, the 340 wide
        // balance and a gap. "SignIn" starts there, and "CloudSave" moves on by one more button
        // width and a small gap.
        var beside = -(Theme.Space.Edge + CoinsSize.X + Theme.Space.Inset);
        shop.SigninUI = Ui.Hidden(Ui.Button(t, "SignIn", UiPlace.At(Edge.TopRight, SmallButton, new(beside, -(BarHeight - SmallButton.Y) / 2)),
            new ButtonDef("Sign in", shop.OpenSigninPanel) { FontSize = Theme.Type.Body })).SceneObject;
        // SaveUI keeps the button itself, while SigninUI above keeps only the scene object.
        shop.SaveUI = Ui.Hidden(Ui.Button(t, "CloudSave", UiPlace.At(Edge.TopRight, SmallButton, new(beside - SmallButton.X - Theme.Space.Small, -(BarHeight - SmallButton.Y) / 2)),
            new ButtonDef("save", shop.Save) { FontSize = Theme.Type.Body }));

        // The panels are built after this row, so the handler asks for the coins panel only when
        // pressed.
        var coins = Ui.PictureButton(t, "Coins", bar.Slot(Edge.Right, CoinsSize), new ImageDef { Colour = Theme.Control, Corner = Theme.Radius.Pill(CoinsSize.Y) },
            () => shop.ActivePanel(ShopManager.CoinsPanel));
        // The padding keeps the number clear of both pictures. On the left it skips the 24 inset,
        // the 46 wide coin and a small gap. On the right it reserves 80, while the plus takes 70
        // (14 inset and 56 wide).
        shop.money = Ui.Text(coins.Transform, "Text", UiPlace.Fill(new UiPadding(CoinsPadding + CoinIcon.X + Theme.Space.Small, CoinsPadding + AddSize.X, 0, 0)),
            new TextDef("") { Size = Theme.Type.Heading, Bold = true, Colour = Theme.Gold, Align = TextAlignment.MiddleLeft, Wrap = false });
        Ui.Picture(coins.Transform, "Coin", UiPlace.At(Edge.Left, CoinIcon, new(CoinsPadding, 0)), new ImageDef { Colour = Theme.Gold, Sprite = Icons.Coin });
        var add = Ui.Picture(coins.Transform, "Add", UiPlace.At(Edge.Right, AddSize, new(-AddInset, 0)), new ImageDef { Colour = Theme.Gold, Corner = Theme.Radius.Round(AddSize.X) });
        Ui.Picture(add.Transform, "Icon", UiPlace.Centre(AddIcon), new ImageDef { Colour = Theme.Background, Sprite = Icons.Plus });
    }

    /// <summary>A page of one kind's shop items, five to a row, in flag order.</summary>
    private static SceneObject ItemPage(Transform pages, string name, CosmeticSet set, List<Button> items, Action<int> buy,
        Func<int, (Engine.Rendering.Sprite? Icon, Engine.Rendering.Color Colour, Vector2 Size)> look)
    {
        // A throwaway definition, made only to read the default card size, so the grid cells match
        // the cards below, which set no size of their own.
        var cell = new ItemCardDef("", null, default, default, 0, Rarity.Common).Size;
        var list = Page(pages, name, LayoutDef.Grid(Columns, cell, CardGap));
        for (var i = 0; i < set.ShopCount; i++)
        {
            // The handler captures a copy, since a for loop has a single i that would equal
            // ShopCount by the time a card is pressed.
            var index = i;
            // Free items come first in a set and are not sold. With 3 free ones, shop item 0 is
            // entry 3: names and looks go by entry, prices, rarity and buying by shop index.
            var entry = set.FreeCount + i;
            var (icon, colour, size) = look(entry);
            items.Add(ItemCard.Build(list.Content.Transform, new ItemCardDef(set.Names[entry], icon, colour, size, ShopPrices.Price(set.Kind, i), ShopPrices.RarityOf(set.Kind, i)), () => buy(index)));
        }

        return list.View.SceneObject;
    }

    /// <summary>The arenas: each card above the button that unlocks it by a video.</summary>
    private static SceneObject ArenaPage(Transform pages, ShopManager shop)
    {
        var set = Cosmetics.Arenas;
        // One cell holds the card, the gap and the video button: 330 + 20 + 90 = 440 high.
        var column = new Vector2(ArenaCardSize.X, ArenaCardSize.Y + ColumnGap + VideoSize.Y);
        // There are as many columns as arenas, so they form a single row. Four take 4 × 380 + 3 ×
        // 30 = 1610 of the page's 1660; a fifth would not fit the width.
        var list = Page(pages, "Arenas", LayoutDef.Grid(set.ShopCount, column, ArenaGap));
        for (var i = 0; i < set.ShopCount; i++)
        {
            var index = i;
            var entry = set.FreeCount + i;
            var holder = Ui.Group(list.Content.Transform, set.Names[entry], UiPlace.Sized(column), LayoutDef.Column(ColumnGap, TextAlignment.UpperCenter));
            // The name is the fixed "Item" because the column already carries the arena's name, so
            // the caption has to be set separately.
            var def = new ItemCardDef("Item", set.Icon(entry), Engine.Rendering.Color.White, new(DuelArt.CardWidth, DuelArt.CardHeight), ShopPrices.Price(CosmeticKind.Arena, i), ShopPrices.RarityOf(CosmeticKind.Arena, i))
            {
                Size = ArenaCardSize,
                IconLift = ArenaIconLift,
                Caption = set.Names[entry],
            };
            shop.arena.Add(ItemCard.Build(holder.Transform, def, () => shop.BuyArena(index)));
            // Added in step with shop.arena, so the same index gives an arena's card and its video
            // button.
            shop.watchAdButt.Add(Ui.Button(holder.Transform, "Video", UiPlace.Sized(VideoSize), new ButtonDef("Watch to unlock", () => shop.ShowRewAd_Arena(index))
            {
                Style = ButtonStyle.Reward,
                FontSize = Theme.Type.Label,
            }));
        }

        return list.View.SceneObject;
    }

    /// <summary>
    /// Sets alignment and padding for both kinds of page, replacing those in the given layout. Each
    /// page fills the whole "Pages" area, so they lie on top of one another.
    /// </summary>
    private static ScrollListParts Page(Transform pages, string name, LayoutDef layout) =>
        ScrollList.Build(pages, UiPlace.Fill(), new ScrollListDef(name, layout with { Align = TextAlignment.UpperCenter, Padding = new UiPadding(0, 0, Theme.Space.Small, Theme.Space.Small) }));
}
