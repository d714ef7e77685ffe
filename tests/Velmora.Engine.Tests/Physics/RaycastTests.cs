using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class RaycastTests
{
    private static TestHost World(out SceneObject head)
    {
        SceneObject? h = null;
        var host = new TestHost(("A", _ =>
        {
            h = new SceneObject("head") { Tag = "Head" };
            var c = h.AddComponent<CircleCollider>();
            c.Radius = 0.1f;
            c.IsTrigger = true;
            var near = new SceneObject("near") { Tag = "Near" };
            near.Transform.Position = new Vector3(1, 0, 0);
            near.AddComponent<BoxCollider>().Size = new Vector2(0.2f, 2);
            var far = new SceneObject("far") { Tag = "Far" };
            far.Transform.Position = new Vector3(2, 0, 0);
            far.AddComponent<BoxCollider>().Size = new Vector2(0.2f, 2);
            var trail = new SceneObject("trail") { Tag = "Trail" };
            trail.AddComponent<EdgeCollider>().SetPoints([new Vector2(-3, -1), new Vector2(-3, 1), new Vector2(-2, 1)]);
        }
        ));
        host.Start(0);
        host.Advance();
        head = h!;
        return host;
    }

    public static TheoryData<Vector2, Vector2, float, string?, float> Cases => new()
    {
        // origin, direction, length, tag hit (null: none), distance
        { new Vector2(0, 0), new Vector2(1, 0), 5, "Near", 0.9f },      // starts inside the caster's own circle
        { new Vector2(0.1f, 0), new Vector2(1, 0), 5, "Near", 0.8f },   // starts on its boundary
        { new Vector2(0, 0), new Vector2(1, 0), 0.5f, null, 0 },        // too short
        { new Vector2(1, 0), new Vector2(1, 0), 5, "Far", 0.9f },       // starts inside "Near": sees past it
        { new Vector2(0.9f, 0), new Vector2(1, 0), 5, "Far", 1.0f },    // starts on "Near"'s face
        { new Vector2(0, 0), new Vector2(-1, 0), 5, "Trail", 3f },
        { new Vector2(-3, 0), new Vector2(1, 0), 5, "Head", 2.9f },     // starts on the trail
        { new Vector2(0, 0), new Vector2(0, 1), 5, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ray_reports_the_first_collider_but_never_one_it_starts_in_or_on(Vector2 origin, Vector2 direction, float length, string? tag, float distance)
    {
        using var host = World(out _);
        var hit = host.Physics.Raycast(origin, direction, length);
        Assert.Equal(tag, hit.Collider?.Tag);
        if (tag is not null) Assert.Equal(distance, hit.Distance, 2);
    }

    [Fact]
    public void A_fan_of_rays_answers_as_each_ray_cast_alone()
    {
        using var host = World(out _);
        // Every case's origin, from inside, on and beside colliders, with rays all around it.
        Vector2[] origins = [new(0, 0), new(0.1f, 0), new(1, 0), new(0.9f, 0), new(-3, 0), new(-3, 1), new(-2.5f, 1.5f), new(1.5f, 0.5f), new(4, 4)];
        var any = AssertFanMatchesSingleRays(host, origins, "the table", rays: 16, turn: 0, lengths: [0.5f, 1.2f, 5f]);
        Assert.InRange(any, 20, origins.Length * 16 * 3 - 20); // the table has hits and misses
    }

    // Every ray of a fan of evenly spread rays (the first turned by `turn` radians) from each origin,
    // compared with the same ray cast alone (which walks the library's tree); returns how many hit.
    private static int AssertFanMatchesSingleRays(TestHost host, IEnumerable<Vector2> origins, string phase, int rays = 24, float turn = 0.1f, float[]? lengths = null)
    {
        var directions = new Vector2[rays];
        for (var i = 0; i < directions.Length; i++)
            directions[i] = new Vector2(MathF.Cos(i * MathF.Tau / directions.Length + turn), MathF.Sin(i * MathF.Tau / directions.Length + turn));
        var hits = new bool[directions.Length];
        var any = 0;
        foreach (var origin in origins)
        {
            foreach (var length in lengths ?? [0.3f, 2f, 7f])
            {
                host.Physics.RaysHit(origin, directions, length, hits);
                for (var i = 0; i < directions.Length; i++)
                {
                    var alone = host.Physics.Raycast(origin, directions[i], length).Hit;
                    Assert.True(alone == hits[i], $"{phase}: from {origin}, ray {i}, length {length}: alone {alone}, in the fan {hits[i]}");
                    if (alone) any++;
                }
            }
        }

        return any;
    }

    [Fact]
    public void A_fan_of_rays_keeps_answering_as_each_ray_alone_while_trails_grow_walls_move_and_colliders_go()
    {
        EdgeCollider? trail = null, wall = null;
        SceneObject? wallObject = null, ball = null;
        using var host = new TestHost(("A", _ =>
        {
            wallObject = new SceneObject("wall");
            wallObject.Transform.Position = new Vector3(1, -2, 0);
            wallObject.Transform.Angle = 30;
            wall = wallObject.AddComponent<EdgeCollider>();
            wall.SetPoints([new Vector2(-3, 0), new Vector2(3, 0), new Vector2(3, 1.5f)]);
            ball = new SceneObject("ball");
            ball.Transform.Position = new Vector3(-1, 2, 0);
            ball.AddComponent<CircleCollider>().Radius = 0.3f;
            var box = new SceneObject("box");
            box.Transform.Position = new Vector3(2.5f, 2.5f, 0);
            box.AddComponent<BoxCollider>().Size = new Vector2(0.6f, 0.4f);
            var trailObject = new SceneObject("trail");
            trailObject.Transform.Position = new Vector3(0.5f, 0.5f, 0);
            trail = trailObject.AddComponent<EdgeCollider>();
            trail.Offset = new Vector2(-0.5f, -0.5f); // world-space points, as trails lay them
        }
        ));
        host.Start(0);
        host.Advance();

        // A wandering trail of short steps, laid as a trail lays it: the list as it stood, then one more.
        var random = new Random(5);
        var points = new List<Vector2> { new(0, 0) };
        var heading = 0f;
        void Lay(int count, Vector2 drift)
        {
            for (var i = 0; i < count; i++)
            {
                heading += (float)(random.NextDouble() - 0.5) * 0.8f;
                var step = new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * 0.1f + drift;
                if (points.Count >= 2) trail!.SetPoints(points);
                points.Add(points[^1] + step);
            }
        }

        // Origins on a lattice, and on and just beside trail points (where rays start on a trail).
        IEnumerable<Vector2> Origins(float reach)
        {
            for (var x = -reach; x <= reach; x += 0.9f)
                for (var y = -reach; y <= reach; y += 0.9f)
                    yield return new Vector2(x, y);
            // Beside the ball, where the start test's step past the boundary lands inside it.
            for (var r = 0.32f; r < 0.62f; r += 0.06f)
            {
                yield return new Vector2(-1 + r, 2);
                yield return new Vector2(-1, 2 - r);
            }

            for (var i = 0; i < points.Count; i += 37)
            {
                yield return points[i];
                yield return points[i] + new Vector2(0.003f, -0.002f);
            }
        }

        Lay(300, Vector2.Zero);
        var total = AssertFanMatchesSingleRays(host, Origins(4), "first");
        // Grown after the fan looked once, and far past everything that stood then.
        Lay(200, new Vector2(0.06f, 0));
        total += AssertFanMatchesSingleRays(host, Origins(14), "grown");
        wallObject!.Transform.Position = new Vector3(-1, 0.5f, 0);
        wallObject.Transform.Angle = -60;
        host.Advance();
        total += AssertFanMatchesSingleRays(host, Origins(5), "wall moved");
        ball!.Destroy();
        host.Advance();
        total += AssertFanMatchesSingleRays(host, Origins(5), "ball gone");
        wall!.SetPoints([new Vector2(0, 0), new Vector2(0.5f, 3)]);
        total += AssertFanMatchesSingleRays(host, Origins(5), "wall rebuilt");
        Assert.InRange(total, 1000, int.MaxValue); // the phases have plenty of hits
    }

    public static TheoryData<Vector2, Vector2, float, bool> GrazingCases => new()
    {
        // origin, direction, length, hit: rays that end on, touch the end of, run along or stop just short of a segment
        { new Vector2(-1, 0), new Vector2(-1, 0), 2f, true },              // ends exactly on the trail's side
        { new Vector2(-1, 0), new Vector2(-1, 0), 1.999f, false },         // stops just short of it
        { new Vector2(-2, 2), new Vector2(0, -1), 1f, true },              // ends on the trail's corner (-2, 1)
        { new Vector2(-3.5f, 1), new Vector2(1, 0), 0.4f, false },         // along the top segment's line, short of it
        { new Vector2(-2.5f, 0.5f), new Vector2(1, 1), 0.75f, true },      // through the top segment's middle
        { new Vector2(-1.9f, 1.2f), new Vector2(0, -1), 0.19f, false },    // beside the corner, stopping above it
    };

    [Theory]
    [MemberData(nameof(GrazingCases))]
    public void A_fan_of_rays_agrees_with_a_ray_alone_where_a_ray_just_touches_a_segment(Vector2 origin, Vector2 direction, float length, bool hit)
    {
        using var host = World(out _);
        var hits = new bool[1];
        host.Physics.RaysHit(origin, [direction], length, hits);
        Assert.Equal(hit, host.Physics.Raycast(origin, direction, length).Hit);
        Assert.Equal(hit, hits[0]);
    }

    [Fact]
    public void Rays_follow_a_moved_caster()
    {
        using var host = World(out var head);
        head.Transform.Position = new Vector3(1.5f, 0, 0);
        host.Advance();
        var hit = host.Physics.Raycast(new Vector2(1.5f, 0), new Vector2(-1, 0), 5);
        Assert.Equal("Near", hit.Collider?.Tag);
    }
}
