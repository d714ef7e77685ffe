/*
 * Plays rewarded videos on the local advert network and follows the coins, the notices and the
 * held scene. A request goes through the adManager or a test's own requester to the network, which
 * either shows a countdown overlay or reports a failure. While the overlay is up, the scene
 * beneath takes no input and stands still. Closing it early pays nothing, and watching to the end
 * pays a drawn amount. Most checks measure the balance against the coins of a first start, so they
 * rely on a fresh data folder.
 */
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Online;
using Velmora.Platform;
using Velmora.Progress;
using Velmora.Scenes;
using Velmora.Tests.Duel;

namespace Velmora.Tests.Online;

[Collection("Game")]
public class RewardedVideoTests
{
    /// <summary>
    /// The balance in a new data folder. Payouts are measured as the difference from it.
    /// </summary>
    private const int FirstStartCoins = 100;

    /// <summary>The home menu with its greetings answered, the welcome's sounds forgotten.</summary>
    private static GameTestHost MenuUp(string? settings = null, int seed = 1, string? folder = null)
    {
        var host = AdGame.Home(settings, seed, folder);
        // The greetings have to be answered first, since the sounds they play would otherwise mix
        // with those a test looks for.
        host.PlayedSounds.Clear();
        return host;
    }

    [Fact]
    public void A_coin_video_from_the_balance_plays_holds_the_menu_and_pays_what_the_notice_shows()
    {
        var folder = GameTestHost.NewDataFolder();
        // Declared outside the first run because the second run compares the saved balance with
        // it.
        int paid;
        using (var host = MenuUp(folder: folder))
        {
            var overlay = host.Get(AdGame.Overlay);
            Assert.False(overlay.ActiveInHierarchy);
            host.ClickOrFail(AdGame.Video);
            Assert.True(overlay.ActiveInHierarchy);
            Assert.Equal("reward in 5 s", host.ShownText(AdGame.Countdown));
            Assert.True(host.IsSceneHeld);
            Assert.True(host.Network().IsPaused, "the network heard the app pause");
            Assert.Contains("Click", host.PlayedSounds);

            host.AdvanceSeconds(2);
            // Two of the five seconds have passed, which leaves three.
            Assert.Equal("reward in 3 s", host.ShownText(AdGame.Countdown));
            // The menu beneath takes no input while the video shows.
            Assert.False(host.Click("Canvas/Menu/TwoPlayers", out var reason));
            Assert.Contains("held beneath an overlay", reason);
            // Nothing is paid in advance: the balance moves only after the video has been watched.
            Assert.Equal(FirstStartCoins, MoneyManager.MoneyNumber);

            host.WatchToTheEnd();
            Assert.False(host.IsSceneHeld);
            Assert.False(host.Network().IsPaused);
            paid = MoneyManager.MoneyNumber - FirstStartCoins;
            // CoinsBound is exclusive, so the largest payout is one below it.
            Assert.InRange(paid, adManager.MinCoins, adManager.CoinsBound - 1);
            Assert.True(host.Get(AdGame.RewardPanel).ActiveInHierarchy);
            Assert.Equal($"+{paid}", host.ShownText(AdGame.RewardAmount));
            // The leading space makes the whole number match: after a payout of 45 the text must
            // end in " 145", and a balance of 1145 would not pass.
            Assert.EndsWith($" {FirstStartCoins + paid}", host.ShownText(AdGame.Coins));
            Assert.Contains("Earn_Coin", host.PlayedSounds);
            Assert.True(host.MemoryLog.Contains($"Rewarded video: +{paid} coins"));

            host.ClickOrFail(AdGame.RewardOk);
            Assert.False(host.Get(AdGame.RewardPanel).ActiveInHierarchy);

            // The overlay and the service are kept across scene loads, one of each.
            var service = adManager.Instance;
            host.ClickOrFail("Canvas/Menu/TwoPlayers");
            Assert.Equal(BuildList.Duel, host.Scenes.ActiveSceneIndex);
            // The root list can still hold destroyed objects, so these are left out of the count.
            Assert.Same(overlay, Assert.Single(host.RootObjects, o => o.Name == AdGame.Overlay && !o.IsDestroyed));
            Assert.Same(service, adManager.Instance);
            // One more frame gives the new scene time to start, so that a second service brought
            // along by it would be counted.
            host.Advance();
            Assert.Single(host.RootObjects, o => o.Name == "adManager" && !o.IsDestroyed);
        }

        // The coins were saved.
        using var again = MenuUp(folder: folder);
        Assert.Equal(FirstStartCoins + paid, MoneyManager.MoneyNumber);
    }

    [Fact]
    public void Coin_rewards_stay_within_30_to_79_over_many_runs_and_are_drawn_not_fixed()
    {
        var amounts = new List<int>();
        // Each seed gets a host of its own, so the balance starts at 100 again and the amounts are
        // independent.
        for (var seed = 1; seed <= 12; seed++)
        {
            using var host = MenuUp(seed: seed);
            host.ClickOrFail(AdGame.Video);
            host.WatchToTheEnd();
            var paid = MoneyManager.MoneyNumber - FirstStartCoins;
            Assert.True(paid is >= 30 and <= 79, $"seed {seed} paid {paid}");
            Assert.Equal($"+{paid}", host.ShownText(AdGame.RewardAmount));
            amounts.Add(paid);
        }

        // Two seeds may draw the same amount, so more than three different values in twelve is
        // enough to rule out a fixed reward.
        Assert.True(amounts.Distinct().Count() > 3, $"amounts drawn: {string.Join(", ", amounts)}");
    }

    /// <summary>
    /// Both ways out of the video must behave alike, so they share every check after the branch.
    /// </summary>
    [Theory]
    [InlineData("by the close control")]
    [InlineData("by Escape")]
    public void A_video_left_early_pays_nothing_and_a_later_one_pays_once(string how)
    {
        using var host = MenuUp();
        host.ClickOrFail(AdGame.Video);
        host.AdvanceSeconds(2);
        if (how == "by Escape")
        {
            // The key is set just before the frame that reads it. The hook is taken off again so
            // that Escape does not close the second video too.
            host.BeforeFrame += PressEscape;
            host.Advance();
            host.BeforeFrame -= PressEscape;
        }
        else
        {
            host.ClickOrFail(AdGame.Close);
        }

        Assert.False(host.Get(AdGame.Overlay).ActiveInHierarchy);
        Assert.False(host.IsSceneHeld);
        // Two seconds had been watched, so six more go well past the point where the five-second
        // reward would have come.
        host.AdvanceSeconds(6);
        Assert.Equal(FirstStartCoins, MoneyManager.MoneyNumber);
        Assert.DoesNotContain("Earn_Coin", host.PlayedSounds);
        Assert.False(host.Get(AdGame.RewardPanel).ActiveInHierarchy);
        // Leaving early counts as neither a reward nor a failure, so neither notice opens.
        Assert.False(host.Get(AdGame.FailedPanel).ActiveInHierarchy);
        Assert.True(host.MemoryLog.Contains("rewarded video left early"));

        // The pair stayed subscribed; asking again does not subscribe it twice.
        host.ClickOrFail(AdGame.Video);
        host.WatchToTheEnd();
        // The extra second gives a second payout, from a doubled subscription, time to show up.
        host.AdvanceSeconds(1);
        Assert.Equal(1, host.MemoryLog.Count("Rewarded video: +"));
        Assert.InRange(MoneyManager.MoneyNumber - FirstStartCoins, 30, 79);
        Assert.Equal(1, host.PlayedSounds.Count(s => s == "Earn_Coin"));

        static void PressEscape(Engine.Hosting.HeadlessHost h) => h.Input.State.SetKey(Engine.Input.Key.Escape, true);
    }

    /// <summary>
    /// The word "never" and the number 0 both mean that no advert is found. Adverts switched off
    /// have a message of their own.
    /// </summary>
    [Theory]
    [InlineData("""{"adFill": "never"}""", LocalAdNetwork.NoFillText)]
    [InlineData("""{"adFill": 0}""", LocalAdNetwork.NoFillText)]
    [InlineData("""{"ads": "off"}""", LocalAdNetwork.SwitchedOffText)]
    public void A_video_that_cannot_be_shown_pays_nothing_and_the_menu_says_why(string settings, string description)
    {
        using var host = MenuUp(settings);
        host.ClickOrFail(AdGame.Video);
        // No video is shown, so the scene must not be held even in the moment before the failure
        // notice appears.
        Assert.False(host.IsSceneHeld);
        host.Advance();
        Assert.True(host.Get(AdGame.FailedPanel).ActiveInHierarchy);
        Assert.Equal(description, host.ShownText(AdGame.FailedMessage));
        Assert.Contains("Alert", host.PlayedSounds);
        host.AdvanceSeconds(6);
        Assert.Equal(FirstStartCoins, MoneyManager.MoneyNumber);
        Assert.DoesNotContain("Earn_Coin", host.PlayedSounds);
        // The overlay may not exist at all when no video was ever shown, which counts as not
        // showing.
        Assert.False(host.Find(AdGame.Overlay)?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void Each_reward_and_failure_reaches_only_the_pair_that_asked_and_that_pair_is_removed()
    {
        using var host = MenuUp();
        var network = host.Network();
        // Both requesters write to this one list, so an answer that reached the wrong one, or
        // both, would be seen in it.
        var heardSoFar = new List<string>();
        var shop = new Requester("shop", heardSoFar);
        var revive = new Requester("revive", heardSoFar);
        // The running balance. It moves on after each step, so a payout is measured against the
        // step before and not against the first start.
        var coins = FirstStartCoins;

        // Each step: who asks, the fill, what the other requesters hear, and whether the advert
        // service paid or showed its failure. Each pair's handlers go together, after a reward or a failure.
        var none = Array.Empty<string>();
        (string Asks, AdFill Fill, string[] Heard, bool Paid, bool CoinVideoFailed)[] steps =
        [
            ("revive", AdFill.Always, ["revive rewarded"], false, false),
            ("shop", AdFill.Always, ["shop rewarded"], false, false),
            ("adManager", AdFill.Always, none, true, false),
            // The revive's and the advert service's failure handlers went with their rewards: only the shop hears this.
            ("shop", AdFill.Never, [$"shop failed: {LocalAdNetwork.NoFillText}"], false, false),
            ("adManager", AdFill.Never, none, false, true),
            // The advert service's pair went with its failure, the shop's with its own.
            ("revive", AdFill.Never, [$"revive failed: {LocalAdNetwork.NoFillText}"], false, false),
            ("revive", AdFill.Always, ["revive rewarded"], false, false),
        ];
        foreach (var (asks, fill, heard, paid, coinVideoFailed) in steps)
        {
            // Emptied for each step, so that the comparison covers only what this request caused.
            heardSoFar.Clear();
            // The fill has to be set before the request, because it decides whether a video or a
            // failure follows.
            network.Fill = fill;
            host.With(() =>
            {
                switch (asks)
                {
                    case "revive": revive.Ask(network); break;
                    case "shop": shop.Ask(network); break;
                    default: adManager.Instance!.PlayRewardedAd(); break;
                }
            });
            // A filled request has a video to sit through. An unfilled one only needs frames for
            // its failure to be delivered.
            if (network.IsShowingVideo) host.WatchToTheEnd();
            else host.Advance(2);

            var label = $"after {asks} asked with fill {fill}";
            Assert.True(heard.SequenceEqual(heardSoFar), $"{label}: heard {string.Join(", ", heardSoFar)}");
            var balance = MoneyManager.MoneyNumber;
            // An unpaid step must leave the balance exactly as it was, so a reward sent to the
            // advert service by mistake fails here.
            Assert.True(paid ? balance - coins is >= 30 and <= 79 : balance == coins, $"{label}: balance {coins} → {balance}");
            Assert.True(host.Get(AdGame.FailedPanel).ActiveInHierarchy == coinVideoFailed, $"{label}: the coin video's failure notice");
            coins = balance;
            // Closes the notice of this step; left open, it would look like a failure in the next
            // one.
            host.With(() => host.Get<Velmora.Shell.HomeManager>("Canvas").CloseVideoPanels());
            host.Advance();
        }
    }

    [Fact]
    public void Nothing_of_a_duel_advances_beneath_a_video_and_it_goes_on_once_the_video_ends()
    {
        // Goes straight to a duel against the computer, without passing the home menu.
        using var host = AdGame.Create();
        host.Load(DuelDriver.VsComputer);
        host.ChooseArena();
        var countdown = host.Get<CountDown>(DuelDriver.At.Counter);
        Assert.True(host.AdvanceUntil(() => host.Active(DuelDriver.At.Countdown), 5), "the countdown starts");
        host.AdvanceSeconds(1);

        // During the countdown: its clock stands still and the race does not begin.
        var left = countdown.currentTime;
        var counter = host.Shown(DuelDriver.At.Counter);
        host.With(() => adManager.Instance!.PlayRewardedAd());
        // Three seconds is less than the video's length, so it is still running when the countdown
        // is compared.
        host.AdvanceSeconds(3);
        Assert.Equal(left, countdown.currentTime);
        Assert.Equal(counter, host.Shown(DuelDriver.At.Counter));
        Assert.False(host.Get("Line1").ActiveSelf);
        host.ClickOrFail(AdGame.Close);
        host.AdvanceSeconds(0.5);
        // The clock counts down, so a smaller value shows that it runs again.
        Assert.True(countdown.currentTime < left, "the countdown goes on");

        // During the race: heads, trails, the computer and the physics all wait for the whole video.
        host.KickOff();
        host.AdvanceSeconds(0.5);
        var head1 = host.Head1().Transform.Position;
        var head2 = host.Head2().Transform.Position;
        var points = host.Tail1().points.Count;
        host.With(() => adManager.Instance!.PlayRewardedAd());
        // The frame puts the overlay in place before the step count is taken.
        host.Advance();
        var steps = host.Time.FixedStepCount;
        // Stops short of the video's five seconds, so the positions are compared while it still
        // shows.
        host.AdvanceSeconds(4.5);
        Assert.True(host.Time.FixedStepCount > steps, "fixed steps still tick for the overlay");
        // Compared for exact equality: even one step of movement beneath the video would fail.
        Assert.Equal(head1, host.Head1().Transform.Position);
        Assert.Equal(head2, host.Head2().Transform.Position);
        Assert.Equal(points, host.Tail1().points.Count);
        host.WatchToTheEnd();
        // The video closed during the countdown paid nothing, so the whole difference comes from
        // this one.
        Assert.InRange(MoneyManager.MoneyNumber - FirstStartCoins, 30, 79);
        host.AdvanceSeconds(0.2);
        Assert.NotEqual(head1, host.Head1().Transform.Position);
        Assert.True(host.Tail1().points.Count > points, "the trail grows again");
    }
}
