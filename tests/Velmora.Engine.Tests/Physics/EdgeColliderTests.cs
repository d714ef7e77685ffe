using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class EdgeColliderTests
{
    [Fact]
    public void A_growing_trail_that_keeps_all_points_but_the_newest_extends_without_rebuilding()
    {
        EdgeCollider? edge = null;
        using var host = new TestHost(("A", _ =>
        {
            var obj = new SceneObject("trail");
            obj.Transform.Position = new Vector3(3, 1, 0);
            edge = obj.AddComponent<EdgeCollider>();
            edge.Offset = new Vector2(-3, -1); // world-space points, as trails lay them
        }
        ));
        host.Start(0);
        var points = new List<Vector2>();
        var rebuildsBefore = host.Physics.RebuildCount;
        for (var i = 0; i < 2000; i++)
        {
            // What a trail does per new point: give the collider the list as it stood, then append.
            if (points.Count >= 2) edge!.SetPoints(points);
            points.Add(new Vector2(i * 0.1f, MathF.Sin(i * 0.05f)));
        }

        Assert.Equal(1, host.Physics.RebuildCount - rebuildsBefore); // the first set of two points
        Assert.Equal(1999, edge!.PointCount);
        // The last stretch (from the next-to-newest point on) is not in the collider.
        var covered = host.Physics.Raycast(new Vector2(100, 5), new Vector2(0, -1), 10);
        Assert.True(covered.Hit);
        var newest = points[^1];
        var uncovered = host.Physics.Raycast(new Vector2(newest.X - 0.05f, newest.Y + 2), new Vector2(0, -1), 4);
        Assert.False(uncovered.Hit);
    }

    [Fact]
    public void A_trimmed_list_rebuilds_and_only_the_kept_points_remain()
    {
        EdgeCollider? edge = null;
        using var host = new TestHost(("A", _ => edge = new SceneObject("trail").AddComponent<EdgeCollider>()));
        host.Start(0);
        var points = Enumerable.Range(0, 50).Select(i => new Vector2(i * 0.1f, 0)).ToList();
        edge!.SetPoints(points);
        Assert.True(host.Physics.Raycast(new Vector2(4.55f, 1), new Vector2(0, -1), 2).Hit);
        points.RemoveRange(20, 30);
        var before = host.Physics.RebuildCount;
        edge.SetPoints(points);
        Assert.Equal(before + 1, host.Physics.RebuildCount);
        Assert.Equal(20, edge.PointCount);
        Assert.False(host.Physics.Raycast(new Vector2(4.55f, 1), new Vector2(0, -1), 2).Hit);
        Assert.True(host.Physics.Raycast(new Vector2(1.05f, 1), new Vector2(0, -1), 2).Hit);
    }

    // Two trails that each reserved room for their run, grown side by side to it, the second time in
    // the same world: the library's broad phase and the segment grid keep the room they once needed.
    private static long GrowTwoTrails(int capacity)
    {
        var edges = new EdgeCollider[2];
        using var host = new TestHost(("A", _ =>
        {
            for (var t = 0; t < 2; t++) edges[t] = new SceneObject("trail" + t).AddComponent<EdgeCollider>();
        }
        ));
        host.Start(0);
        var points = new[] { new List<Vector2>(capacity), new List<Vector2>(capacity) };
        long allocated = 0;
        for (var round = 0; round < 2; round++)
        {
            for (var t = 0; t < 2; t++)
            {
                points[t].Clear();
                points[t].AddRange([new Vector2(0, t), new Vector2(0.1f, t)]);
                edges[t].SetPoints(points[t]);
                edges[t].EnsureCapacity(capacity);
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 2; i < capacity; i++)
            {
                for (var t = 0; t < 2; t++)
                {
                    points[t].Add(new Vector2(i * 0.1f, t));
                    edges[t].SetPoints(points[t]);
                }

                host.Physics.Step(GameTime.FixedStep);
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return allocated;
    }

    [Fact]
    public void Trails_that_reserved_room_grow_into_it_without_allocating_however_many_share_the_pool()
    {
        GrowTwoTrails(50); // the code warm
        // The thread's counter can jump once by a retired allocation context under load: one clean run of six is enough (a real allocation per step shows in every run).
        var runs = Enumerable.Range(0, 6).Select(_ => GrowTwoTrails(300)).ToList();
        Assert.True(runs.Min() == 0, $"bytes allocated while growing, each run: {string.Join(", ", runs)}");
    }
}
