using Velmora.Duel;

namespace Velmora.Tests.Duel;

/// <summary>
/// A whole scripted match against the computer, player 1 on a seeded random axis: the same seed
/// must give the same match to the last trail point. One test that catches many regressions in the
/// frame order, the fixed step, contacts, rays and the computer's random wandering.
/// </summary>
[Collection("Game")]
public class DeterminismTests
{
    private static (int Score1, int Score2, long Frames, int Hash) PlayMatch(int seed)
    {
        using var host = new GameTestHost(seed);
        var steering = new Random(seed);
        var nextChange = 0.0;
        host.BeforeFrame += h =>
        {
            if (h.Time.Time < nextChange) return;
            h.Input.SetScripted("Horizontal", (float)(steering.NextDouble() * 2 - 1));
            nextChange = h.Time.Time + 0.1 + steering.NextDouble() * 0.5;
        };
        host.Load(3);
        host.ChooseArena(1);
        Assert.True(host.AdvanceUntil(() => host.Find("Canvas/WinPanel")?.ActiveSelf == true, 600), "the match never ended");

        var hash = new HashCode();
        foreach (var tail in new[] { host.Tail1(), host.Tail2() })
            foreach (var p in tail.points)
                hash.Add(p);
        return (Head.scorePlayer1, Head.scorePlayer2, host.Time.FrameCount, hash.ToHashCode());
    }

    [Fact]
    public void The_same_seed_plays_the_same_match()
    {
        var first = PlayMatch(7);
        Assert.Equal(first, PlayMatch(7));
        Assert.True(first.Score1 == 3 || first.Score2 == 3, $"no winner: {first}");
        Assert.NotEqual(first, PlayMatch(8));
    }
}
