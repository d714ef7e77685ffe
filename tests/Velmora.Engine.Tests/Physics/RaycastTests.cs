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
        var directions = new Vector2[16];
        for (var i = 0; i < directions.Length; i++)
            directions[i] = new Vector2(MathF.Cos(i * MathF.Tau / directions.Length), MathF.Sin(i * MathF.Tau / directions.Length));
        Vector2[] origins = [new(0, 0), new(0.1f, 0), new(1, 0), new(0.9f, 0), new(-3, 0), new(-3, 1), new(-2.5f, 1.5f), new(1.5f, 0.5f), new(4, 4)];
        var hits = new bool[directions.Length];
        var any = 0;
        foreach (var origin in origins)
        {
            foreach (var length in new[] { 0.5f, 1.2f, 5f })
            {
                host.Physics.RaysHit(origin, directions, length, hits);
                for (var i = 0; i < directions.Length; i++)
                {
                    var alone = host.Physics.Raycast(origin, directions[i], length).Hit;
                    Assert.True(alone == hits[i], $"from {origin}, ray {i}, length {length}: alone {alone}, in the fan {hits[i]}");
                    if (alone) any++;
                }
            }
        }

        Assert.InRange(any, 20, origins.Length * directions.Length * 3 - 20); // the table has hits and misses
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
