using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Velmora.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Velmora.Engine.Physics;

/// <summary>
/// The 2D contacts and ray casts of one host, on Aether.Physics2D. Each collider is one body: edge
/// colliders are static (growing polylines and walls hold still and may be long), all others dynamic so that
/// every pair that matters is checked. Bodies never sleep, feel no gravity and are only placed, never
/// simulated: contacts are found but never resolved. After each step the touching pairs are compared with the
/// previous step's, and both sides of every new pair hear the trigger hook once, however many
/// segments of a polyline they touch.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Within this distance a ray counts as starting on a collider.</summary>
    public const float StartTolerance = 1e-4f;

    private readonly Host host;
    private readonly World world = new(AVector2.Zero);
    private readonly Dictionary<Collider, Body> bodies = new();
    private readonly List<Placed> placed = new();
    private HashSet<Pair> touching = new();
    private HashSet<Pair> touchingNext = new();
    private readonly List<Pair> entered = new();
    private readonly List<Behaviour> listeners = new();

    // Ray cast state, kept in fields so a cast allocates nothing.
    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly QueryReportFixtureDelegate startQueryCallback;
    private readonly HashSet<Collider> rayIgnored = new();
    private readonly SegmentGrid segmentGrid = new();
    private AVector2 rayOrigin;
    private Fixture? rayBest;
    private float rayBestFraction;
    private AVector2 rayBestPoint;

    // A collider's body and the transform stamp it was last placed at (see Transform.ChainStamp);
    // for a moving body also the still segments' colliders it touched at the last step.
    private sealed class Placed(Collider collider, Body body)
    {
        public readonly Collider Collider = collider;
        public readonly Body Body = body;
        public long Stamp = -1;
        public bool Moved = true;
        public readonly List<Collider>? EdgeTouches = body.BodyType == BodyType.Static ? null : new();
    }

    // The grid's build and its segment count at the last step's contact pass: segments laid since start at that index.
    private int buildsSeen = -1, segmentsSeen;

    private readonly record struct Pair(Collider A, Collider B)
    {
        public static Pair Of(Collider a, Collider b) => a.Order <= b.Order ? new Pair(a, b) : new Pair(b, a);
    }

    internal PhysicsWorld(Host host)
    {
        this.host = host;
        rayCallback = OnRayHit;
        startQueryCallback = OnStartQuery;
        // Shapes are tested as solids (the library's sensor test allocates per contact and step),
        // and every contact is switched off before the solver sees it: nothing is ever pushed.
        world.ContactManager.PreSolve = DisableResponse;
    }

    /// <summary>Colliders in the world now.</summary>
    public int ColliderCount => bodies.Count;

    /// <summary>The library's contacts: pairs of moving shapes whose boxes overlap, touching or not.</summary>
    internal int ShapePairCount => world.ContactCount;

    /// <summary>Pairs of colliders overlapping after the last step.</summary>
    public int TouchingPairCount => touching.Count;

    /// <summary>Whether the two colliders overlapped after the last step.</summary>
    public bool AreTouching(Collider a, Collider b) => touching.Contains(Pair.Of(a, b));

    internal void Add(Collider collider)
    {
        if (bodies.ContainsKey(collider) || collider.SceneObject.IsDestroyed) return;
        var isEdge = collider is EdgeCollider;
        segmentGrid.Invalidate(still: isEdge);
        var body = world.CreateBody(Position(collider), AngleRadians(collider), isEdge ? BodyType.Static : BodyType.Dynamic);
        body.SleepingAllowed = false;
        // Still segments stay out of the library's tree: the grid answers their contacts, rays and
        // queries (see TouchStillSegments), so a long trail costs no tree inserts nor pair checks.
        if (isEdge) body.Enabled = false;
        body.IgnoreGravity = true;
        body.Tag = collider;
        if (collider is EdgeCollider edge) ReserveFixtures(body, edge.Capacity);
        AddFixtures(collider, body, 0);
        bodies[collider] = body;
        placed.Add(new Placed(collider, body));
    }

    internal void Remove(Collider collider)
    {
        if (collider is EdgeCollider edge) reserved.Remove(edge);
        if (!bodies.Remove(collider, out var body)) return;
        segmentGrid.Invalidate(still: collider is EdgeCollider);
        world.Remove(body);
        Unplace(collider);
        touching.RemoveWhere(p => p.A == collider || p.B == collider);
    }

    private void Unplace(Collider collider)
    {
        var i = placed.FindIndex(p => p.Collider == collider);
        if (i >= 0) placed.RemoveAt(i);
    }

    /// <summary>How many times a collider's shape was rebuilt whole (an edge that only grew is not).</summary>
    public int RebuildCount { get; private set; }

    internal void Rebuild(Collider collider)
    {
        if (!bodies.ContainsKey(collider)) return;
        RebuildCount++;
        // A pair that still overlaps after the rebuild stays in `touching`, so it does not enter again.
        bodies.Remove(collider, out var body);
        world.Remove(body!);
        Unplace(collider);
        Add(collider);
    }

    /// <summary>
    /// Makes room for an edge collider of <paramref name="count"/> points: its fixture list and pooled
    /// segments, so that growing to that size allocates nothing. (The library's broad phase keeps the
    /// room it once needed, so from the second round on it does not grow either.)
    /// </summary>
    internal void Reserve(EdgeCollider edge, int count)
    {
        if (bodies.TryGetValue(edge, out var body)) ReserveFixtures(body, count);
        reserved[edge] = Math.Max(count, reserved.GetValueOrDefault(edge));
        // The pool is shared: it holds what every edge that reserved room may still lay.
        var wanted = 0;
        foreach (var (e, room) in reserved) wanted += Math.Max(0, room - e.PointCount);
        while (edgePool.Count < wanted) edgePool.Push(NewEdgeFixture());
        segmentGrid.Reserve(bodies.Values, wanted);
    }

    // The room each edge collider reserved, in points.
    private readonly Dictionary<EdgeCollider, int> reserved = new();



    /// <summary>Adds the segments of an edge collider from point <paramref name="fromPoint"/> on.</summary>
    internal void Extend(EdgeCollider edge, int fromPoint)
    {
        if (bodies.TryGetValue(edge, out var body)) AddEdgeSegments(edge, body, fromPoint);
    }

    private void AddFixtures(Collider collider, Body body, int fromPoint)
    {
        var scale = collider.Transform.LossyScale;
        var offset = new AVector2(collider.Offset.X * scale.X, collider.Offset.Y * scale.Y);
        Fixture? fixture = null;
        switch (collider)
        {
            case CircleCollider circle:
                fixture = body.CreateCircle(Math.Max(1e-4f, circle.Radius * Math.Max(Math.Abs(scale.X), Math.Abs(scale.Y))), 1f, offset);
                break;
            case BoxCollider box:
                fixture = body.CreateRectangle(Math.Max(1e-4f, box.Size.X * Math.Abs(scale.X)), Math.Max(1e-4f, box.Size.Y * Math.Abs(scale.Y)), 1f, offset);
                break;
            case PolygonCollider polygon:
                var vertices = new nkast.Aether.Physics2D.Common.Vertices(polygon.Points.Select(p => new AVector2(p.X * scale.X, p.Y * scale.Y) + offset));
                if (vertices.Count is < 3 or > 8)
                {
                    host.Log.Error($"Polygon collider on \"{collider.SceneObject.Path}\" needs 3 to 8 points, has {vertices.Count}.");
                    return;
                }

                fixture = body.CreatePolygon(vertices, 1f);
                break;
            case EdgeCollider edge:
                AddEdgeSegments(edge, body, fromPoint);
                return;
        }

        if (fixture is not null) Configure(fixture, collider);
    }

    private void AddEdgeSegments(EdgeCollider edge, Body body, int fromPoint)
    {
        var points = edge.Points;
        var o = edge.Offset;
        for (var i = fromPoint; i + 1 < points.Count; i++)
        {
            var a = points[i] + o;
            var b = points[i + 1] + o;
            if (a == b) continue;
            var fixture = edgePool.Count > 0 ? edgePool.Pop() : NewEdgeFixture();
            ((EdgeShape)fixture.Shape).Set(new AVector2(a.X, a.Y), new AVector2(b.X, b.Y));
            Configure(fixture, edge);
            body.Add(fixture);
            segmentGrid.AddStill(fixture);
        }
    }

    // A growing polyline gains a segment per point for minutes. Segments come from a pool that an edge
    // fills when it reserves room at its start (see Reserve), so growing allocates nothing.
    private readonly Stack<Fixture> edgePool = new();

    private static readonly System.Reflection.FieldInfo? FixtureListField =
        typeof(FixtureCollection).GetField("_list", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    /// <summary>
    /// Sizes a body's fixture list for the segments its edge will hold, so a growing polyline does not
    /// regrow it while it grows. The library has no public way to do this; without the field it is skipped.
    /// </summary>
    private static void ReserveFixtures(Body body, int count)
    {
        if (count > 16 && FixtureListField?.GetValue(body.FixtureList) is List<Fixture> list) list.EnsureCapacity(count);
    }

    private static Fixture NewEdgeFixture() => new(new EdgeShape(AVector2.Zero, new AVector2(1, 0)));

    /// <summary>Edge segments waiting in the pool.</summary>
    public int PooledEdgeSegments => edgePool.Count;

    private static void Configure(Fixture fixture, Collider collider)
    {
        fixture.Tag = collider;
    }

    private static void DisableResponse(Contact contact, ref Manifold oldManifold) => contact.Enabled = false;

    /// <summary>Places the bodies, finds overlaps and calls the trigger hooks of new pairs.</summary>
    internal void Step(float dt)
    {
        // The library's search for new pairs looks at every body moved since the last search: all
        // but the last mover are placed without it, so one search serves them all.
        Body? last = null;
        AVector2 lastPosition = default;
        var lastAngle = 0f;
        foreach (var entry in placed)
        {
            // Most colliders (walls, pickups) never move: their transforms are read only when one of them changed.
            var collider = entry.Collider;
            var stamp = collider.Transform.ChainStamp;
            if (stamp == entry.Stamp) continue;
            entry.Stamp = stamp;
            entry.Moved = true;
            var body = entry.Body;
            var p = Position(collider);
            var a = AngleRadians(collider);
            if (body.Position == p && body.Rotation == a) continue;
            last?.SetTransformIgnoreContacts(ref lastPosition, lastAngle);
            (last, lastPosition, lastAngle) = (body, p, a);
        }

        last?.SetTransform(ref lastPosition, lastAngle);

        // A step of no time finds and updates the contacts but skips the solver and the continuous
        // collision pass: bodies are only placed, so there is nothing to integrate or resolve.
        world.Step(0f);

        touchingNext.Clear();
        ContactListHead head = world.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider a || c.FixtureB.Tag is not Collider b || a == b) continue;
            touchingNext.Add(Pair.Of(a, b));
        }

        TouchStillSegments();

        entered.Clear();
        foreach (var pair in touchingNext)
            if (!touching.Contains(pair)) entered.Add(pair);
        (touching, touchingNext) = (touchingNext, touching);

        // Hooks run after the step, so they may add or remove colliders freely.
        foreach (var pair in entered)
        {
            if (!pair.A.IsTrigger && !pair.B.IsTrigger) continue;
            Notify(pair.A, pair.B);
            Notify(pair.B, pair.A);
        }
    }

    // The library makes no contacts with still segments (a long trail's boxes near a head would each
    // cost a contact update a step): each moving body's shape looks them up in the grid instead, all of
    // them after it moved or the grid was built again, otherwise only those laid since the last step.
    private void TouchStillSegments()
    {
        segmentGrid.Refresh(bodies.Values);
        var rebuilt = segmentGrid.Builds != buildsSeen;
        var from = rebuilt ? 0 : segmentsSeen;
        var laid = segmentGrid.SegmentCount > from;
        foreach (var entry in placed)
        {
            var touches = entry.EdgeTouches;
            if (touches is null) continue;
            var full = rebuilt || entry.Moved;
            entry.Moved = false;
            if (full) touches.Clear();
            if ((full || laid) && entry.Body.FixtureList.Count > 0)
            {
                var fixture = entry.Body.FixtureList[0];
                var transform = entry.Body.GetTransform();
                fixture.Shape.ComputeAABB(out var box, ref transform, 0);
                segmentGrid.CollectTouching(fixture, ref transform, box, full ? 0 : from, touches);
            }

            foreach (var edge in touches) touchingNext.Add(Pair.Of(entry.Collider, edge));
        }

        segmentsSeen = segmentGrid.SegmentCount;
        buildsSeen = segmentGrid.Builds;
    }

    private void Notify(Collider self, Collider other)
    {
        if (!bodies.ContainsKey(self) || !bodies.ContainsKey(other)) return;
        listeners.Clear();
        var components = self.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) listeners.Add(b);
        foreach (var b in listeners) host.CallTriggerEnter(b, other);
    }

    /// <summary>
    /// The first collider hit within <paramref name="length"/> along <paramref name="direction"/>.
    /// A collider the ray starts in or on is never reported.
    /// </summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float length)
    {
        if (length <= 0 || direction == Vector2.Zero) return default;
        FindStartedOn(origin);
        rayBest = null;
        rayBestFraction = 1f;
        var end = RayEnd(origin, direction, length);
        world.RayCast(rayCallback, rayOrigin, end);
        var fraction = rayBest is null ? float.PositiveInfinity : rayBestFraction;
        if (segmentGrid.NearestSegment(rayOrigin, end, rayIgnored, ref fraction) is { } segment)
        {
            rayBest = segment;
            rayBestFraction = fraction;
            // Where the library puts the point of a hit.
            rayBestPoint = (1f - fraction) * rayOrigin + fraction * end;
        }

        if (rayBest is null) return default;
        return new RaycastHit((Collider)rayBest.Tag, new Vector2(rayBestPoint.X, rayBestPoint.Y), rayBestFraction * length);
    }

    /// <summary>
    /// Whether each ray from <paramref name="origin"/> along <paramref name="directions"/> hits a
    /// collider within <paramref name="length"/>: for each, what <see cref="Raycast"/>'s Hit says, but
    /// the colliders the rays start on are found once for all of them, each ray stops at the first
    /// collider it meets instead of looking on for the nearest, and shapes of other kinds than still
    /// segments are tested directly instead of through the library's tree.
    /// </summary>
    public void RaysHit(Vector2 origin, ReadOnlySpan<Vector2> directions, float length, Span<bool> hits)
    {
        if (hits.Length < directions.Length) throw new ArgumentException("one answer a ray is needed", nameof(hits));
        if (length <= 0)
        {
            hits[..directions.Length].Clear();
            return;
        }

        FindStartedOn(origin);
        segmentGrid.Aim(rayIgnored);
        for (var i = 0; i < directions.Length; i++)
            hits[i] = directions[i] != Vector2.Zero && segmentGrid.Hits(rayOrigin, RayEnd(origin, directions[i], length), rayIgnored);
    }

    // The colliders a ray from here starts in or on, which it never reports: still segments from the
    // grid, the others as the library's tree offers them.
    private void FindStartedOn(Vector2 origin)
    {
        rayOrigin = new AVector2(origin.X, origin.Y);
        rayIgnored.Clear();
        segmentGrid.Refresh(bodies.Values);
        var probe = StartProbe(rayOrigin);
        if (!segmentGrid.OthersStartedOn(rayOrigin, probe, rayIgnored)) world.QueryAABB(startQueryCallback, ref probe);
        segmentGrid.SegmentsStartedOn(rayOrigin, probe, rayIgnored);
    }

    // The box in which shapes are checked for holding a ray's start: the library's tree offers those whose boxes meet it.
    private static AABB StartProbe(AVector2 origin) =>
        new(new AVector2(origin.X - StartTolerance - 0.02f, origin.Y - StartTolerance - 0.02f), new AVector2(origin.X + StartTolerance + 0.02f, origin.Y + StartTolerance + 0.02f));

    private static AVector2 RayEnd(Vector2 origin, Vector2 direction, float length)
    {
        var d = Vector2.Normalize(direction);
        return new AVector2(origin.X + d.X * length, origin.Y + d.Y * length);
    }

    private bool OnStartQuery(Fixture fixture)
    {
        if (fixture.Tag is Collider c && !rayIgnored.Contains(c) && StartsOn(fixture, rayOrigin)) rayIgnored.Add(c);
        return true;
    }

    /// <summary>Whether a ray from <paramref name="origin"/> starts in or on the shape.</summary>
    internal static bool StartsOn(Fixture fixture, AVector2 origin)
    {
        if (fixture.Shape is EdgeShape edge)
        {
            var t = fixture.Body.GetTransform();
            var a = nkast.Aether.Physics2D.Common.Transform.Multiply(edge.Vertex1, ref t);
            var b = nkast.Aether.Physics2D.Common.Transform.Multiply(edge.Vertex2, ref t);
            return DistanceToSegment(origin, a, b) <= edge.Radius + StartTolerance;
        }

        if (fixture.TestPoint(ref origin)) return true;
        // On the boundary: a tiny step in any of four directions leaves the shape.
        var skin = fixture.Shape.Radius + StartTolerance;
        foreach (var (dx, dy) in Around)
        {
            var p = new AVector2(origin.X + dx * skin, origin.Y + dy * skin);
            if (fixture.TestPoint(ref p)) return true;
        }

        return false;
    }

    private static readonly (float, float)[] Around = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider c || rayIgnored.Contains(c)) return -1;
        if (fraction < rayBestFraction || rayBest is null)
        {
            rayBest = fixture;
            rayBestFraction = fraction;
            rayBestPoint = point;
        }

        return fraction;
    }

    private static float DistanceToSegment(AVector2 p, AVector2 a, AVector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var ap = p - a;
        var t = len2 <= 0 ? 0 : Math.Clamp((ap.X * ab.X + ap.Y * ab.Y) / len2, 0, 1);
        return (a + ab * t - p).Length();
    }

    private static AVector2 Position(Collider collider)
    {
        var p = collider.Transform.Position;
        return new AVector2(p.X, p.Y);
    }

    private static float AngleRadians(Collider collider) => collider.Transform.Angle * (MathF.PI / 180f);

    internal Host Host => host;
}
