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
    public void Rays_follow_a_moved_caster()
    {
        using var host = World(out var head);
        head.Transform.Position = new Vector3(1.5f, 0, 0);
        host.Advance();
        var hit = host.Physics.Raycast(new Vector2(1.5f, 0), new Vector2(-1, 0), 5);
        Assert.Equal("Near", hit.Collider?.Tag);
    }
}
