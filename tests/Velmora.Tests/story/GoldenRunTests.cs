using Velmora.Story;

namespace Velmora.Tests.Story;

[Collection("Game")]
public class GoldenRunTests
{
    [Fact]
    public void A_straight_run_wins_the_stand_in_course_with_every_star()
    {
        using var replay = new StoryReplay(GameTestHost.NewDataFolder());
        var outcome = replay.Play(0, new float[2000]);
        Assert.True(outcome.Won, $"{outcome}");
        Assert.False(outcome.Crashed);
        Assert.Equal(3, outcome.Stars);
        Assert.Equal('3', StoryModeStarManager._starsLevels[0]);
        Assert.InRange(outcome.Time, 37f, 37.3f);
    }
}
