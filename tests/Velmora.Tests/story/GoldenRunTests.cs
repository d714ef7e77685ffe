/*
 * Plays the recorded steering of the levels through the real story scene with StoryReplay and
 * checks the win, the stars, the stored times and the leaderboard post. The first test also feeds
 * the same steering to the StandInHead of CourseRun and demands the same finish, which ties the
 * simple head to the real line. The second plays all levels in one replay, where order matters
 * because each win has to unlock the next.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Storage;
using Velmora.Story;

namespace Velmora.Tests.Story;

[Collection("Game")]
public class GoldenRunTests
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(0, LevelCourses.Count));

    /// <summary>Each level's recorded steering, played through the real story scene, wins it with every star.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_recorded_run_wins_the_level_with_every_star(int level)
    {
        using var replay = new StoryReplay(GameTestHost.NewDataFolder());
        var outcome = replay.Play(level, GoldenSteering.For(level));
        Assert.True(outcome.Won, $"level {level + 1}: {outcome}");
        Assert.False(outcome.Crashed, $"level {level + 1}: {outcome}");
        Assert.Equal(3, outcome.Stars);
        Assert.Equal('3', StoryModeStarManager._starsLevels[level]);
        // The fallback of -1 makes the check fail if no best time was stored.
        Assert.Equal(outcome.Time, replay.Host.Preferences.GetFloat(StoryModeTimeCounterManager.TimeKey(level), -1));

        // The recording was made with a head that moves as the story line must: the real line
        // crosses the finish at the same step, in the same place.
        var (host, head, _) = CourseRun.Start(LevelCourses.LoadAll().Courses[level], level);
        using (host)
        {
            var steer = GoldenSteering.For(level);
            // Past the end of the recording the head goes straight on.
            head.Steer = (_, step) => step < steer.Length ? steer[step] : 0f;
            CourseRun.RunToFinish(host, head);
        }

        Assert.Equal(head.FinishedAtStep, outcome.FinishStep);
        // FinishedAtStep is the number of steps made and Positions gains one entry per step, so
        // the place after step n is at n - 1.
        var expected = head.Positions[head.FinishedAtStep!.Value - 1];
        Assert.True(Vector2.Distance(expected, outcome.FinishPosition) < 1e-3f, $"level {level + 1}: the line crossed at {outcome.FinishPosition}, the recording at {expected}");
    }

    [Fact]
    public void The_ten_runs_in_order_unlock_each_next_level_and_post_the_total_of_the_best_times()
    {
        using var replay = new StoryReplay(GameTestHost.NewDataFolder(), unlockAll: false);
        var total = 0f;
        for (var level = 0; level < LevelCourses.Count; level++)
        {
            var outcome = replay.Play(level, GoldenSteering.For(level));
            Assert.True(outcome.Won, $"level {level + 1}: {outcome}");
            total += outcome.Time;
        }

        Assert.Equal(30, StoryModeStarManager.Stars);
        Assert.Equal("3333333333", StoryModeStarManager._starsLevels);
        // The total is posted in whole hundredths of a second, cut and not rounded: 123.456 s
        // becomes 123456 thousandths, then 12345.
        Assert.True(replay.Host.MemoryLog.Contains($"Story leaderboard: posting {(int)MathF.Floor(total * 1000f) / 10}"));
        Assert.Equal(1, replay.Host.MemoryLog.Count("Story leaderboard: posting"));
    }
}
