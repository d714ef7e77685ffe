/*
 * Checks how a line's tail grows behind its head. Each frame compares the head's position with the
 * last point laid and adds one when the gap exceeds the spacing. The same points feed a
 * LineRenderer, which holds all of them, and an EdgeCollider, which stays one point behind. The
 * tests stop both heads and place player 1's by hand, so each step lays a known point.
 */
using System.Numerics;
using Velmora.Duel;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.Duel;

[Collection("Game")]
public class TailTests
{
    /// <summary>A race with player 1's head held still at the origin, moved only by the test.</summary>
    private static GameTestHost StillHead()
    {
        var host = new GameTestHost();
        host.Load(DuelDriver.TwoPlayers);
        host.KickOff();
        host.Head1().Place(0, 0, 0);
        // With both speeds at 0 no head moves by itself, so no unplanned point or crash gets in.
        host.Head1().speed = 0;
        host.Head2().speed = 0;
        host.Advance();
        return host;
    }

    private static void MoveHead(GameTestHost host, float x, float y, float z = 0)
    {
        host.Head1().Transform.Position = new Vector3(x, y, z);
        host.Advance();
    }

    [Fact]
    public void A_point_is_laid_only_beyond_the_spacing_and_the_collider_lags_one_point()
    {
        using var host = StillHead();
        var tail = host.Tail1();
        var edge = host.Get<EdgeCollider>("Line1/Tail");
        var line = host.Get<LineRenderer>("Line1/Tail");
        Assert.Equal([Vector2.Zero], tail.points);
        // Negative zero equals zero in a float comparison, so either sign passes.
        Assert.Equal(new Vector2(-0f, -0f), edge.Offset);

        MoveHead(host, 0.1f, 0);
        Assert.Single(tail.points); // exactly the spacing is not enough

        MoveHead(host, 0.25f, 0, 0.5f);
        Assert.Equal(2, tail.points.Count);
        Assert.Equal(0, edge.PointCount); // the first two points leave the collider as it was

        MoveHead(host, 0.5f, 0);
        Assert.Equal(3, tail.points.Count);
        // The newest point, under the head at 0.5, is missing from the collider.
        Assert.Equal([new Vector2(0, 0), new Vector2(0.25f, 0)], edge.Points);

        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(0.25f, 0, 0.5f), line.GetPosition(1)); // with the head's z of the time
        Assert.Equal(new Vector3(0.5f, 0, 0), line.GetPosition(2));
    }

    /// <summary>
    /// Trimming 4, 9 or 10 of 10 points leaves 6, 1 or none, which covers a usable edge, a single
    /// point and an empty list.
    /// </summary>
    [Theory]
    [InlineData(10, 4)]
    [InlineData(10, 9)]
    [InlineData(10, 10)]
    public void Trimming_the_end_then_laying_a_point_keeps_the_rest(int count, int trimmed)
    {
        using var host = StillHead();
        var tail = host.Tail1();
        // Steps of 0.2 exceed the 0.1 spacing, so each move lays one point: the one at the origin
        // plus nine moves make 10.
        for (var i = 1; i < count; i++) MoveHead(host, 0.2f * i, 0);
        Assert.Equal(count, tail.points.Count);

        tail.points.RemoveRange(count - trimmed, trimmed);
        host.Head1().Transform.Position = new Vector3(0, 1, 0);
        // Calls SetPoint directly, without a frame in between that could lay the point first.
        host.With(tail.SetPoint);

        Assert.Equal(count - trimmed + 1, tail.points.Count);
        Assert.Equal(new Vector2(0, 1), tail.points[^1]);
        var edge = host.Get<EdgeCollider>("Line1/Tail");
        var kept = count - trimmed;
        // An edge needs two points, so the collider is compared only from there on. With 6 kept
        // and 1 laid, the tail has 7 points and the collider the 6 kept.
        if (kept >= 2) Assert.Equal(tail.points.Take(kept), edge.Points);
        var line = host.Get<LineRenderer>("Line1/Tail");
        Assert.Equal(tail.points.Count, line.PositionCount);
        // Equal counts alone would pass with stale positions left from before the trim, so each
        // one is compared.
        for (var i = 0; i < tail.points.Count; i++)
            Assert.Equal(tail.points[i], new Vector2(line.GetPosition(i).X, line.GetPosition(i).Y));
    }
}
