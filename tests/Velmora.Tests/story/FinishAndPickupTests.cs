/*
 * Plays a level in the story scene and checks what the finish, coins, stars and crashes do to the
 * line, the panels and the stored data. Each test opens its own host, starts the level with
 * PlayLevel, sets the head down just before the thing it should meet and advances game time until
 * the effect shows. The wallet and the stars are read through static members, so the tests share
 * the "Game" collection, whose tests xUnit does not run in parallel with each other.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Story;
using Velmora.Tests.Duel;
using static Velmora.Tests.Story.StoryDriver;

namespace Velmora.Tests.Story;

[Collection("Game")]
public class FinishAndPickupTests
{
    /// <summary>
    /// Preference holding the best time of the first level, the same one that is entry 0 of
    /// timeLevels in the save.
    /// </summary>
    private const string Key = "time_level_0";

    /// <summary>
    /// Throws when there is no save, so a test fails with a clear message instead of a null
    /// reference.
    /// </summary>
    private static PlayerNewData Saved(GameTestHost host) => host.With(SaveSystem.LoadData) ?? throw new Xunit.Sdk.XunitException("No save file.");

    /// <summary>A running level with the run time held at <paramref name="time"/>, the head just below the finish.</summary>
    private static void FinishWith(GameTestHost host, float time)
    {
        var manager = host.Manager();
        // The counter is stopped before the time is set; otherwise it would run on during the
        // approach and the stored time would not equal the given one. At 2 units a second the 0.4
        // units to the exit condition take about 0.2 s.
        manager.isTimeCounterActive = false;
        manager.timeCounter = time;
        host.Place(0, FinishY - 0.3f);
        host.AdvanceUntil(() => host.Line().Transform.Position.Y > FinishY + 0.1f, 1);
    }

    /// <summary>
    /// A stored -1 counts as no time yet, the same as a missing key. An equal time is no
    /// improvement: 30 against 30 leaves the value alone and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(null, 30f, 30f)]
    [InlineData(-1f, 30f, 30f)]
    [InlineData(40f, 30f, 30f)]
    [InlineData(30f, 30f, 30f)]
    [InlineData(20f, 30f, 20f)]
    public void A_finish_stores_the_time_only_when_it_is_the_first_or_strictly_better(float? stored, float run, float expected)
    {
        using var host = Open();
        if (stored is { } s) host.Preferences.SetFloat(Key, s);
        host.PlayLevel();
        FinishWith(host, run);
        // The fallback of -2 differs from each stored or expected value, so a key that was never
        // written cannot pass.
        Assert.Equal(expected, host.Preferences.GetFloat(Key, -2f));
        var improved = stored is null || stored == -1f || run < stored;
        Assert.Equal(improved, host.MemoryLog.Contains("New best time"));
        if (improved) Assert.Equal(run, Saved(host).timeLevels![0]);
    }

    [Fact]
    public void The_win_screen_comes_half_a_second_after_the_finish_and_the_line_stands_after_a_fifth()
    {
        using var host = Open();
        host.PlayLevel();
        host.Place(0, FinishY - 0.2f);
        host.AdvanceUntil(() => host.Count("Win") == 1, 1);
        // Taken at the end of the advance that first sees the win, so the ranges below leave 0.05
        // s of slack above the nominal 0.2 and 0.5 s.
        var finish = host.Time.Time;
        Assert.Equal(2f, host.Line().speed);
        Assert.False(host.Manager().isTimeCounterActive);
        Assert.Equal(Course.Name, host.ShownText("Canvas/Win_Panel/Card/LevelName"));

        host.AdvanceUntil(() => host.Line().speed == 0, 1);
        Assert.InRange(host.Time.Time - finish, 0.2, 0.25);
        // Between the stop and the win panel there is a gap of about 0.3 s in which the running
        // level's bar is still up.
        Assert.False(host.Shown(At.Win));
        Assert.True(host.Shown(At.Bar));
        host.AdvanceUntil(() => host.Shown(At.Win), 1);
        Assert.InRange(host.Time.Time - finish, 0.5, 0.55);
        Assert.False(host.Shown(At.Bar));
        Assert.False(host.Shown(At.Revive));
    }

    [Fact]
    public void An_obstacle_touched_in_the_run_on_past_the_finish_is_still_a_crash()
    {
        using var host = Open();
        host.PlayLevel();
        host.Place(0, FinishY - 0.1f);
        host.AdvanceUntil(() => host.Count("Win") == 1, 1);
        // Straight into the right wall, 0.1 units away.
        host.Place(Right - 0.15f, FinishY + 0.05f, 270);
        // The wall has to be reached within the fifth of a second that the line runs on after the
        // finish; later it would be standing and the touch would not count.
        host.AdvanceUntil(() => host.Count("Collision") == 1, 0.2);
        Assert.Equal(1, host.Count("Collision"));
        var crash = host.Time.Time;
        host.AdvanceUntil(() => host.Shown(At.Revive), 1);
        Assert.InRange(host.Time.Time - crash, 0.2, 0.25);
        // By now more than 0.7 s have passed since the finish, so the win panel was due; the crash
        // and its revive panel do not cancel it.
        host.AdvanceSeconds(0.5);
        Assert.True(host.Shown(At.Win));
    }

    [Fact]
    public void Coins_reach_the_wallet_and_the_save_at_once_and_stay_after_the_level_is_lost()
    {
        using var host = Open();
        // The wallet may already hold coins, so the checks compare with this starting amount,
        // while the level's own counter starts from zero.
        var before = MoneyManager.MoneyNumber;
        host.PlayLevel();
        foreach (var coin in Course.Coins.Take(3))
        {
            host.Below(coin);
            // At 2 units a second this is 0.3 units of travel, enough to run up into the coin from
            // below.
            host.AdvanceSeconds(0.15);
        }

        Assert.Equal(3, host.Count("Coin"));
        Assert.Equal("3", host.ShownText(At.Coins));
        Assert.Equal(before + 3, MoneyManager.MoneyNumber);
        Assert.Equal(before + 3, Saved(host).money);
        Assert.False(host.Get("Levels/Level 1/Coins/Coin 1").ActiveSelf);

        host.IntoRightWall(45);
        // The revive offer is left unanswered here, and the lose panel follows by itself.
        host.AdvanceUntil(() => host.Shown(At.Lose), 12);
        Assert.Equal("3", host.ShownText("Canvas/Lose_Panel/Card/LevelCoins/Amount"));
        Assert.Equal((before + 3).ToString(), host.ShownText("Canvas/Lose_Panel/Card/TotalCoins/Amount"));
        Assert.Equal(0f, host.Manager().timeCounter);
        Assert.Equal(before + 3, Saved(host).money);
    }

    [Fact]
    public void A_star_counts_once_lights_its_slots_and_the_stars_before_a_revive_still_count_at_the_finish()
    {
        using var host = Open();
        host.PlayLevel();
        host.Below(Course.Stars[0]);
        host.AdvanceSeconds(0.3);
        Assert.Equal(1, StoryModeStarManager.Instance!.GetStars());
        Assert.True(host.Get("Canvas/UI_Panel/Stars/Marks/Star1").ActiveSelf);
        Assert.False(host.Get("Canvas/UI_Panel/Stars/Marks/Star2").ActiveSelf);
        Assert.True(host.Get("Canvas/Pause_Panel/Stars/Marks/Star1").ActiveSelf);

        host.Below(Course.Stars[1]);
        host.AdvanceSeconds(0.3);
        host.IntoRightWall(45);
        host.AdvanceUntil(() => host.Shown(At.Revive), 1);
        host.With(() => host.Manager().Revive(StoryModeManager.ReviveBack));
        host.WaitUntilRunning();
        // As a ghost, back over the place of the first star: it is gone and counts no more.
        host.Below(Course.Stars[0]);
        host.AdvanceSeconds(0.4);
        // Two stars were taken before the crash; passing the first one's place again must leave
        // both this count and the manager's at two.
        Assert.Equal(2, host.Count("Star"));
        Assert.Equal(2, StoryModeStarManager.Instance!.GetStars());

        host.Below(Course.Stars[2]);
        host.AdvanceSeconds(0.3);
        host.Place(0, FinishY - 0.2f);
        host.AdvanceUntil(() => host.Shown(At.Win), 2);
        // The stars of each level are kept as one digit character in a string, so the comparison
        // is with '3' and not the number 3.
        Assert.Equal('3', StoryModeStarManager._starsLevels[0]);
        Assert.Equal(3, StoryModeStarManager.Stars);
        Assert.All(new[] { 1, 2, 3 }, k => Assert.True(host.Get($"Canvas/Win_Panel/Card/Stars/Marks/Star{k}").ActiveSelf));
    }

    [Fact]
    public void A_second_obstacle_in_the_same_frame_repeats_the_crash_and_a_standing_line_ignores_more()
    {
        using var host = Open();
        host.PlayLevel();
        // Into the corner where the first block meets the left wall: two obstacles at once.
        var block = Course.Blocks[0];
        // Checks the layout the test relies on: only if the block's left edge lies on the wall is
        // there a corner where one step can touch both.
        Assert.Equal(Left, block.Centre.X - block.Size.X / 2, 0.01f);
        host.Place(Left + 0.06f, block.Centre.Y - block.Size.Y / 2 - 0.06f);
        host.Step();
        Assert.Equal(2, host.Count("Collision"));
        host.AdvanceSeconds(0.5);
        Assert.Equal(0f, host.Line().speed);
        Assert.True(host.Shown(At.Revive));

        // The line has speed 0 after the crash, so setting it against another wall must leave the
        // count at two.
        host.Place(Right - 0.05f, 5, 270);
        host.AdvanceSeconds(0.3);
        Assert.Equal(2, host.Count("Collision"));
    }

    [Fact]
    public void A_ghost_passes_through_trails_but_not_obstacles_and_is_solid_again_after_five_seconds()
    {
        using var host = Open();
        // Two seconds of running lay a trail of about 4 units along x = 0, which the ghost crosses
        // further down.
        host.PlayLevel();
        // A loop: the line runs up, then turns right round on itself.
        host.AdvanceSeconds(2);
        host.IntoRightWall(6);
        host.AdvanceUntil(() => host.Shown(At.Revive), 1);
        host.With(() => host.Manager().Revive(StoryModeManager.ReviveBack));
        Assert.False(host.Line().isVisible);
        Assert.Equal(0.5f, host.Get<Engine.Rendering.SpriteRenderer>("Player/Head").Color.A);
        host.WaitUntilRunning();

        // Across its own trail at x = 0: nothing happens.
        host.Place(0.3f, 2, 90);
        // Travels 0.8 units to the left, from x = 0.3 to about -0.5, so the head passes right over
        // the trail. The one collision counted is the crash before the revive.
        host.AdvanceSeconds(0.4);
        Assert.Equal(1, host.Count("Collision"));
        Assert.True(host.Line().speed > 0);

        // A wall still stops a ghost.
        host.Place(Left + 0.2f, 2, 90);
        host.AdvanceSeconds(0.3);
        Assert.Equal(2, host.Count("Collision"));

        // The ghost state ends on time even though the line has crashed again meanwhile.
        host.AdvanceSeconds(2.5);
        Assert.True(host.Line().isVisible);
        Assert.Equal(1f, host.Get<Engine.Rendering.SpriteRenderer>("Player/Head").Color.A);
    }
}
