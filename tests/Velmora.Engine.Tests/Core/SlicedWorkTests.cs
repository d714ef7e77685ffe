/*
 * Checks that work posted in slices runs in order and stops for the frame once its time budget is
 * used up. Time comes from a fake clock that only the pieces themselves move forward, so the
 * counts do not depend on the speed of the machine.
 */
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Core;

/// <summary>Frame-thread work spread over frames so that none goes over its budget.</summary>
public class SlicedWorkTests
{
    /// <summary>
    /// The budget is compared before each further piece. With cost 2 and budget 5 the clock reads
    /// 2, 4, then 6, so three pieces run; with cost 5 and budget 10 it reads 10 after two and
    /// stops.
    /// </summary>
    [Theory]
    [InlineData("cheap pieces share a frame", 7, 2, 5, new[] { 3, 3, 1 })]
    [InlineData("a piece over the budget still runs, one a frame", 3, 10, 5, new[] { 1, 1, 1 })]
    [InlineData("pieces that fill the budget exactly", 4, 5, 10, new[] { 2, 2 })]
    public void Each_frame_runs_pieces_in_order_until_the_budget_is_spent(string why, int pieces, int cost, int budget, int[] perFrame)
    {
        using var host = new TestHost();
        var clock = TimeSpan.Zero;
        var ran = new List<(int Piece, long Frame)>();
        host.PostInSlices(Enumerable.Range(0, pieces).Select(i => (Action)(() =>
        {
            ran.Add((i, host.Time.FrameCount));
            clock += TimeSpan.FromMilliseconds(cost);
        })), TimeSpan.FromMilliseconds(budget), () => clock);

        // Two frames more than needed, so that a piece run late would show up as an extra group.
        for (var frame = 0; frame < perFrame.Length + 2; frame++) host.Advance();

        Assert.True(Enumerable.Range(0, pieces).SequenceEqual(ran.Select(r => r.Piece)), $"{why}: pieces ran out of order");
        var counts = ran.GroupBy(r => r.Frame).OrderBy(g => g.Key).Select(g => g.Count()).ToArray();
        Assert.True(perFrame.SequenceEqual(counts), $"{why}: {string.Join(", ", counts)} pieces a frame");
        Assert.Equal(perFrame.Length, ran.Select(r => r.Frame).Distinct().Count());
    }

    [Fact]
    public void No_pieces_is_no_work_and_no_error()
    {
        using var host = new TestHost();
        host.PostInSlices([], TimeSpan.FromMilliseconds(1));
        host.Advance();
        Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level == LogLevel.Error);
    }
}
