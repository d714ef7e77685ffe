/*
 * Runs the shop from the outside: buying, unlocking an arena by video, the offerwall, the
 * keyboard, and the ways in and out. Most tests start in the shop through ShopDriver.OpenShop;
 * those about arriving use Game and load another scene first. Controls are clicked by path, then
 * the screen is compared with the static state of MoneyManager, DataManager and ShopManager.
 * Clicks that change scene are followed by Advance before the new scene is examined. A purchase is
 * checked twice, on the screen and again in a second host that reads the same data folder.
 */
using Velmora.Engine.UI;
using Velmora.Online;
using Velmora.Progress;
using Velmora.Scenes;
using Velmora.Tests.Duel;
using Velmora.Tests.Online;
using static Velmora.Tests.Shop.ShopDriver;

namespace Velmora.Tests.Shop;

/// <summary>
/// The tests share static game state, and xUnit never runs two tests of one collection at the same
/// time.
/// </summary>
[Collection("Game")]
public class ShopTests
{
    /// <summary>
    /// Three outcomes for each of the four kinds make twelve rows. A row carries only the tab's
    /// name, and ByTab finds the kind again.
    /// </summary>
    public static TheoryData<string, int, string, string> Purchases()
    {
        var rows = new TheoryData<string, int, string, string>();
        foreach (var kind in All)
        {
            rows.Add(kind.Tab, 100, "100", "bought");
            rows.Add(kind.Tab, 99, "100", "too dear");
            rows.Add(kind.Tab, 100, "ten", "no price");
        }

        return rows;
    }

    /// <summary>Item 1 of each kind, priced by the test (prices are the labels' texts, read at the moment of buying).</summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void Buying_takes_the_price_on_the_label_or_refuses_and_says_why(string tab, int coins, string price, string outcome)
    {
        var kind = ByTab(tab);
        // Item 1 and not item 0, so that item 0 can serve at the end as the neighbour that must
        // stay unsold.
        var item = kind.Item(1);
        var folder = GameTestHost.NewDataFolder();
        using (var host = OpenShop(coins, folder: folder))
        {
            host.ShowTab(kind);
            host.Get<Label>(item + "/Price/Amount").Text = price;
            // Emptied after the tab was opened, so the exact sound lists below hold only what the
            // purchase itself plays.
            host.PlayedSounds.Clear();
            host.ClickOrFail(item);

            var sounds = host.PlayedSounds.ToArray();
            switch (outcome)
            {
                case "bought":
                    // 100 coins less a price of 100: having exactly the price is enough.
                    Assert.Equal(0, MoneyManager.MoneyNumber);
                    Assert.Equal("0", host.ShownText(CoinsText));
                    Assert.True(host.LooksOwned(item));
                    Assert.Equal(["Purchase"], sounds);
                    Assert.False(host.Active(NotEnoughPanel));
                    break;
                case "too dear":
                    // One coin short of 100, so nothing is taken and the player is told to earn
                    // more.
                    Assert.Equal(99, MoneyManager.MoneyNumber);
                    Assert.Equal(["Alert", "Click"], sounds);
                    Assert.True(host.Active(NotEnoughPanel));
                    Assert.True(host.MemoryLog.Contains("Not Enough Money", Engine.Core.LogLevel.Warning));
                    break;
                // The label reads "ten", which is no number. The purchase is refused with a
                // message of its own and must not pass for a lack of coins.
                default:
                    Assert.Equal(100, MoneyManager.MoneyNumber);
                    Assert.True(host.Active(ErrorPanel));
                    Assert.False(string.IsNullOrEmpty(host.ShownText(ErrorPanel + "/Message")));
                    Assert.DoesNotContain("Alert", sounds);
                    Assert.False(host.Active(NotEnoughPanel));
                    break;
            }

            if (outcome != "bought") Assert.True(host.Get<Button>(item).Interactable, "still for sale");
        }

        // What the save file holds is what the next start of the shop shows.
        using var again = OpenShop(0, folder: folder);
        // The 0 given to OpenShop has no effect, as the folder already holds a save. A refused
        // purchase therefore still shows its 99 or 100 coins.
        again.ShowTab(kind);
        Assert.Equal(outcome == "bought", DataManager.Owned(kind.Key, 1));
        Assert.Equal(outcome == "bought", again.LooksOwned(item));
        Assert.Equal(outcome == "bought" ? 0 : coins, MoneyManager.MoneyNumber);
        Assert.Equal(MoneyManager.MoneyNumber.ToString(), again.ShownText(CoinsText));
        Assert.False(again.LooksOwned(kind.Item(0)), "the other items stay for sale");
    }

    [Fact]
    public void The_shop_shows_what_the_save_file_owns_and_a_new_player_can_afford_a_cheap_item_only()
    {
        // One owned item for each kind, with the first (0) and the last (14) of a page of fifteen
        // among them, so an index that is off by one would show.
        using var host = OpenShop(100, owned: [("color", 0), ("head", 14), ("effect", 3), ("arena", 2)]);
        foreach (var (kind, owned) in new[] { (Colours, 0), (Heads, 14), (Effects, 3), (Arenas, 2) })
        {
            host.ShowTab(kind);
            var count = kind == Arenas ? 4 : 15;
            // Every item is checked, not just the owned one: exactly one on each page may look
            // owned.
            for (var i = 0; i < count; i++) Assert.True(host.LooksOwned(kind.Item(i)) == (i == owned), $"{kind} {i}");
        }

        Assert.False(host.Active("Canvas/Pages/Arenas/Content/Core/Video"), "an owned arena offers no video");
        // Gates is arena 3, not owned here, so its video offer remains beside the hidden one of
        // Core, arena 2.
        Assert.True(host.Active("Canvas/Pages/Arenas/Content/Gates/Video"));

        // The first-start coins buy one common item, and the rarest items are well beyond them.
        var cheapest = All.Select(k => int.Parse(host.ShownText(k.Item(0) + "/Price/Amount")!)).Min();
        // Compares the first item of each kind only. For the three kinds below, the sorted prices
        // confirm that the first is also the cheapest.
        Assert.InRange(cheapest, 1, 100);
        foreach (var kind in All.Take(3))
        {
            // Owned items are read too. Their price tags are hidden, but the label must still hold
            // a number or the parsing fails.
            var prices = Enumerable.Range(0, 15).Select(i => int.Parse(host.ShownText(kind.Item(i) + "/Price/Amount")!)).ToArray();
            Assert.Equal(prices.Order(), prices);
            // The last price must exceed 300, three times the 100 coins this player has.
            Assert.True(prices[^1] > 3 * 100, $"{kind}: the rarest costs {prices[^1]}");
        }
    }

    [Theory]
    [InlineData("always")]
    [InlineData("never")]
    public void An_arena_video_unlocks_that_arena_only_when_watched_and_pays_no_coins(string fill)
    {
        // With two dollar signs only the doubled braces insert a value; the single ones are the
        // JSON's own.
        using var host = OpenShop(40, $$"""{"adFill": "{{fill}}"}""");
        host.ShowTab(Arenas);
        var shop = host.ShopManager();
        host.ClickOrFail("Canvas/Pages/Arenas/Content/Crossroads/Video");
        // These calls come between asking for the video and its end. The arena chosen at the click
        // must survive them, so that Crossroads, arena 1, and no other is unlocked.
        host.With(() =>
        {
            shop.ActivePanel(0);
            shop.ActivePanel(1);
        });
        host.PlayedSounds.Clear();
        // A video that is never available has no end to watch, so a few steps are enough for the
        // failure panel to appear.
        if (fill == "always") host.WatchToTheEnd();
        else host.Advance(3);

        var item = Arenas.Item(1);
        Assert.Equal(fill == "always", host.LooksOwned(item));
        Assert.Equal(fill == "always", DataManager.Owned("arena", 1));
        // The offer disappears only with the unlock; after a failure it stays so that the player
        // can try again.
        Assert.Equal(fill != "always", host.Active("Canvas/Pages/Arenas/Content/Crossroads/Video"));
        Assert.Equal(fill != "always", host.Active(AdFailedPanel));
        Assert.False(host.Active(CoinsPanel));
        Assert.False(host.Active(NotEnoughPanel));
        Assert.False(host.Active(RewardPanel), "no coin reward");
        Assert.Equal(40, MoneyManager.MoneyNumber);
        Assert.DoesNotContain("Purchase", host.PlayedSounds);
        Assert.False(host.LooksOwned(Arenas.Item(0)));

        // The pair is gone: a later coin video pays coins and unlocks nothing more.
        if (fill != "always") return;
        // The same video service now runs for coins. A remembered arena would be unlocked a second
        // time or swallow the coins.
        host.ClickOrFail(Coins);
        host.ClickOrFail("Canvas/CoinsPanel/Card/Sources/Video/Action");
        host.WatchToTheEnd();
        // CoinsBound is exclusive, so the largest reward is one less; the 40 coins from before are
        // subtracted first.
        Assert.InRange(MoneyManager.MoneyNumber - 40, adManager.MinCoins, adManager.CoinsBound - 1);
        Assert.Equal((MoneyManager.MoneyNumber - 40).ToString(), host.ShownText(RewardAmount));
        Assert.False(DataManager.Owned("arena", 0) || DataManager.Owned("arena", 2) || DataManager.Owned("arena", 3));
    }

    [Theory]
    [InlineData("the start menu's +", true)]
    [InlineData("the start menu's Shop", false)]
    [InlineData("the duel's Shop", false)]
    public void Only_the_start_menus_coin_button_opens_the_shop_on_its_coins_panel(string way, bool opens)
    {
        using var host = Game(100);
        host.Load(way == "the duel's Shop" ? DuelDriver.TwoPlayers : BuildList.Home);
        host.PlayedSounds.Clear();
        // The last arm stands for the duel's own button, as the other two ways name theirs.
        host.ClickOrFail(way switch
        {
            "the start menu's +" => "Canvas/Coins/Add",
            "the start menu's Shop" => "Canvas/Menu/Shop",
            _ => "Canvas/CustomPanel/Bottom/Shop",
        });
        host.Advance();
        Assert.Equal(BuildList.Shop, host.Scenes.ActiveSceneIndex);
        Assert.Equal(opens, host.Active(CoinsPanel));
        Assert.Equal(opens, host.PlayedSounds.Contains("Click_Coin"));
        // The flag is static and outlives the scene. If the shop did not clear it on opening, the
        // next visit by any route would show the coins panel too.
        Assert.False(ShopManager.MoneyActive, "it is used once");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_offerwall_button_is_clickable_only_while_the_offerwall_is_available(bool configured)
    {
        using var server = new CreditsServer(CreditsServer.Reply.Json("{}"));
        // Without settings no settings file is written, and the offerwall counts as unavailable.
        using var host = OpenShop(10, configured ? AdGame.OfferwallSettings(server.CreditsUrl) : null);
        host.Advance();
        host.ClickOrFail(Coins);
        Assert.True(host.Active(CoinsPanel));
        Assert.Equal(configured, host.Get<Button>(Offerwall).Interactable);
        // Click returns whether the button took the click, so the refusal is checked as well as
        // the look of the button.
        Assert.Equal(configured, host.Click(Offerwall));
        var opened = ((Velmora.Platform.LocalSystemServices)Velmora.Platform.SystemServices.Current).OpenedUrls;
        // Only the start of the address is compared, as more may follow it. Without a
        // configuration no such address may have been opened.
        Assert.Equal(configured, opened.Any(u => u.StartsWith("https://offers.velmora.example/wall", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("the start menu", BuildList.Home, "Canvas/Menu/Shop")]
    [InlineData("the two-player duel", BuildList.Duel, "Canvas/CustomPanel/Bottom/Shop")]
    [InlineData("the duel against the computer", BuildList.DuelComputer, "Canvas/CustomPanel/Bottom/Shop")]
    [InlineData("a locked look's buy panel", BuildList.Duel, "Canvas/BuyPanel/Card/Shop")]
    [InlineData("the story", BuildList.Story, null)]
    public void Back_returns_to_the_scene_that_opened_the_shop(string from, int scene, string? button)
    {
        using var host = Game(100);
        host.Load(scene);
        if (button is null)
        {
            // The story opens the shop by its build index after recording its own.
            host.With(() => ShopManager.previousScene = host.Scenes.ActiveSceneIndex);
            host.Start(BuildList.Shop);
            host.Advance();
        }
        else
        {
            // The save owns nothing, so the Star head is locked. Clicking its lock brings up the
            // buy panel, whose Shop button is clicked next.
            if (button.Contains("BuyPanel", StringComparison.Ordinal)) host.ClickOrFail(DuelDriver.At.Column(1) + "/Heads/Star/Lock");
            host.ClickOrFail(button);
            host.Advance();
        }

        // Makes sure the shop was really reached; otherwise a click that led nowhere would look
        // like a successful return.
        Assert.Equal(BuildList.Shop, host.Scenes.ActiveSceneIndex);
        host.ClickOrFail(Back);
        host.Advance();
        Assert.True(scene == host.Scenes.ActiveSceneIndex, $"from {from}");
        if (scene == BuildList.Duel) Assert.True(host.Active(DuelDriver.At.CustomPanel), "the duel starts on its customisation panel");
    }

    [Fact]
    public void Without_online_play_the_account_buttons_stay_hidden_and_the_save_button_comes_back_after_its_attempt()
    {
        using var host = OpenShop(5);
        Assert.False(host.Active("Canvas/SignIn"));
        Assert.False(host.Active("Canvas/CloudSave"));
        var shop = host.ShopManager();
        // Called directly, because the button that would start it is hidden without online play.
        host.With(shop.Save);
        // The button is disabled at once, before any frame has passed, and enabled again by the
        // next one, even though the attempt could not save anything.
        Assert.False(shop.SaveUI!.Interactable);
        host.Advance();
        Assert.True(shop.SaveUI!.Interactable);
        Assert.Equal("save", host.ShownText("Canvas/CloudSave/Text"));
        Assert.True(host.MemoryLog.Contains("Cloud save: " + Velmora.Platform.OnlineConfig.NotConfiguredText, Engine.Core.LogLevel.Information));
    }

    [Fact]
    public void A_shop_left_during_an_arena_video_hears_nothing_of_later_videos()
    {
        using var host = OpenShop(10);
        host.ShowTab(Arenas);
        host.ClickOrFail("Canvas/Pages/Arenas/Content/Gates/Video");
        // Closed before the end, so the request for Gates is still unrewarded when the shop is
        // left.
        host.ClickOrFail(AdGame.Close);
        host.ClickOrFail(Back);
        host.Advance();

        // The scene Back leads to depends on the static previousScene, which this test does not
        // set, so the start menu is loaded explicitly.
        host.Start(BuildList.Home);
        host.Advance();
        host.PassHomeGreetings();
        host.ClickOrFail(AdGame.Video);
        host.WatchToTheEnd();
        Assert.InRange(MoneyManager.MoneyNumber - 10, adManager.MinCoins, adManager.CoinsBound - 1);
        // Gates is arena 3. Had the shop's request outlived its scene, this finished video would
        // have unlocked it.
        Assert.False(DataManager.Owned("arena", 3), "the arena stays locked");
        Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level == Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void The_keyboard_turns_the_pages_unless_a_panel_is_open_and_Escape_closes_panels_then_leaves()
    {
        using var host = OpenShop(10);
        // Which page is on show, as one flag for each kind in the order of All: Colours, Heads,
        // Effects, Arenas.
        bool[] Shown() => All.Select(k => host.Get($"Canvas/Pages/{k.Tab}").ActiveSelf).ToArray();
        void Press(Engine.Input.Key key)
        {
            // The key goes down just before the frame that is to see it, then up for a whole
            // frame, so that two presses of the same key count as two.
            void Down(Engine.Hosting.HeadlessHost h) => h.Input.State.SetKey(key, true);
            host.BeforeFrame += Down;
            host.Advance();
            host.BeforeFrame -= Down;
            host.Input.State.SetKey(key, false);
            host.Advance();
        }

        Assert.Equal([true, false, false, false], Shown());
        Press(Engine.Input.Key.Right);
        Assert.Equal([false, true, false, false], Shown());
        Press(Engine.Input.Key.Left);
        // The first Left returns from Heads to Colours; the second goes past the beginning and
        // wraps round to Arenas, the last page.
        Press(Engine.Input.Key.Left);
        Assert.Equal([false, false, false, true], Shown());
        host.ClickOrFail(Coins);
        host.ClickOrFail("Canvas/CoinsPanel/Card/Sources/Code/Action");
        // Two panels are open now, the code panel over the coins panel, so the key must leave the
        // Arenas page where it is.
        Press(Engine.Input.Key.Tab);
        Assert.Equal([false, false, false, true], Shown());

        // Escape closes the panel on top, then the one beneath, then leaves the shop.
        Press(Engine.Input.Key.Escape);
        Assert.False(host.Active(CodePanel));
        Assert.True(host.Active(CoinsPanel));
        Press(Engine.Input.Key.Escape);
        Assert.False(host.Active(CoinsPanel));
        // The shop was started directly, so no scene recorded itself as the one to return to;
        // without this the last Escape would have no known target.
        host.With(() => ShopManager.previousScene = BuildList.Home);
        Press(Engine.Input.Key.Escape);
        Assert.Equal(BuildList.Home, host.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void A_coin_video_that_cannot_be_shown_pays_nothing_and_the_shop_says_so()
    {
        using var host = OpenShop(25, """{"adFill": "never"}""");
        host.ClickOrFail(Coins);
        host.ClickOrFail("Canvas/CoinsPanel/Card/Sources/Video/Action");
        host.Advance(3);
        Assert.True(host.Active(AdFailedPanel));
        // The failure panel takes the place of the coins panel and does not open on top of it.
        Assert.False(host.Active(CoinsPanel) || host.Active(RewardPanel));
        Assert.Equal(25, MoneyManager.MoneyNumber);
        host.ClickOrFail(AdFailedPanel + "/Card/Ok");
        Assert.False(host.Active(AdFailedPanel));
    }
}
