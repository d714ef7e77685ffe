/*
 * Checks the score that StoryModeLeaderboard.PostScore builds from the ten best times held in
 * Preferences. A theory row stores its times under TimeKey(level), posts, advances a frame and
 * compares host.FileScores() with what it expects. A second test covers a later copy of the
 * component and a post made once the controller is destroyed. Both go through the static Instance,
 * and the "Game" collection keeps xUnit from running them in parallel with its other tests.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Storage;
using Velmora.Story;
using Velmora.Tests.Online;

namespace Velmora.Tests.Story;

[Collection("Game")]
public class StoryModeLeaderboardTests
{
    private const float Missing = float.NaN; // no preference at all for that level

    private static float[] Ten(float time) => Enumerable.Repeat(time, 10).ToArray();

    /// <summary>
    /// Changes the given array in place and returns it for chaining; other rows are not affected,
    /// because Ten builds a new array at each call.
    /// </summary>
    private static float[] With(float[] times, int level, float time)
    {
        times[level] = time;
        return times;
    }

    private static float[] OnlyTenth(float time) => With(Ten(Missing), 9, time);

    public static TheoryData<string, float[], long?> Sums => new()
    {
        { "ten of 10.5 s", Ten(10.5f), 10500 },
        { "nine of 10 s and one of 10.125 s", With(Ten(10f), 9, 10.125f), 10012 },
        { "tenth level missing", With(Ten(10f), 9, Missing), null },
        { "tenth level at 0", With(Ten(10f), 9, 0f), null },
        { "tenth level not finished (-1)", With(Ten(10f), 9, -1f), null },
        // Unfinished levels before it add nothing, whether -1 or absent.
        { "only the tenth level, 83.456 s: hundredths cut, not rounded", OnlyTenth(83.456f), 8345 },
        { "levels 0-8 at -1", With(Ten(-1f), 9, 20.5f), 2050 },
        // The product is taken in single precision: 100.13f × 1000 rounds up to 100130 exactly.
        { "a total of 100.13 s in single precision", OnlyTenth(100.13f), 10013 },
        { "ten of 0.1 s", Ten(0.1f), 100 },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void The_score_is_the_ten_best_times_in_hundredths_posted_once_the_tenth_level_has_a_time(string row, float[] times, long? posted)
    {
        using var host = AdGame.Home();
        var board = host.With(() => new SceneObject(host, "StoryModeLeaderboard").AddComponent<StoryModeLeaderboard>());
        host.Advance();
        host.With(() =>
        {
            // NaN writes nothing, so the key stays absent, while 0 and -1 are stored as they are.
            for (var level = 0; level < times.Length; level++)
                if (!float.IsNaN(times[level])) Preferences.SetFloat(StoryModeTimeCounterManager.TimeKey(level), times[level]);
            Assert.Same(board, StoryModeLeaderboard.Instance);
            StoryModeLeaderboard.Instance!.PostScore();
        });
        host.Advance();
        // A null expectation becomes an empty list, so one comparison covers both outcomes:
        // nothing posted, or exactly one score of that value.
        Assert.True((posted is { } score ? [score] : Array.Empty<long>()).SequenceEqual(host.FileScores()), $"{row}: posted {string.Join(", ", host.FileScores())}");
    }

    [Fact]
    public void Without_a_live_controller_the_score_is_logged_not_posted_and_a_second_copy_does_not_take_over()
    {
        using var host = AdGame.Home();
        var (first, second) = host.With(() => (
            new SceneObject(host, "StoryModeLeaderboard").AddComponent<StoryModeLeaderboard>(),
            new SceneObject(host, "StoryModeLeaderboard2").AddComponent<StoryModeLeaderboard>()));
        host.Advance();
        Assert.Same(first, StoryModeLeaderboard.Instance);
        Assert.False(second.SceneObject.IsDestroyed, "a later copy stays, unregistered");

        host.Controller().SceneObject.Destroy();
        host.Advance();
        host.With(() =>
        {
            // Ten times 10 s make 100 s, or 10000 hundredths, the number the warning must carry.
            // The tenth level has a time, so it is the missing controller that stops the post.
            for (var level = 0; level < 10; level++) Preferences.SetFloat(StoryModeTimeCounterManager.TimeKey(level), 10f);
            first.PostScore();
        });
        host.Advance();
        Assert.Empty(host.FileScores());
        Assert.True(host.MemoryLog.Contains("score 10000 not posted", LogLevel.Warning));
    }
}
