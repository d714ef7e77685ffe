/*
 * Runs the engine's physics and a plain Aether world side by side for 600 steps and compares
 * touching pairs and ray hits. Build fills the engine's scene, then Moving and Still make a twin
 * body for each collider, tagged with that collider so library answers can be traced back to it.
 * In a step the shapes are moved or extended in both worlds, both are stepped, and only then are
 * the answers compared. A change made to one side alone shows up as a disagreement, so edits to
 * the scene must go through both. The seed drives all randomness, so the seed and step in a
 * failure message are enough to replay it.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Velmora.Engine.Tests.Physics;

/// <summary>
/// The world finds contacts with still segments and casts rays at them through a grid of its own;
/// here every step of a busy scene is checked against a plain library world holding the same
/// shapes, where the library's tree and contact list answer everything.
/// </summary>
public class LibraryAgreementTests
{
    /// <summary>
    /// Half the side of the square the movers wander in; past it on either axis a mover is headed
    /// back to the centre.
    /// </summary>
    private const float Field = 3f;

    /// <summary>
    /// Filled by Build and changed as the test runs. TrailPoints[t] is the running list handed to
    /// Trails[t], so a cut or an added point must reach both.
    /// </summary>
    private sealed class Scene
    {
        public readonly List<Collider> Movers = new();
        public readonly List<Collider> StillOnes = new();
        public readonly EdgeCollider[] Trails = new EdgeCollider[3];
        public readonly List<Vector2>[] TrailPoints = [new(), new(), new()];
        public EdgeCollider Wall = null!;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Contacts_and_rays_match_a_plain_library_world_of_the_same_shapes(int seed)
    {
        var random = new Random(seed);
        var scene = new Scene();
        using var host = new TestHost(("A", _ => Build(scene)));
        host.Start(0);

        var reference = new World(AVector2.Zero);
        // A disabled contact pushes nothing, yet it stays in the list and still reports
        // IsTouching, so overlapping shapes keep the places the test gives them.
        reference.ContactManager.PreSolve = (Contact c, ref Manifold _) => c.Enabled = false;
        var twins = new Dictionary<Collider, Body>();
        // The still circle and box get dynamic bodies as well: the library makes no contact
        // between two static bodies, and trail 2 running through them has to count.
        foreach (var c in scene.Movers.Concat(scene.StillOnes)) twins[c] = Moving(reference, c);
        for (var t = 0; t < 3; t++) twins[scene.Trails[t]] = Still(reference, scene.Trails[t]);
        twins[scene.Wall] = Still(reference, scene.Wall);

        var headings = scene.Movers.Select(_ => random.NextSingle() * 360).ToArray();
        int touches = 0, hits = 0;
        for (var step = 0; step < 600; step++)
        {
            // The movers wander and turn back at the field's edge; trails 0 and 1 follow movers 0 and 1.
            for (var m = 0; m < scene.Movers.Count; m++)
            {
                var tr = scene.Movers[m].Transform;
                headings[m] += (random.NextSingle() - 0.5f) * 40;
                var p = tr.Position;
                // Atan2 measures from +x while angle 0 faces +y, hence the 90 degrees taken off.
                // At (0, 3.1) the way back is -90, which becomes -180.
                if (MathF.Abs(p.X) > Field || MathF.Abs(p.Y) > Field) headings[m] = MathF.Atan2(-p.Y, -p.X) * 180 / MathF.PI - 90;
                // The remainder keeps the sign of its left side, so 360 is added before the second
                // one: -180 becomes 180.
                tr.Angle = ((headings[m] % 360) + 360) % 360;
                tr.Translate(0, 0.06f);
                Place(twins[scene.Movers[m]], scene.Movers[m]);
            }

            for (var t = 0; t < 2; t++)
            {
                var at = scene.Movers[t].Transform.Position;
                // The new point lies 0.2 behind the mover's centre, clear of the head's own radius
                // of 0.08.
                Lay(scene, twins, t, new Vector2(at.X, at.Y) - 0.2f * new Vector2(scene.Movers[t].Transform.Up.X, scene.Movers[t].Transform.Up.Y));
            }

            // Trail 2 grows in a straight line over the still shapes.
            if (step < 120) Lay(scene, twins, 2, new Vector2(-3 + step * 0.05f, -2.5f));

            if (step == 250)
            {
                // The wall turns and moves.
                scene.Wall.Transform.Position = new Vector3(0.5f, -0.5f, 0);
                // Turned by 30 degrees, the sides of the wall cut across the corners of the field,
                // where movers can reach them.
                scene.Wall.Transform.Angle = 30;
                Place(twins[scene.Wall], scene.Wall);
            }

            if (step == 400)
            {
                // Trail 0 is cut back to its first half.
                var kept = scene.TrailPoints[0].Take(scene.TrailPoints[0].Count / 2).ToList();
                // The kept points were copied by ToList before this; a lazy Take would find the
                // list already empty.
                scene.TrailPoints[0].Clear();
                scene.TrailPoints[0].AddRange(kept);
                scene.Trails[0].SetPoints(kept);
                // The twin is made anew from the collider's Points, so this has to follow
                // SetPoints.
                reference.Remove(twins[scene.Trails[0]]);
                twins[scene.Trails[0]] = Still(reference, scene.Trails[0]);
            }

            host.Physics.Step(GameTime.FixedStep);
            // A step of no length updates the contacts without moving a body.
            reference.Step(0f);

            var expected = new HashSet<(Collider, Collider)>();
            // The list is a ring closed by its head, so the walk ends when it comes back there. A
            // contact may exist for shapes whose bounding boxes merely overlap, hence the
            // IsTouching test.
            ContactListHead head = reference.ContactList;
            for (var c = head.Next; c != head; c = c.Next)
                if (c.IsTouching) expected.Add(((Collider)c.FixtureA.Body.Tag, (Collider)c.FixtureB.Body.Tag));
            foreach (var a in scene.Movers.Concat(scene.StillOnes))
            {
                foreach (var b in twins.Keys)
                {
                    if (a == b) continue;
                    // Which fixture is A and which is B is the library's choice, so both orders
                    // are looked up.
                    var want = expected.Contains((a, b)) || expected.Contains((b, a));
                    Assert.True(want == host.Physics.AreTouching(a, b), $"seed {seed}, step {step}: {a.SceneObject.Name} and {b.SceneObject.Name} touching: library {want}, here {!want}");
                    // Two shapes that are both in the outer list are counted twice, once in each
                    // order.
                    if (want) touches++;
                }
            }

            if (step % 5 == 0) hits += CompareRays(host, reference, scene, seed, step);
        }

        // Plenty happened: contacts with trails, walls and each other, and rays that hit.
        Assert.InRange(touches, 200, int.MaxValue);
        // Without these floors, a scene in which nothing ever met would pass with both sides
        // empty. At most 3840 rays are cast: 120 rounds, 4 movers, 8 rays.
        Assert.InRange(hits, 200, int.MaxValue);
    }

    /// <summary>
    /// Asks three ways about the same ray: the library's tree, a single Raycast, and the fan of
    /// RaysHit, which answers only yes or no. Returns how many rays hit in the library.
    /// </summary>
    private static int CompareRays(TestHost host, World reference, Scene scene, int seed, int step)
    {
        var hits = 0;
        Span<Vector2> directions = stackalloc Vector2[8];
        Span<bool> fan = stackalloc bool[8];
        foreach (var mover in scene.Movers)
        {
            var origin = new Vector2(mover.Transform.Position.X, mover.Transform.Position.Y);
            // Rays stand 45 degrees apart, turned by 0.1 radians so that none runs exactly along
            // the level rows of trail 1 or the line of trail 2.
            for (var r = 0; r < 8; r++) directions[r] = new Vector2(MathF.Cos(r * MathF.PI / 4 + 0.1f), MathF.Sin(r * MathF.PI / 4 + 0.1f));
            host.Physics.RaysHit(origin, directions, 2f, fan);
            for (var r = 0; r < 8; r++)
            {
                var (collider, distance) = LibraryRay(reference, origin, directions[r], 2f);
                var here = host.Physics.Raycast(origin, directions[r], 2f);
                var what = $"seed {seed}, step {step}, ray {r} from {mover.SceneObject.Name}";
                Assert.True((collider is not null) == here.Hit, $"{what}: library hit {collider?.SceneObject.Name ?? "nothing"}, here {here.Collider?.SceneObject.Name ?? "nothing"}");
                Assert.True(fan[r] == here.Hit, $"{what}: the fan says {fan[r]}");
                if (collider is null) continue;
                hits++;
                Assert.True(MathF.Abs(distance - here.Distance) < 1e-5f, $"{what} at {origin} along {directions[r]}: library {collider.SceneObject.Name} at {distance}, here {here.Collider?.SceneObject.Name} at {here.Distance}");
                // Another collider is accepted only on a near tie, with a tighter limit than the
                // distance check above.
                Assert.True(collider == here.Collider || MathF.Abs(distance - here.Distance) < 1e-6f, $"{what}: library {collider.SceneObject.Name}, here {here.Collider!.SceneObject.Name}");
            }
        }

        return hits;
    }

    // The nearest shape the library's tree finds along the ray, passing over every collider one of
    // whose shapes the ray starts in or on (of those the tree offers around the start).
    private static (Collider? Collider, float Distance) LibraryRay(World world, Vector2 origin, Vector2 direction, float length)
    {
        var from = new AVector2(origin.X, origin.Y);
        // Holds colliders rather than fixtures: a trail has one fixture per segment, and starting
        // on one of them rules out the whole trail.
        var startedOn = new HashSet<object>();
        // Slightly wider than the start tolerance, so the tree also offers shapes that lie right
        // at its limit.
        const float probe = PhysicsWorld.StartTolerance + 0.02f;
        var around = new AABB(new AVector2(from.X - probe, from.Y - probe), new AVector2(from.X + probe, from.Y + probe));
        world.QueryAABB(fixture =>
        {
            if (PhysicsWorld.StartsOn(fixture, from)) startedOn.Add(fixture.Body.Tag);
            return true;
        }, ref around);
        var d = Vector2.Normalize(direction) * length;
        Fixture? best = null;
        var bestFraction = 1f;
        world.RayCast((fixture, _, _, fraction) =>
        {
            // Returning -1 passes over this fixture and leaves the ray at its current length.
            if (startedOn.Contains(fixture.Body.Tag)) return -1;
            // Fixtures are not reported in order of distance, so the nearest is kept here;
            // returning the fraction then shortens the ray to it.
            if (best is null || fraction < bestFraction) (best, bestFraction) = (fixture, fraction);
            return fraction;
        }, from, new AVector2(origin.X + d.X, origin.Y + d.Y));
        return (best?.Body.Tag as Collider, bestFraction * length);
    }

    private static void Build(Scene scene)
    {
        // Movers of three sizes and a bar; still shapes on trail 2's line.
        foreach (var (name, radius) in new[] { ("head0", 0.08f), ("head1", 0.08f), ("ball", 0.3f) })
        {
            var obj = new SceneObject(name);
            obj.Transform.Position = new Vector3(name == "ball" ? 1 : -1, name == "head1" ? 1 : 0, 0);
            var c = obj.AddComponent<CircleCollider>();
            c.Radius = radius;
            c.IsTrigger = true;
            // Order matters: trails 0 and 1 follow Movers[0] and Movers[1], so both heads must be
            // added first.
            scene.Movers.Add(c);
        }

        var bar = new SceneObject("bar");
        bar.Transform.Position = new Vector3(0, 1.5f, 0);
        // Not made a trigger, so touching is also checked for solid shapes.
        var box = bar.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.8f, 0.1f);
        scene.Movers.Add(box);

        var coin = new SceneObject("coin");
        // Trail 2 runs along y = -2.5, through this circle's span of -2.6 to -2.3.
        coin.Transform.Position = new Vector3(-1, -2.45f, 0);
        var circle = coin.AddComponent<CircleCollider>();
        circle.Radius = 0.15f;
        circle.IsTrigger = true;
        scene.StillOnes.Add(circle);
        var block = new SceneObject("block");
        block.Transform.Position = new Vector3(1.5f, -2.6f, 0);
        block.Transform.Angle = 20;
        scene.StillOnes.Add(block.AddComponent<BoxCollider>());

        for (var t = 0; t < 3; t++)
        {
            var trail = new SceneObject("trail" + t) { Tag = "Tail" };
            scene.Trails[t] = trail.AddComponent<EdgeCollider>();
            scene.Trails[t].IsTrigger = true;
        }

        // Old rows laid before the start, which the movers keep crossing.
        for (var i = 0; i < 900; i++)
        {
            // Fifteen rows of 60 points, 0.25 apart, with odd rows running back: i = 59 gives
            // (2.9, -2) and i = 60 gives (3, -1.75), so one short segment joins them.
            var row = i / 60;
            var x = i % 60 * 0.1f - 3;
            scene.TrailPoints[1].Add(new Vector2(row % 2 == 0 ? x : -x, -2 + row * 0.25f));
        }

        scene.Trails[1].SetPoints(scene.TrailPoints[1]);
        var wall = new SceneObject("wall");
        scene.Wall = wall.AddComponent<EdgeCollider>();
        scene.Wall.SetPoints([new Vector2(-3.5f, -3.5f), new Vector2(3.5f, -3.5f), new Vector2(3.5f, 3.5f), new Vector2(-3.5f, 3.5f), new Vector2(-3.5f, -3.4f)]);
    }

    /// <summary>
    /// Adds one point to both worlds: the engine gets the whole list again, the twin only the
    /// newest edge. The point is used as a local one, which holds because the trails stay unturned
    /// at the origin.
    /// </summary>
    private static void Lay(Scene scene, Dictionary<Collider, Body> twins, int t, Vector2 point)
    {
        var points = scene.TrailPoints[t];
        var last = points.Count > 0 ? points[^1] : (Vector2?)null;
        points.Add(point);
        scene.Trails[t].SetPoints(points);
        // The first point has nothing to join to, and a repeated point would make an edge of no
        // length; Still skips those too.
        if (last is { } a && a != point) twins[scene.Trails[t]].CreateEdge(new AVector2(a.X, a.Y), new AVector2(point.X, point.Y));
    }

    private static Body Moving(World world, Collider collider)
    {
        var body = world.CreateBody(Position(collider), Angle(collider), BodyType.Dynamic);
        // Contacts of sleeping bodies are not updated, so a twin that rested would go stale.
        body.SleepingAllowed = false;
        body.IgnoreGravity = true;
        body.Tag = collider;
        // Only circles and boxes centred on their object are copied; another kind of collider
        // would get a body without a shape.
        if (collider is CircleCollider circle) body.CreateCircle(circle.Radius, 1f);
        else if (collider is BoxCollider box) body.CreateRectangle(box.Size.X, box.Size.Y, 1f, AVector2.Zero);
        return body;
    }

    private static Body Still(World world, EdgeCollider edge)
    {
        var body = world.CreateBody(Position(edge), Angle(edge), BodyType.Static);
        body.Tag = edge;
        // Fewer than two points give no edges, so trails 0 and 2 begin as empty bodies that Lay
        // fills.
        for (var i = 0; i + 1 < edge.Points.Count; i++)
            if (edge.Points[i] != edge.Points[i + 1])
                body.CreateEdge(new AVector2(edge.Points[i].X, edge.Points[i].Y), new AVector2(edge.Points[i + 1].X, edge.Points[i + 1].Y));
        return body;
    }

    private static void Place(Body body, Collider collider) => body.SetTransform(Position(collider), Angle(collider));

    private static AVector2 Position(Collider c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    private static float Angle(Collider c) => c.Transform.Angle * (MathF.PI / 180f);
}
