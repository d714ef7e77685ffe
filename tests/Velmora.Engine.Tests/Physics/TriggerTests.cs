/*
 * Tests when trigger enters are reported: once per pair of colliders for as long as they touch,
 * again after they part, and not between two solid ones. The scenes are built from Head, which
 * makes a moving circle, Still, which makes one that stays put, and Trail, which makes an edge of
 * many segments. The host runs the frames, the behaviours write the tag of what they meet into
 * Entered, and the tests compare that list afterwards. A repeated enter shows as a second entry,
 * so the exact content of the list matters.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Moves along its up direction each fixed step and counts trigger enters by tag.</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// In units per second; FixedUpdate scales it by the time step.
        /// </summary>
        public float Speed;
        public readonly List<string> Entered = new();
        protected internal override void FixedUpdate() => Transform.Translate(0, Speed * Time.DeltaTime);
        protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other.Tag);
    }

    /// <summary>
    /// The angle is in degrees and sets the way the head travels: 0 faces +y, 90 faces -x and 270
    /// faces +x.
    /// </summary>
    private static Mover Head(string name, string tag, Vector2 at, float angle, float speed)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = new Vector3(at, 0);
        obj.Transform.Angle = angle;
        var c = obj.AddComponent<CircleCollider>();
        c.Radius = 0.08f;
        c.IsTrigger = true;
        var m = obj.AddComponent<Mover>();
        m.Speed = speed;
        return m;
    }

    /// <summary>Hears trigger enters and never moves its object itself.</summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Entered = new();
        protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other.Tag);
    }

    private static Listener Still(string name, string tag, Vector2 at)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = new Vector3(at, 0);
        var c = obj.AddComponent<CircleCollider>();
        c.Radius = 0.08f;
        c.IsTrigger = true;
        return obj.AddComponent<Listener>();
    }

    /// <summary>
    /// The object stays at the origin, so the local points are also world points.
    /// </summary>
    private static EdgeCollider Trail(string tag, IReadOnlyList<Vector2> points)
    {
        var obj = new SceneObject("trail") { Tag = tag };
        var e = obj.AddComponent<EdgeCollider>();
        e.IsTrigger = true;
        e.SetPoints(points);
        return e;
    }

    [Theory]
    [InlineData(0.04f)] // duel speed: 2 units/s
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    public void Crossing_a_dense_trail_enters_once_per_pair(float unitsPerStep)
    {
        Mover? head = null;
        using var host = new TestHost(("A", _ =>
        {
            // A vertical trail with points 0.1 apart: the head crosses several segments' skins.
            var points = Enumerable.Range(0, 41).Select(i => new Vector2(0, -2 + i * 0.1f)).ToList();
            Trail("Wall", points);
            // Dividing by the step length gives a speed that covers unitsPerStep in one fixed
            // step. The start matters for the fastest row: 0.2 is more than the head's width of
            // 0.16, but from -1 the fifth step lands on x = 0.
            head = Head("head", "Head", new Vector2(-1, 0.03f), 270, unitsPerStep / GameTime.FixedStep);
        }
        ));
        // One frame per fixed step, so 100 frames at 0.04 carry the head from x = -1 to 3, well
        // past the trail.
        host.FramesPerSecond = 50;
        host.Start(0);
        host.Advance(100);
        Assert.Equal(new[] { "Wall" }, head!.Entered);
    }

    [Fact]
    public void Grazing_along_a_trail_enters_once()
    {
        Mover? head = null;
        using var host = new TestHost(("A", _ =>
        {
            var points = Enumerable.Range(0, 60).Select(i => new Vector2(i * 0.1f, 0)).ToList();
            Trail("Wall", points);
            // The centre is 0.005 further out than the radius of 0.08, so only the skin touches.
            // In 100 frames the head goes from x = 0.2 to 4.2 and is still over the trail, which
            // ends at 5.9.
            head = Head("head", "Head", new Vector2(0.2f, 0.085f), 270, 2f); // moving along +x just inside the skin
        }
        ));
        host.FramesPerSecond = 50;
        host.Start(0);
        host.Advance(100);
        Assert.Equal(new[] { "Wall" }, head!.Entered);
    }

    [Fact]
    public void Heads_meeting_head_on_both_hear_the_other()
    {
        Mover? a = null, b = null;
        using var host = new TestHost(("A", _ =>
        {
            a = Head("a", "A", new Vector2(-1, 0), 270, 2f); // up = +x
            b = Head("b", "B", new Vector2(1, 0), 90, 2f);   // up = -x
        }
        ));
        host.Start(0);
        // The gap of 1.84 between the circles closes at 4 units per second, so they meet after
        // about 0.46 seconds and have passed each other by the end.
        host.AdvanceSeconds(1);
        Assert.Equal(new[] { "B" }, a!.Entered);
        Assert.Equal(new[] { "A" }, b!.Entered);
    }

    [Fact]
    public void A_pair_that_separates_and_meets_again_enters_again_and_hidden_colliders_are_gone()
    {
        Mover? head = null;
        SceneObject? wall = null;
        using var host = new TestHost(("A", _ =>
        {
            wall = new SceneObject("wall") { Tag = "Wall" };
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector2(0.2f, 4);
            box.IsTrigger = true;
            head = Head("head", "Head", new Vector2(-1, 0), 270, 2f);
        }
        ));
        host.FramesPerSecond = 50;
        host.Start(0);
        // Three units of travel, from x = -1 to 2.
        host.AdvanceSeconds(1.5); // through the wall and out
        Assert.Single(head!.Entered);
        // Setting the head back in front of the wall parts the pair, so the next crossing is a new
        // meeting.
        head.Transform.Position = new Vector3(-1, 0, 0);
        host.AdvanceSeconds(1.5);
        Assert.Equal(2, head.Entered.Count);
        // The same run is made a third time with the wall inactive, and the count has to stay at
        // 2.
        wall!.SetActive(false);
        head.Transform.Position = new Vector3(-1, 0, 0);
        host.AdvanceSeconds(1.5);
        Assert.Equal(2, head.Entered.Count);
    }

    [Fact]
    public void Two_solid_colliders_touching_report_nothing()
    {
        Mover? head = null;
        using var host = new TestHost(("A", _ =>
        {
            var wall = new SceneObject("wall") { Tag = "Wall" };
            wall.AddComponent<BoxCollider>().Size = new Vector2(0.2f, 4);
            head = Head("head", "Head", new Vector2(-1, 0), 270, 2f);
            // Head makes a trigger, so the flag is taken off before the run; the wall's box was
            // never given it.
            head.GetComponent<CircleCollider>()!.IsTrigger = false;
        }
        ));
        host.Start(0);
        host.AdvanceSeconds(1.5);
        Assert.Empty(head!.Entered);
    }

    /// <summary>
    /// The strings are also the labels of the switch below. One that matches no label would move
    /// nothing, and the last assertion would fail.
    /// </summary>
    public static TheoryData<string> AncestorMoves() => new("parent moved", "grandparent turned", "grandparent scaled", "moved to another parent");

    /// <summary>A collider that never moves itself still follows its parents: each way one of them can carry it onto a pickup.</summary>
    [Theory]
    [MemberData(nameof(AncestorMoves))]
    public void A_collider_carried_by_its_parents_meets_what_it_reaches(string move)
    {
        Listener? head = null;
        SceneObject? grandparent = null, parent = null, elsewhere = null;
        using var host = new TestHost(("A", _ =>
        {
            Still("pickup", "Pickup", new Vector2(1, 0));
            grandparent = new SceneObject("grandparent");
            parent = new SceneObject("parent", grandparent.Transform);
            // Chosen so that every move ends at (1, 0), on the pickup: a turn needs a parent off
            // to the side at (0, 1), while scaling by 2 takes 0.5 to 1.
            parent.Transform.LocalPosition = move == "grandparent turned" ? new Vector3(0, 1, 0) : new Vector3(0.5f, 0, 0);
            elsewhere = new SceneObject("elsewhere");
            elsewhere.Transform.Position = new Vector3(1, 0, 0);
            head = Still("head", "Head", Vector2.Zero);
            // The head keeps its local position of zero, so it sits exactly on its parent.
            head.SceneObject.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        }
        ));
        host.Start(0);
        host.Advance(5);
        // Nothing may have been met yet, so that the enter seen later can only come from the move.
        // The nearest start is 0.5 from the pickup, and two circles of 0.08 touch at 0.16.
        Assert.Empty(head!.Entered);

        // The head's own local position is left alone in all four cases; only its parents or its
        // link to them change.
        switch (move)
        {
            case "parent moved": parent!.Transform.LocalPosition = new Vector3(1, 0, 0); break;
            case "grandparent turned": grandparent!.Transform.LocalAngle = 270; break; // (0, 1) turns onto (1, 0)
            case "grandparent scaled": grandparent!.Transform.LocalScale = new Vector3(2, 2, 1); break;
            case "moved to another parent": head.SceneObject.Transform.SetParent(elsewhere!.Transform, keepWorldPosition: false); break;
        }

        host.Advance(2);
        Assert.Equal(new[] { "Pickup" }, head.Entered);
    }
}
