/*
 * Builds single parts of the UI kit on a bare canvas, lets one frame pass for the layout, and then
 * checks child order, geometry and clicks. Show wraps a builder in a scene of its own, and the
 * tests find the results by path under Canvas. Callbacks passed to the builders collect what was
 * pressed or chosen into local lists. The last test needs no host: it checks the cosmetics
 * catalogue that the grids and the save data rely on.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Scenes.Kit;

namespace Velmora.Tests.Kit;

[Collection("Game")]
public class KitTests
{
    /// <summary>A host showing one canvas built by <paramref name="build"/>, one frame in.</summary>
    private static GameTestHost Show(Action<Transform> build)
    {
        // The scene must be registered before Start can open it by name. The builder runs while
        // the scene is being built, so variables that a test fills inside it are set once Show
        // returns.
        var host = new GameTestHost();
        host.Scenes.Add("Kit", h => build(UiFactory.CreateCanvas(h).Transform));
        host.Start("Kit");
        host.Advance();
        return host;
    }

    private static string[] Children(GameTestHost host, string path)
    {
        var t = host.Get(path).Transform;
        // Names come back in sibling order, which is the order that a lookup by child position
        // follows.
        return Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i)!.SceneObject.Name).ToArray();
    }

    /// <summary>
    /// Stands in where a button needs an action but the test never presses it.
    /// </summary>
    private static void Nothing()
    {
    }

    // Game code reaches these parts by child position, so each builder's order is pinned here.
    public static TheoryData<string, Action<Transform>, string, string[]> ChildOrders => new()
    {
        {
            "dialog", c => Dialog.Build(c, new DialogDef("Ask")
            {
                Title = "T", Message = "M", StartsHidden = false,
                Body = card => Ui.Free(Ui.Group(card, "Extra", UiPlace.Sized(Vector2.One))),
                Buttons = [("Yes", new ButtonDef("Yes", Nothing)), ("No", new ButtonDef("No", Nothing))],
            }),
            "Canvas/Ask/Card", ["Title", "Message", "Extra", "Yes", "No"]
        },
        { "page", c => Page.Build(c, new PageDef("Sheet") { Title = "T", StartsHidden = false }), "Canvas/Sheet", ["Title"] },
        { "top bar", c => TopBar.Build(c, new TopBarDef()), "Canvas", ["TopBar"] },
        {
            "icon grid", c => IconGrid.Build(c, new IconGridDef("Heads", Cosmetics.Heads, _ => { }) { IconName = "Shape" }),
            "Canvas/Heads/Arrow", ["Shape", "Lock"]
        },
        { "icon grid, free cell", c => IconGrid.Build(c, new IconGridDef("Heads", Cosmetics.Heads, _ => { })), "Canvas/Heads/Orb", ["Icon"] },
        { "lock", c => LockOverlay.Build(Ui.Group(c, "Item", UiPlace.Sized(new(72, 72))).Transform, LockDef.For(72)), "Canvas/Item/Lock", ["Icon"] },
        { "tab strip", c => TabStrip.Build(c, UiPlace.Centre(Vector2.Zero), new TabStripDef("Tabs", ["Colours", "Heads"], _ => { })), "Canvas/Tabs", ["Colours", "Heads"] },
        { "toggle row", c => ToggleRow.Build(c, UiPlace.Centre(Vector2.Zero), new ToggleRowDef("Sound", "Sound", _ => { })), "Canvas/Sound", ["Caption", "Toggle"] },
        { "slider row", c => SliderRow.Build(c, UiPlace.Centre(Vector2.Zero), new SliderRowDef("Music", "Music", _ => { })), "Canvas/Music", ["Caption", "Slider", "Value"] },
        { "price tag", c => PriceTag.Build(c, UiPlace.Centre(Vector2.Zero), new PriceTagDef("250")), "Canvas/Price", ["Amount", "Coin"] },
        { "line preview", c => LinePreview.Build(c, new(400, 100), Vector2.Zero, new(40, 40)), "Canvas/Preview", ["Effects", "Line"] },
        {
            "scroll list", c =>
            {
                // Entries are added under the list's Content and not under the list itself, so
                // their order is read from there.
                var list = ScrollList.Build(c, UiPlace.Centre(new(400, 300)), new ScrollListDef("Levels", LayoutDef.Column(10)));
                for (var i = 0; i < 3; i++) Ui.Group(list.Content.Transform, $"Level {i + 1}", UiPlace.Sized(new(400, 120)));
            },
            "Canvas/Levels/Content", ["Level 1", "Level 2", "Level 3"]
        },
        { "menu button", c => MenuButton.Build(c, "Play", UiPlace.Centre(Vector2.Zero), new MenuButtonDef("Play", Theme.Accent, Nothing)), "Canvas/Play", ["Text", "Accent"] },
        { "card swiper", c => CardSwiper.Build(c, UiPlace.Fill(), new CardSwiperDef("Cards", [new("Duel", "Duel", "", Theme.Accent, Nothing), new("Story", "Story", "", Theme.Gold, Nothing)])), "Canvas/Cards", ["Pages", "Dots", "Left", "Right"] },
        { "card swiper, pages", c => CardSwiper.Build(c, UiPlace.Fill(), new CardSwiperDef("Cards", [new("Duel", "Duel", "", Theme.Accent, Nothing), new("Story", "Story", "", Theme.Gold, Nothing)])), "Canvas/Cards/Pages", ["Duel", "Story"] },
        { "card swiper, card", c => CardSwiper.Build(c, UiPlace.Fill(), new CardSwiperDef("Cards", [new("Duel", "Duel", "", Theme.Accent, Nothing)])), "Canvas/Cards/Pages/Duel/Card", ["Accent", "Icon", "Title", "Text", "Play"] },
        { "card swiper, dots", c => CardSwiper.Build(c, UiPlace.Fill(), new CardSwiperDef("Cards", [new("Duel", "Duel", "", Theme.Accent, Nothing), new("Story", "Story", "", Theme.Gold, Nothing)])), "Canvas/Cards/Dots", ["Dot1", "Dot2", "Dot"] },
    };

    [Theory]
    [MemberData(nameof(ChildOrders))]
    public void Each_builder_keeps_its_parts_in_their_documented_order(string builder, Action<Transform> build, string path, string[] expected)
    {
        using var host = Show(build);
        // SequenceEqual with a message is used so that a failure names the builder and lists the
        // children actually found.
        Assert.True(expected.SequenceEqual(Children(host, path)), $"{builder}: {path} holds {string.Join(", ", Children(host, path))}");
    }

    [Fact]
    public void A_dialog_lines_its_buttons_up_along_the_cards_bottom_and_its_scrim_shields_what_lies_beneath()
    {
        var pressed = new List<string>();
        using var host = Show(c =>
        {
            // Built before the dialog and as large as 1920 by 1080, so it lies under the scrim and
            // would take any press that the dialog let through.
            Ui.Button(c, "Beneath", UiPlace.Centre(new(1920, 1080)), new ButtonDef("", () => pressed.Add("beneath")));
            Dialog.Build(c, new DialogDef("Ask")
            {
                Title = "Sure?",
                StartsHidden = false,
                Buttons = [("Yes", new ButtonDef("Yes", () => pressed.Add("yes"))), ("No", new ButtonDef("No", () => pressed.Add("no")))],
            });
        });

        var card = host.Get<RectTransform>("Canvas/Ask/Card").Rect;
        var yes = host.Get<RectTransform>("Canvas/Ask/Card/Yes").Rect;
        var no = host.Get<RectTransform>("Canvas/Ask/Card/No").Rect;
        // The dialog above sets neither padding nor spacing, so a fresh definition supplies the
        // default values it was laid out with.
        var def = new DialogDef("defaults");
        Assert.True(card.ContainsRect(yes) && card.ContainsRect(no));
        // Y grows upwards and Y is a rectangle's lower edge, so the button stands one bottom
        // padding above the card's lower edge.
        Assert.Equal(card.Y + def.Padding.Bottom, yes.Y, 2);
        Assert.Equal(yes.XMax + def.ButtonSpacing, no.X, 2);
        // The midpoint between the left edge of Yes and the right edge of No is the card's centre,
        // so the row is centred as a whole.
        Assert.Equal(card.Center.X, (yes.X + no.XMax) / 2, 2);
        Assert.True(host.Get<RectTransform>("Canvas/Ask/Card/Title").Rect.Y > yes.YMax);

        // The action of No merely records the press and the dialog stays open, so the scrim is
        // still there for the press that follows.
        Assert.True(host.Click("Canvas/Ask/Card/No", out _));
        // A press on the bare scrim lands on the scrim, not on the button under it.
        Assert.False(host.Click("Canvas/Beneath", out var reason), reason);
        // The full list is compared, so a press that reached Yes or the button beneath would show
        // up.
        Assert.Equal(["no"], pressed);
    }

    [Fact]
    public void An_icon_grid_lays_its_cells_out_row_by_row_reports_the_entry_and_locks_only_the_shops()
    {
        var picked = new List<int>();
        // Assigned inside the builder callback, hence nullable here and used with a null-forgiving
        // mark once Show has run.
        IconGridParts? parts = null;
        using var host = Show(c => parts = IconGrid.Build(c, new IconGridDef("Effects", Cosmetics.Effects, picked.Add) { Columns = 4 }));

        var cells = parts!.Cells.Select(b => b.GetComponent<RectTransform>()!.Rect).ToArray();
        // With 4 columns, cells 0 to 3 share the first row; cell 4 starts the second, lower down
        // and at the same X as cell 0.
        Assert.Equal(cells[0].Y, cells[3].Y, 2);
        Assert.True(cells[1].X > cells[0].X && cells[4].Y < cells[0].Y);
        Assert.Equal(cells[0].X, cells[4].X, 2);
        // The last cell lying inside the grid's rectangle shows that the grid is tall enough for
        // all its rows.
        Assert.True(host.Get<RectTransform>("Canvas/Effects").Rect.ContainsRect(cells[^1]));
        // Locks runs parallel to the entries: free ones hold null, and those from FreeCount on
        // hold a lock.
        Assert.Null(parts.Locks[0]);
        Assert.All(parts.Locks.Skip(Cosmetics.Effects.FreeCount), l => Assert.NotNull(l));

        Assert.True(host.Click("Canvas/Effects/Flare", out var reason), reason);
        Assert.True(host.Click("Canvas/Effects/none", out reason), reason);
        // The callback receives the entry's index in the catalogue, 15 for Flare and 0 for none. A
        // locked cell still reports its press, so the caller has to decide what a lock means.
        Assert.Equal([15, 0], picked);
    }

    [Fact]
    public void Tabs_and_slider_rows_show_what_was_chosen()
    {
        var tabs = new List<int>();
        var values = new List<float>();
        SliderRowParts? slider = null;
        using var host = Show(c =>
        {
            TabStrip.Build(c, UiPlace.At(Edge.Top, new(900, 90)), new TabStripDef("Tabs", ["Colours", "Heads", "Effects"], tabs.Add));
            slider = SliderRow.Build(c, UiPlace.Centre(Vector2.Zero), new SliderRowDef("Music", "Music", values.Add) { Value = 0.5f });
        });

        Assert.True(host.Click("Canvas/Tabs/Effects", out var reason), reason);
        Assert.Equal([2], tabs);
        // The chosen tab takes the accent colour and the first one is back to the plain control
        // colour.
        Assert.Equal(Theme.Accent, host.Get<Image>("Canvas/Tabs/Effects").Color);
        Assert.Equal(Theme.Control, host.Get<Image>("Canvas/Tabs/Colours").Color);

        // The initial 0.5 is shown as a percentage but not reported, so after the change to 0.25
        // the list holds that one value.
        Assert.Equal("50 %", slider!.Value.Text);
        slider.Slider.Value = 0.25f;
        Assert.Equal("25 %", slider.Value.Text);
        Assert.Equal([0.25f], values);
    }

    [Fact]
    public void A_scroll_list_shows_its_top_first_and_scrolls_a_lower_entry_into_view()
    {
        ScrollListParts? list = null;
        using var host = Show(c =>
        {
            list = ScrollList.Build(c, UiPlace.Centre(new(400, 300)), new ScrollListDef("Levels", LayoutDef.Column(10)));
            // Ten entries of 120 make 1200 units in a view 300 high, so the last one starts far
            // outside it.
            for (var i = 0; i < 10; i++) Ui.Button(list.Content.Transform, $"Level {i + 1}", UiPlace.Sized(new(400, 120)), new ButtonDef($"{i + 1}", Nothing));
        });

        var view = host.Get<RectTransform>("Canvas/Levels").Rect;
        // The upper edges line up, so the list opens at its first entry and not at its middle or
        // end.
        Assert.Equal(view.YMax, host.Get<RectTransform>("Canvas/Levels/Content/Level 1").Rect.YMax, 2);
        // An entry scrolled out of the view must not take a click, although its object exists and
        // is active.
        Assert.False(host.Click("Canvas/Levels/Content/Level 10", out _));
        list!.View.ScrollTo(host.Get<RectTransform>("Canvas/Levels/Content/Level 10"));
        // The rectangles are read after a further frame, when the scrolled layout is in place.
        host.Advance();
        Assert.True(view.ContainsRect(host.Get<RectTransform>("Canvas/Levels/Content/Level 10").Rect));
        Assert.True(host.Click("Canvas/Levels/Content/Level 10", out var reason), reason);
    }

    [Fact]
    public void The_catalogue_matches_the_save_files_flags_and_finds_kinds_only_by_their_exact_key()
    {
        // Each shop item of these kinds needs its own flag in the save data. An item added without
        // raising DataManager.ItemCount would have none, and the message names the set that is out
        // of step.
        foreach (var set in new[] { Cosmetics.Colours, Cosmetics.Heads, Cosmetics.Effects })
            Assert.True(set.ShopCount == DataManager.ItemCount, $"{set.Key}: {set.ShopCount} shop items for {DataManager.ItemCount} flags");
        // Arenas are left out of the loop because their number of shop items differs from
        // ItemCount.
        Assert.Equal(4, Cosmetics.Arenas.ShopCount);
        // Names must be unique within a set, since grid cells are named after their entries and
        // looked up by path.
        Assert.All(Cosmetics.All, s => Assert.Equal(s.Count, s.Names.Distinct().Count()));
        Assert.Same(Cosmetics.Heads, Cosmetics.ByKey("head"));
        // Keys are matched with their case, and an unknown key gives null rather than an
        // exception.
        Assert.Null(Cosmetics.ByKey("Head"));
        // ShopIndex skips the free entries and gives -1 for one of them. The colours have two, so
        // entry 1 gives -1, entry 2 gives 0 and entry 16 gives 14.
        Assert.Equal((-1, 0, 14), (Cosmetics.Colours.ShopIndex(1), Cosmetics.Colours.ShopIndex(2), Cosmetics.Colours.ShopIndex(16)));
    }
}
