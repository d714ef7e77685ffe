/*
 * Checks what happens between a crash and either a revive or a lost level: the offer with its
 * draining ring, paying by coins or by video, and the line set back on its trail. Most tests play
 * a level, steer or place the line into a wall, wait for the offer and then press one of its
 * buttons or call Revive. The run time must stand still while the offer is open, and the ring must
 * stop while a warning covers it. Wallet, ring and game clock are read before and after each step,
 * as a revive touches all of them.
 */
using System.Numerics;
using Velmora.Engine.UI;
using Velmora.Platform;
using Velmora.Progress;
using Velmora.Story;
using Velmora.Tests.Duel;
using Velmora.Tests.Online;
using static Velmora.Tests.Story.StoryDriver;

namespace Velmora.Tests.Story;

[Collection("Game")]
public class ReviveTests
{
    /// <summary>A level whose line has laid exactly <paramref name="points"/> trail points while turning, then crashed into a wall.</summary>
    private static GameTestHost CrashedAfter(int points)
    {
        var host = Open();
        host.PlayLevel();
        // A slight steady turn gives the trail points different headings, so a head set back to
        // the wrong point would show a wrong angle.
        host.Input.SetScripted("Horizontal", 0.25f);
        host.AdvanceUntil(() => host.Trail().points.Count == points, 20);
        host.Input.ReleaseScripted("Horizontal");
        // The line is halted before the crash is reported, so the step that follows can't lay
        // another point and spoil the exact count.
        host.Line().speed = 0;
        host.With(() => host.Line().StopLine(0));
        host.Advance();
        return host;
    }

    /// <summary>
    /// The head goes to point number count minus 20, but not below 0, and the points up to and
    /// including it stay. With 25 points that is index 5 and 6 points left; with 21, index 1 and 2
    /// left; with only 12 it stops at index 0 and 1 is left.
    /// </summary>
    [Theory]
    [InlineData(25, 5, 6)]
    [InlineData(21, 1, 2)]
    [InlineData(12, 0, 1)]
    public void A_revive_sets_the_head_twenty_points_back_with_the_heading_it_had_there(int points, int headOn, int left)
    {
        using var host = CrashedAfter(points);
        var trail = host.Trail();
        // Copies, because the revive shortens the trail's own list.
        var old = trail.points.ToArray();
        var history = host.Line().oldRotation.ToArray();

        host.With(() => host.Manager().Revive(20));
        Assert.Equal(left, trail.points.Count);
        // The points before the head must be untouched; the last one is compared on its own below,
        // since it has to match the head's position too.
        Assert.Equal(old[..(left - 1)], trail.points.Take(left - 1));
        var head = host.Line().Transform;
        Assert.Equal(old[headOn], new Vector2(head.Position.X, head.Position.Y));
        Assert.Equal(old[headOn], trail.points[^1]);
        // The heading is read 20 entries from the end of its own history, or from the first entry
        // when the history is shorter.
        Assert.Equal(history[Math.Max(history.Length - 20, 0)], head.Angle);
        // The history is read, never cut.
        Assert.Equal(history.Length, host.Line().oldRotation.Count);
        Assert.Equal(StoryModeManager.BeReady, host.ShownText(At.CountDown));
        Assert.True(host.Shown(At.Bar));
    }

    /// <summary>
    /// Each revive makes the line a ghost, with isVisible false, for 5 s. The second revive doesn't
    /// extend this: the period begun by the first still ends at its own time and makes the line
    /// visible again.
    /// </summary>
    [Fact]
    public void A_second_revive_within_five_seconds_ends_the_ghost_when_the_first_period_ends()
    {
        using var host = Open();
        host.PlayLevel();
        host.IntoRightWall(5);
        host.AdvanceUntil(() => host.Shown(At.Revive), 1);
        host.With(() => host.Manager().Revive(20));
        var first = host.Time.Time;
        host.WaitUntilRunning();
        // Puts the line beside the left wall, heading into it. The countdown takes about 3 s and
        // the crash at most 1 s more, so the second revive falls inside the first 5 s.
        host.Place(Left + 0.2f, 14, 90);
        host.AdvanceUntil(() => host.Shown(At.Revive), 1);
        host.With(() => host.Manager().Revive(20));
        var second = host.Time.Time;
        Assert.False(host.Line().isVisible);

        host.AdvanceUntil(() => host.Line().isVisible, 6);
        Assert.InRange(host.Time.Time - first, 5, 5.05);
        // Shows that the second ghost period was cut short, measured from its own start.
        Assert.True(host.Time.Time - second < 5);
    }

    /// <summary>
    /// The price is 50, so these are the two sides of the limit: 50 coins pay and leave 0, 49 pay
    /// nothing and bring the warning.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void The_coin_revive_takes_the_price_on_its_button_or_warns_with_the_way_to_the_shop(int wallet, bool revived)
    {
        using var host = Open();
        host.PlayLevel();
        host.AdvanceSeconds(1);
        MoneyManager.MoneyNumber = wallet;
        host.IntoRightWall(5);
        host.AdvanceUntil(() => host.Shown(At.Revive), 1);
        // Kept to show that neither paying nor being refused adds to the run time.
        var runTime = host.Manager().timeCounter;

        host.ClickOrFail(At.ReviveCoins);
        Assert.Equal(revived ? 0 : 49, MoneyManager.MoneyNumber);
        Assert.Equal(!revived, host.Shown(At.Revive));
        Assert.Equal(!revived, host.Shown(At.Warning));
        Assert.Equal(runTime, host.Manager().timeCounter);
        if (revived)
        {
            // Read back from the save file, so the payment is stored at once and not only held in
            // memory.
            Assert.Equal(0, host.With(SaveSystem.LoadData)!.money);
            Assert.Equal(StoryModeManager.BeReady, host.ShownText(At.CountDown));
            return;
        }

        Assert.Equal("Not Enough coins!\nBuy coins from the shop.", host.ShownText(At.WarningMessage));
        Assert.True(host.Shown(At.WarningShop));
        Assert.False(host.Shown(At.Bar));
        // The ring stops under the warning, so the offer can't run out while the player reads it;
        // closing the warning starts it again.
        Assert.True(CircularCountdown.Instance!.stop);

        host.ClickOrFail(At.WarningClose);
        Assert.False(host.Shown(At.Warning));
        Assert.False(host.Get(At.WarningShop).ActiveSelf);
        Assert.True(host.Shown(At.Bar));
        Assert.False(CircularCountdown.Instance!.stop);
        Assert.Contains("Close", host.PlayedSounds);
    }

    [Fact]
    public void A_price_that_is_not_a_number_only_clicks()
    {
        using var host = Open();
        host.PlayLevel();
        host.IntoRightWall(5);
        host.AdvanceUntil(() => host.Shown(At.Revive), 1);
        // The price is taken from the button's label at the click. A text that can't be read as a
        // number neither pays, revives nor warns.
        host.Get<Label>($"{At.ReviveCoins}/Price").Text = "fifty";
        var coins = MoneyManager.MoneyNumber;
        host.ClickOrFail(At.ReviveCoins);
        Assert.Equal(coins, MoneyManager.MoneyNumber);
        Assert.True(host.Shown(At.Revive));
        Assert.False(host.Shown(At.Warning));
    }

    [Fact]
    public void The_ring_drains_over_ten_seconds_then_closes_the_offer_and_the_level_is_lost()
    {
        using var host = Open();
        host.PlayLevel();
        host.IntoRightWall(5);
        host.AdvanceUntil(() => host.Shown(At.Revive), 1);
        var shown = host.Time.Time;
        var ring = host.Get<Image>("Canvas/Revive_Panel/Card/Ring/Fill");
        Assert.Equal("10", host.ShownText(At.ReviveCounter));
        // The ring is already about one hundredth down when the offer is first seen. The numbers
        // below fit a countdown from 9.9 that loses 0.1 every tenth of a second and is rounded up:
        // after 0.85 s 9.1 shows 10, after 0.95 s 9.0 shows 9.
        Assert.InRange(ring.FillAmount, 0.985f, 0.995f);

        // (seconds after the offer opened, the number shown)
        foreach (var (at, number) in new[] { (0.85, "10"), (0.95, "9"), (4.95, "5"), (9.85, "1"), (9.95, "0") })
        {
            // Advances to a time counted from the opening, not by a fixed amount, so step errors
            // don't add up over the five checks.
            host.AdvanceSeconds(shown + at - host.Time.Time);
            Assert.True(number == host.ShownText(At.ReviveCounter), $"at {at} s: {host.ShownText(At.ReviveCounter)}");
        }

        Assert.InRange(ring.FillAmount, 0f, 0.011f);
        // The counter reaches 0 slightly before the offer closes; the loss comes only at 10 s.
        Assert.False(host.Shown(At.Lose));
        host.AdvanceUntil(() => host.Shown(At.Lose), 0.2);
        Assert.InRange(host.Time.Time - shown, 10, 10.05);
        Assert.False(host.Shown(At.Revive));
        Assert.False(host.Shown(At.Bar));
    }

    [Fact]
    public void A_failed_video_warns_with_its_reason_freezes_the_ring_in_its_loading_cycle_and_closing_resumes_it()
    {
        using var host = Open();
        host.PlayLevel();
        host.AdvanceSeconds(1);
        // Makes the ad network refuse each request until it is set back below, so the video fails
        // without being shown.
        host.Network().Fill = AdFill.Never;
        host.IntoRightWall(5);
        host.AdvanceUntil(() => host.Shown(At.Revive), 1);
        host.AdvanceSeconds(4);
        var runTime = host.Manager().timeCounter;
        var coins = MoneyManager.MoneyNumber;

        host.ClickOrFail(At.ReviveVideo);
        host.Advance(2);
        Assert.True(host.Shown(At.Warning));
        Assert.Equal(LocalAdNetwork.NoFillText, host.ShownText(At.WarningMessage));
        Assert.False(host.Get(At.WarningShop).ActiveSelf);
        Assert.Equal(runTime, host.Manager().timeCounter);

        var counter = host.Get<Label>(At.ReviveCounter);
        var seen = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            host.AdvanceSeconds(0.1);
            // Samples every tenth of a second but keeps only changes, so the list holds the order
            // of the texts whatever time each one stays.
            if (seen.Count == 0 || seen[^1] != counter.Text) seen.Add(counter.Text);
        }

        Assert.Equal(CircularCountdown.LoadingFontSize, counter.FontSize);
        Assert.Contains("Loading", seen);
        // Each text must be followed by the next of the four, with the last going back to the
        // first. The cycle may be entered at any point.
        for (var i = 1; i < seen.Count; i++)
            Assert.Equal(CircularCountdown.LoadingTexts[(Array.IndexOf(CircularCountdown.LoadingTexts, seen[i - 1]) + 1) % 4], seen[i]);
        var left = CircularCountdown.Instance!.countdown;

        host.ClickOrFail(At.WarningClose);
        Assert.NotEqual(CircularCountdown.LoadingFontSize, counter.FontSize);
        host.AdvanceSeconds(0.25);
        // A quarter of a second takes 0.15 to 0.35 off the ring, so it goes on from where it was
        // frozen and doesn't start again at 10.
        Assert.InRange(CircularCountdown.Instance!.countdown, left - 0.35f, left - 0.15f);

        // The failed request left nothing subscribed: a later video revives once.
        host.Network().Fill = AdFill.Always;
        host.ClickOrFail(At.ReviveVideo);
        host.WatchToTheEnd();
        Assert.Equal(1, host.MemoryLog.Count("Revive video watched"));
        // This one entry is from the failed request above; the second request adds only the
        // "watched" entry.
        Assert.Equal(1, host.MemoryLog.Count("Revive video not shown"));
        Assert.Equal(coins, MoneyManager.MoneyNumber);
    }

    [Fact]
    public void A_watched_video_revives_without_paying_coins_and_the_next_crash_starts_a_full_ring()
    {
        using var host = Open();
        host.PlayLevel();
        host.IntoRightWall(5);
        host.AdvanceUntil(() => host.Shown(At.Revive), 1);
        host.AdvanceSeconds(3);
        var coins = MoneyManager.MoneyNumber;

        host.ClickOrFail(At.ReviveVideo);
        host.WatchToTheEnd();
        Assert.Equal(coins, MoneyManager.MoneyNumber);
        Assert.False(host.Shown(At.Revive));
        Assert.False(host.Line().isVisible);

        host.WaitUntilRunning();
        host.Place(Left + 0.2f, 14, 90);
        host.AdvanceUntil(() => host.Shown(At.Revive), 1);
        // Three seconds had drained from the first ring, so "10" shows that a new crash doesn't
        // carry on with the old count.
        Assert.Equal("10", host.ShownText(At.ReviveCounter));
        Assert.False(CircularCountdown.Instance!.stop);
        host.ClickOrFail(At.ReviveVideo);
        host.WatchToTheEnd();
        // Two videos, two entries: a handler left over from the first would have made it more.
        Assert.Equal(2, host.MemoryLog.Count("Revive video watched"));
        Assert.Equal(coins, MoneyManager.MoneyNumber);
    }
}
