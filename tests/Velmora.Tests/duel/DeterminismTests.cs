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
    /// <summary>
    /// <see cref="TrailHash"/> of the match seed 7 plays. Any intended change of movement, physics
    /// or the computer's play changes it legitimately (so may another platform's float maths); then
    /// re-derive it by running this test and copying the hash its failure message prints.
    /// </summary>
    private const ulong GoldenHash = 0xA8A3D5B35EBE139CUL;

    private static (int Score1, int Score2, long Frames, ulong Hash) PlayMatch(int seed)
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

        var hash = TrailHash([host.Tail1().points, host.Tail2().points], Head.scorePlayer1, Head.scorePlayer2);
        return (Head.scorePlayer1, Head.scorePlayer2, host.Time.FrameCount, hash);
    }

    /// <summary>
    /// FNV-1a 64 over each trail's point count and the bits of every x and y, then the scores: the
    /// same in every process, unlike <see cref="HashCode"/>, so it can be kept as a constant.
    /// </summary>
    private static ulong TrailHash(IEnumerable<IReadOnlyList<System.Numerics.Vector2>> trails, int score1, int score2)
    {
        var hash = 14695981039346656037UL;
        void Add(int value)
        {
            for (var i = 0; i < 4; i++)
            {
                hash ^= (byte)(value >> (8 * i));
                hash *= 1099511628211UL;
            }
        }

        foreach (var trail in trails)
        {
            Add(trail.Count);
            foreach (var p in trail)
            {
                Add(BitConverter.SingleToInt32Bits(p.X));
                Add(BitConverter.SingleToInt32Bits(p.Y));
            }
        }

        Add(score1);
        Add(score2);
        return hash;
    }

    [Fact]
    public void The_same_seed_plays_the_same_match()
    {
        var first = PlayMatch(7);
        Assert.Equal(first, PlayMatch(7));
        Assert.True(first.Score1 == 3 || first.Score2 == 3, $"no winner: {first}");
        Assert.True(first.Hash == GoldenHash, $"the match changed: hash 0x{first.Hash:X16}, kept 0x{GoldenHash:X16} ({first})");
        Assert.NotEqual(first, PlayMatch(8));
    }
}
