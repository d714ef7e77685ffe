/*
 * Plays the home scene in a test host and checks what a player would meet: greetings, consent
 * questions, promotion, gift, panels, shop, sign-in, leaderboard and links. Most tests get their
 * host from Home(), which starts the scene and runs one frame; they then click controls by scene
 * path and check active objects, label texts, stored preferences and played sounds. Tests about
 * lasting choices open several hosts in turn on one data folder, so each host acts as a new run
 * over the data the last one left. Where menu controls are clicked, PassHomeGreetings comes first.
 */
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Online;
using Velmora.Platform;
using Velmora.Progress;
using Velmora.Scenes;
using Velmora.Shell;
using Velmora.Tests.Duel;
using Velmora.Tests.Online;

namespace Velmora.Tests.Shell;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because
/// MoneyManager.MoneyNumber and HomeManager.SigninActive are static and two hosts running at once
/// would change each other's values.
/// </summary>
[Collection("Game")]
public class HomeManagerTests
{
    /// <summary>
    /// Scene paths, from the canvas down. They are resolved while a test runs, so renaming an
    /// object in the scene breaks tests here without any compile error.
    /// </summary>
    private const string Location = "Canvas/GdprLocation", Consent = "Canvas/GdprSettings", Refuse = Consent + "/Card/No";
    private const string Reward = "Canvas/Reward_Panel", Promote = "Canvas/Promote_Panel", Error = "Canvas/Error_Panel", Loading = "Canvas/LoadingData_Panel";

    /// <summary>
    /// The callback runs after the scene has started but before its first frame, the last chance to
    /// set a field that the first frame acts on, such as isActiveGift. Passing the same folder to a
    /// second call gives a second run over the first one's data. The caller owns the host and must
    /// dispose it before opening the next one on that folder.
    /// </summary>
    private static GameTestHost Home(string? folder = null, Action<GameTestHost>? beforeFirstFrame = null)
    {
        var host = new GameTestHost(dataFolder: folder);
        host.Start(BuildList.Home);
        beforeFirstFrame?.Invoke(host);
        host.Advance();
        return host;
    }

    private static HomeManager Manager(GameTestHost host) => host.Get<HomeManager>("Canvas");

    [Theory]
    [InlineData("Home")]
    [InlineData("Splash")]
    public void A_first_start_welcomes_with_a_hundred_coins_and_asks_where_the_player_is(string startIn)
    {
        using var host = new GameTestHost();
        host.Start(startIn);
        // Started from Splash, the game must reach Home unaided within 5 seconds; started from
        // Home, the condition already holds. The frame after it gives Home time to put up its
        // greetings in both cases.
        Assert.True(host.AdvanceUntil(() => host.Scenes.ActiveSceneIndex == BuildList.Home, 5));
        host.Advance();
        Assert.True(host.Active(Reward));
        Assert.Equal("+100", host.ShownText(Reward + "/Amount"));
        Assert.Equal("Welcome to Velmora", host.ShownText(Reward + "/Message"));
        Assert.Equal(100, MoneyManager.MoneyNumber);
        // The space before the number matters: a balance such as 2100 also ends in 100 but would
        // not match.
        Assert.EndsWith(" 100", host.ShownText("Canvas/Coins"));
        Assert.True(host.Active(Location));
        Assert.False(host.Active(Consent));
        // Exactly one coin sound is required; other sounds may have played beside it.
        Assert.Single(host.PlayedSounds, s => s == "Earn_Coin");
    }

    /// <summary>
    /// Yes stores 1 and gives the network true, No stores 2 and gives it false. The Elsewhere row
    /// expects the refuse button to be hidden, so there is no row that refuses from there.
    /// </summary>
    [Theory]
    [InlineData("InEU", "Yes", true, 1, true)]
    [InlineData("Elsewhere", "Yes", false, 1, true)]
    [InlineData("InEU", "No", true, 2, false)]
    public void The_consent_answers_are_kept_and_passed_to_the_ad_network_at_every_later_start(string where, string answer, bool refuseShown, int stored, bool consent)
    {
        var folder = GameTestHost.NewDataFolder();
        using (var host = Home(folder))
        {
            // Null means the network has been told nothing yet, which is a different state from a
            // refusal (false).
            Assert.Null(host.Network().Consent);
            host.ClickOrFail($"{Location}/Card/{where}");
            Assert.False(host.Active(Location));
            Assert.True(host.Active(Consent));
            Assert.Equal(refuseShown, host.Active(Refuse));
            host.ClickOrFail($"{Consent}/Card/{answer}");
            Assert.False(host.Active(Consent));
            Assert.Equal(stored, host.Preferences.GetInt("GDPRstatus"));
            // Expected to be 1 in all three rows, Elsewhere included, so this key does not tell
            // the two location answers apart.
            Assert.Equal(1, host.Preferences.GetInt("EUuser"));
            Assert.Equal(consent, host.Network().Consent);
        }

        // Nothing is clicked in this second run, so the consent the network receives can only come
        // from what the first run stored.
        using var again = Home(folder);
        Assert.False(again.Active(Location));
        Assert.False(again.Active(Consent));
        Assert.Equal(consent, again.Network().Consent);
    }

    [Fact]
    public void The_promotion_shows_once_a_run_and_never_again_once_followed()
    {
        var folder = GameTestHost.NewDataFolder();
        using (var host = Home(folder))
        {
            Assert.True(host.Active(Promote));
            host.PassHomeGreetings();
            // Going to the two-player screen and back loads Home a second time within the same
            // host. That makes it a second visit but not a second run, so the promotion must stay
            // away.
            host.ClickOrFail("Canvas/Menu/TwoPlayers");
            host.Advance();
            host.ClickOrFail("Canvas/CustomPanel/Bottom/Home");
            host.Advance();
            Assert.Equal(BuildList.Home, host.Scenes.ActiveSceneIndex);
            Assert.False(host.Active(Promote), "not again in the same run");
        }

        // A new host on the same folder is a new run. Having merely seen the promotion leaves no
        // lasting mark; following it stores promote_tandrel = 1, and that is what silences it in
        // the third host below.
        using (var host = Home(folder))
        {
            Assert.True(host.Active(Promote), "a new run offers it again");
            host.ClickOrFail(Promote + "/Card/Get");
            Assert.False(host.Active(Promote));
            Assert.Equal(1, host.Preferences.GetInt("promote_tandrel"));
            Assert.Contains(GameSettings.Current.PromoteUrl, ((LocalSystemServices)host.With(() => SystemServices.Current)).OpenedUrls);
        }

        using var later = Home(folder);
        Assert.False(later.Active(Promote), "followed: never again");
    }

    [Fact]
    public void The_gift_shows_once_in_the_apps_life_even_when_it_was_not_collected()
    {
        var folder = GameTestHost.NewDataFolder();
        // Both runs switch the gift on, so its absence in the second one is due to the stored
        // newyeargift flag and not to the offer being off.
        void Offer(GameTestHost h) => Manager(h).isActiveGift = true;
        using (var host = Home(folder, Offer))
        {
            Assert.True(host.Active("Canvas/Gift_Panel"));
            // The flag is already stored while the panel is still open, before any click. Showing
            // the gift uses it up, whether or not it is collected.
            Assert.Equal(1, host.Preferences.GetInt("newyeargift"));
            host.PassHomeGreetings();
            host.ClickOrFail("Canvas/Gift_Panel/Card/Close");
            // Only the 100 welcome coins: closing the panel pays nothing.
            Assert.Equal(100, MoneyManager.MoneyNumber);
        }

        using var again = Home(folder, Offer);
        Assert.False(again.Active("Canvas/Gift_Panel"));
    }

    [Fact]
    public void Collecting_the_gift_pays_it_through_the_wallet()
    {
        using var host = Home(beforeFirstFrame: h => Manager(h).isActiveGift = true);
        host.PassHomeGreetings();
        // Drops the sounds of the start and the greetings, so the exact list below holds only what
        // Collect plays, in order.
        host.PlayedSounds.Clear();
        host.ClickOrFail("Canvas/Gift_Panel/Card/Collect");
        // 100 welcome coins plus 50 from the gift.
        Assert.Equal(150, MoneyManager.MoneyNumber);
        Assert.Equal(["Earn_Coin", "Close"], host.PlayedSounds.ToArray());
        Assert.False(host.Active("Canvas/Gift_Panel"));
    }

    /// <summary>
    /// A null row leaves the key unset. Unset, negative and zero all count as no time; only the
    /// positive value finishes the levels.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(-1f, false)]
    [InlineData(0f, false)]
    [InlineData(35.2f, true)]
    public void The_levels_are_finished_once_the_tenth_has_a_time(float? time, bool finished)
    {
        using var host = Home();
        // The key ends in 9 for the tenth level because the levels are counted from 0. It is
        // written after the first frame, so IsLevelsFinished has to look at the stored value when
        // called.
        if (time is { } t) host.Preferences.SetFloat("time_level_9", t);
        Assert.Equal(finished, Manager(host).IsLevelsFinished());
    }

    [Fact]
    public void A_panel_name_two_panels_share_opens_both_and_GetPanel_answers_the_first()
    {
        using var host = Home();
        var home = Manager(host);
        var first = new SceneObject(host, "Twin");
        var second = new SceneObject(host, "Twin");
        // Both start hidden so that OpenPanel has a visible effect on each of them.
        first.SetActive(false);
        second.SetActive(false);
        home.Panels.AddRange([first, second]);
        host.PlayedSounds.Clear();
        host.With(() => home.OpenPanel("Twin"));
        Assert.True(first.ActiveSelf && second.ActiveSelf);
        Assert.Same(first, home.GetPanel("Twin"));
        host.With(() => home.ClosePanel("Twin"));
        Assert.False(first.ActiveSelf || second.ActiveSelf);
        // An unknown name opens nothing and does not throw, yet it still plays the click sound: it
        // accounts for the last entry in the list below.
        host.With(() => home.OpenPanel("Nobody"));
        Assert.Null(home.GetPanel("Nobody"));
        // One sound per call, not per panel: opening the two twins gives a single Click and
        // closing them a single Close.
        Assert.Equal(["Click", "Close", "Click"], host.PlayedSounds.ToArray());
    }

    /// <summary>
    /// In the first row the load ends after 5 seconds, in the second it never ends and the error
    /// message must come up.
    /// </summary>
    [Theory]
    [InlineData(5.0, false)]
    [InlineData(null, true)]
    public void The_loading_wait_times_out_after_30_seconds_unless_the_load_ended(double? closedAt, bool message)
    {
        using var host = Home();
        var home = Manager(host);
        host.With(home.OpenLoadingDataPanel);
        host.Advance();
        Assert.True(host.Active(Loading));
        if (closedAt is { } at)
        {
            host.AdvanceSeconds(at);
            host.With(home.CloseLoadingDataPanel);
        }

        // With the load closed at 5 seconds this reaches 36, well past the 30 second limit, so a
        // timeout that closing had not called off would show its message here.
        host.AdvanceSeconds(31);
        Assert.False(host.Active(Loading));
        Assert.Equal(message, host.Active(Error));
        if (message) Assert.Equal("Data not loaded!\nCheck your internet connection speed", host.Get(Error).Transform.GetChild(3)!.SceneObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_balance_opens_the_shops_coin_sources_and_Back_comes_home()
    {
        using var host = Home();
        host.PassHomeGreetings();
        host.ClickOrFail("Canvas/Coins");
        host.Advance();
        Assert.Equal(BuildList.Shop, host.Scenes.ActiveSceneIndex);
        // The coin panel must be open on arrival, without a further click in the shop. It is
        // closed again before Back is used.
        Assert.True(host.Active("Canvas/CoinsPanel"));
        host.ClickOrFail("Canvas/CoinsPanel/Card/Close");
        host.ClickOrFail("Canvas/Back");
        host.Advance();
        Assert.Equal(BuildList.Home, host.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void The_shops_sign_in_request_opens_the_sign_in_panel_once()
    {
        using var host = Home();
        Assert.False(host.Active("Canvas/Signin_Panel"));
        // A static flag, so it outlives the scene change: one scene sets it and the next start of
        // Home acts on it. Home must also clear it, or the third start below would open the panel
        // again.
        HomeManager.SigninActive = true;
        host.Start(BuildList.Home);
        host.Advance();
        Assert.True(host.Active("Canvas/Signin_Panel"));
        Assert.False(HomeManager.SigninActive);
        host.Start(BuildList.Home);
        host.Advance();
        Assert.False(host.Active("Canvas/Signin_Panel"));
    }

    [Fact]
    public void Without_online_play_the_menu_offers_no_sign_in_and_the_panel_says_so()
    {
        using var host = Home();
        host.PassHomeGreetings();
        Assert.False(host.Active("Canvas/SignIn"), "no sign-in button");
        // The settings are opened first, so that a closed panel cannot be the reason the sign-out
        // control is inactive.
        host.ClickOrFail("Canvas/OpenSettings");
        Assert.False(host.Active("Canvas/Settings/Card/SignOut"), "no sign-out control");
        host.ClickOrFail("Canvas/Settings/Card/Done");
        // The shop's request still opens the panel (the button only shows with online play): it explains, nothing more.
        HomeManager.SigninActive = true;
        host.Start(BuildList.Home);
        host.Advance();
        Assert.Equal(SigninPanel.NotConfiguredText, host.Get("Canvas/Signin_Panel/Card/Message").GetComponent<Label>()!.Text);
        Assert.False(host.Active("Canvas/Signin_Panel/Card/Google"));
    }

    [Fact]
    public void The_more_switch_shows_and_hides_the_links()
    {
        using var host = Home();
        host.PassHomeGreetings();
        host.PlayedSounds.Clear();
        host.ClickOrFail("Canvas/More");
        Assert.True(host.Active("Canvas/MoreItems"));
        host.ClickOrFail("Canvas/MoreItems/CopyLink");
        Assert.Equal("Soon", ((LocalSystemServices)host.With(() => SystemServices.Current)).ClipboardText);
        host.ClickOrFail("Canvas/More");
        Assert.False(host.Active("Canvas/MoreItems"));
        // Three clicks, three sounds. The second click on More hides the links and so ends with
        // Close instead of Click.
        Assert.Equal(["Click", "Click", "Close"], host.PlayedSounds.ToArray());
    }

    [Fact]
    public void The_leaderboard_while_signed_out_only_signs_in_and_when_signed_in_shows_the_board_best_first()
    {
        using var host = Home();
        host.PassHomeGreetings();
        // Scores are hundredths of a second: 10500 is 105 s, or 01:45.00, and 9000 is 90 s, or
        // 01:30.00. The better time is posted last, so the row order checked below comes from
        // sorting and not from posting order.
        host.Post(10500);
        host.Post(9000);
        host.Advance();
        // Signed out, the first click is spent on signing in and opens neither panel. Only the
        // second click, now connected, shows the board.
        host.Controller().connected = false;
        host.ClickOrFail("Canvas/Leaderboard");
        host.Advance(2);
        Assert.False(host.Active("Canvas/Board"));
        Assert.False(host.Active("Canvas/Leaderboard_Panel"));
        Assert.True(host.Controller().connected, "signed in again, nothing shown");

        host.ClickOrFail("Canvas/Leaderboard");
        host.Advance(2);
        Assert.True(host.Active("Canvas/Leaderboard_Panel"), "the tenth level has no time");
        Assert.True(host.Active("Canvas/Board"));
        Assert.Equal("01:30.00", host.ShownText("Canvas/Board/Card/Rows/Row1/Time"));
        Assert.Equal("01:45.00", host.ShownText("Canvas/Board/Card/Rows/Row2/Time"));
        Assert.Equal("1", host.ShownText("Canvas/Board/Card/Rows/Row1/Rank"));
        // The date is taken in UTC with invariant month names, so the machine's time zone and
        // language play no part.
        Assert.Equal(DateTime.UtcNow.ToString("d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture), host.ShownText("Canvas/Board/Card/Rows/Row1/Date"));
        Assert.False(host.Active("Canvas/Board/Card/Rows/Row3"));

        host.ClickOrFail("Canvas/Leaderboard_Panel/Card/Ok");
        // With a time for the tenth level the notice no longer comes up. The board opens in both
        // cases, so the notice does not block it.
        host.Preferences.SetFloat("time_level_9", 35.2f);
        host.ClickOrFail("Canvas/Board/Card/Close");
        host.ClickOrFail("Canvas/Leaderboard");
        host.Advance(2);
        Assert.False(host.Active("Canvas/Leaderboard_Panel"));
        Assert.True(host.Active("Canvas/Board"));
    }

    /// <summary>
    /// The numbers are child indices followed from the panel down: { 3, 0, 0 } means the fourth
    /// child, then its first child, then that one's first child. Adding or reordering children in
    /// these panels moves the labels and breaks the lookup by position.
    /// </summary>
    [Theory]
    [InlineData("Error_Panel", new[] { 3 })]
    [InlineData("Reward_Panel", new[] { 1 })]
    [InlineData("Reward_Panel", new[] { 3 })]
    [InlineData("Announcement_Panel", new[] { 3, 0, 0 })]
    public void The_labels_the_home_menu_fills_sit_at_their_child_positions(string panel, int[] positions)
    {
        using var host = Home();
        var names = new[] { "Error_Panel", "LoadingData_Panel", "Reward_Panel", "Gift_Panel", "Promote_Panel", "Signin_Panel", "Announcement_Panel", "Leaderboard_Panel" };
        Assert.All(names, n => Assert.NotNull(Manager(host).GetPanel(n)));
        var at = Manager(host).GetPanel(panel)!.Transform;
        // GetChild answers null for a missing child, so the exception can name the index at which
        // the walk stopped.
        foreach (var i in positions) at = at.GetChild(i) ?? throw new Xunit.Sdk.XunitException($"{panel} has no child {i} on the way to its label");
        Assert.NotNull(at.SceneObject.GetComponent<Label>());
    }

    [Fact]
    public void The_sound_switch_follows_the_mixer_and_the_rate_control_opens_the_store_page()
    {
        using var host = Home();
        host.PassHomeGreetings();
        var sound = host.Get<Toggle>("Canvas/Sound");
        Assert.True(sound.IsOn);
        host.ClickOrFail("Canvas/Sound");
        Assert.False(host.With(() => AudioManager.Instance!.isSoundOn()));
        // Loading Home again builds a new toggle, so it has to be looked up afresh; the variable
        // above still holds the one from the earlier visit.
        host.Load(BuildList.Home);
        Assert.False(host.Get<Toggle>("Canvas/Sound").IsOn, "the next visit shows the sound off");

        host.ClickOrFail("Canvas/Rate");
        // Waits for the address instead of checking at once, as the page need not open within the
        // click itself.
        Assert.True(host.RunUntil(() => ((LocalSystemServices)host.With(() => SystemServices.Current)).OpenedUrls.Contains(GameSettings.Current.GameLink)));
    }

    /// <summary>
    /// Each turn moves one card on from the first, so 0, 2 and 4 turns show the first, third and
    /// fifth card.
    /// </summary>
    [Theory]
    [InlineData(0, "https://store.velmora.example/app/velmora#story")]
    [InlineData(2, "https://store.velmora.example/app/velmora#versus-computer")]
    [InlineData(4, "https://store.velmora.example/app/velmora#leaderboard")]
    public void The_card_page_link_follows_the_card_on_show(int turns, string opened)
    {
        using var host = Home();
        host.PassHomeGreetings();
        for (var i = 0; i < turns; i++)
        {
            host.ClickOrFail("Canvas/Cards/Right");
            // A page move takes a little over half a second, so 0.6 lets it end before the next
            // click.
            host.AdvanceSeconds(0.6);
        }

        host.ClickOrFail("Canvas/More");
        host.ClickOrFail("Canvas/MoreItems/GetTheGame");
        Assert.Equal(opened, ((LocalSystemServices)host.With(() => SystemServices.Current)).OpenedUrls.Last());
    }

    /// <summary>
    /// 10012 hundredths are 100.12 s, which is 1 minute and 40.12 s. 359999 is the last value below
    /// a full hour.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00.00")]
    [InlineData(10012, "01:40.12")]
    [InlineData(359999, "59:59.99")]
    public void Board_scores_are_hundredths_shown_as_minutes_seconds_and_hundredths(long score, string shown) =>
        Assert.Equal(shown, LeaderboardView.FormatScore(score));
}
