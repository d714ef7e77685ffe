using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = nkast.Aether.Physics2D.Common.Transform;

namespace Velmora.Engine.Physics;

/// <summary>
/// The still segments of the world (edge shapes on static bodies) in a uniform grid, for rays that
/// only ask whether they hit anything and for the contacts of the other shapes with them. A cell
/// lists every segment whose box, widened by <see cref="Margin"/>, overlaps it. A ray looks only at
/// the cells it crosses and passes over a segment only when the two clearly miss (one lies wholly
/// on one side of the other's line by more than the margin, far beyond rounding); every other
/// segment gets the library's own ray test, so the answer is the library's. A shape looks only at
/// the segments whose boxes meet its own, and each of those gets the library's own contact test.
/// Shapes on moving bodies and other shapes are few: each ray tests them all. The grid is built
/// again from the bodies after a still body is added, removed or moved; segments added to a still
/// body go straight in.
/// </summary>
internal sealed class SegmentGrid
{
    /// <summary>World units; far above the rounding of coordinates of this size, far below a trail's width.</summary>
    public const float Margin = 1e-4f;

    private const float CellSize = 0.25f;
    private const float Room = 2f;
    private const int MaxCellsPerSide = 256;

    private struct Segment
    {
        public float AX, AY, BX, BY;
        public Fixture Fixture;
    }

    private Segment[] segments = new Segment[256];
    private int segmentCount;
    // Each cell's first segments in slots of one array side by side (a cell read is one cache
    // line, whatever the heap looks like); a crowded cell's further ones in an array of its own.
    private const int Slots = 8;
    private int[] slots = [];
    private int[]?[] spill = [];
    private int[] cellCounts = [];
    private int columns, rows;
    private float minX, minY, cellSize = CellSize;

    // Shapes that are not still segments, each tested by every ray.
    private readonly List<Fixture> others = new();

    // The others a fan's rays test (those it does not start on), with each circle's centre and radius.
    private struct Aimed
    {
        public Fixture Fixture;
        public bool IsCircle;
        public float X, Y, Radius;
    }

    private Aimed[] aimed = new Aimed[8];
    private int aimedCount;

    // The still bodies in the grid and where they stood when their segments went in.
    private readonly List<(Body Body, AVector2 Position, float Rotation)> stillBodies = new();

    /// <summary>Set when the grid no longer mirrors the still bodies; the next step or ray builds it again.</summary>
    public bool Stale { get; private set; } = true;

    /// <summary>A body came or went: a still one (segments) means building the grid again; another only listing the others again.</summary>
    public void Invalidate(bool still)
    {
        if (still) Stale = true;
        else othersStale = true;
    }

    private bool othersStale = true;

    /// <summary>How many times the grid was built; a build numbers the segments afresh.</summary>
    public int Builds { get; private set; }

    /// <summary>Segments in the grid; those laid since a count was read have the indices from it on (until the next build).</summary>
    public int SegmentCount => segmentCount;

    // Segments laid beyond the span the grid was built for, which crowd its outer cells.
    private int outside;

    /// <summary>Builds the grid again if it is stale or a still body moved since it went in.</summary>
    public void Refresh(Dictionary<Collider, Body>.ValueCollection bodies)
    {
        if (!Stale)
        {
            foreach (var (body, position, rotation) in stillBodies)
            {
                if (body.Position != position || body.Rotation != rotation)
                {
                    Stale = true;
                    break;
                }
            }

            if (!Stale)
            {
                if (othersStale) ListOthers(bodies);
                return;
            }
        }

        outside = 0;
        segmentCount = 0;
        ListOthers(bodies);
        stillBodies.Clear();
        float lowX = float.MaxValue, lowY = float.MaxValue, highX = float.MinValue, highY = float.MinValue;
        foreach (var body in bodies)
        {
            if (body.BodyType != BodyType.Static) continue;
            stillBodies.Add((body, body.Position, body.Rotation));
            var fixtures = body.FixtureList;
            for (var f = 0; f < fixtures.Count; f++)
            {
                var fixture = fixtures[f];
                if (fixture.Shape is not EdgeShape edge) continue;
                var s = WorldSegment(fixture, edge);
                AddSegment(s);
                lowX = MathF.Min(lowX, MathF.Min(s.AX, s.BX));
                lowY = MathF.Min(lowY, MathF.Min(s.AY, s.BY));
                highX = MathF.Max(highX, MathF.Max(s.AX, s.BX));
                highY = MathF.Max(highY, MathF.Max(s.AY, s.BY));
            }
        }

        // The grid spans what is there now and a little room around it for trails to grow into;
        // anything laid beyond it later goes into the edge cells, which still find it (they stand
        // for everything past them).
        if (segmentCount == 0) (lowX, lowY, highX, highY) = (0, 0, 0, 0);
        (lowX, lowY, highX, highY) = (lowX - Room, lowY - Room, highX + Room, highY + Room);
        cellSize = MathF.Max(CellSize, MathF.Max(highX - lowX, highY - lowY) / MaxCellsPerSide);
        minX = lowX;
        minY = lowY;
        columns = Math.Max(1, (int)MathF.Ceiling((highX - lowX) / cellSize));
        rows = Math.Max(1, (int)MathF.Ceiling((highY - lowY) / cellSize));
        var cellTotal = columns * rows;
        if (cellCounts.Length < cellTotal)
        {
            slots = new int[cellTotal * Slots];
            // The crowded cells' arrays stay for whichever cells are crowded after the next build.
            var more = new int[cellTotal][];
            Array.Copy(spill, more, spill.Length);
            spill = more;
            cellCounts = new int[cellTotal];
        }
        else
        {
            Array.Clear(cellCounts);
        }

        for (var i = 0; i < segmentCount; i++) Enter(i);
        Stale = false;
        Builds++;
    }

    /// <summary>Room for <paramref name="more"/> segments beyond those of the bodies, so that laying them allocates nothing.</summary>
    public void Reserve(Dictionary<Collider, Body>.ValueCollection bodies, int more)
    {
        var count = more;
        foreach (var body in bodies)
            if (body.BodyType == BodyType.Static) count += body.FixtureList.Count;
        if (segments.Length >= count) return;
        Array.Resize(ref segments, count);
        Array.Resize(ref seenAt, count);
    }

    // The shapes that are not still segments.
    private void ListOthers(Dictionary<Collider, Body>.ValueCollection bodies)
    {
        others.Clear();
        foreach (var body in bodies)
        {
            var fixtures = body.FixtureList;
            for (var f = 0; f < fixtures.Count; f++)
                if (body.BodyType != BodyType.Static || fixtures[f].Shape is not EdgeShape) others.Add(fixtures[f]);
        }

        othersStale = false;
    }

    /// <summary>A segment just added to a still body that is already in the grid.</summary>
    public void AddStill(Fixture fixture)
    {
        if (Stale) return;
        if (fixture.Shape is not EdgeShape edge || fixture.Body.BodyType != BodyType.Static)
        {
            Stale = true;
            return;
        }

        var s = WorldSegment(fixture, edge);
        AddSegment(s);
        Enter(segmentCount - 1);
        // A trail that wanders far past the span piles into the outer cells: build again, rarely
        // enough that it costs little per segment.
        var beyond = MathF.Min(s.AX, s.BX) < minX || MathF.Min(s.AY, s.BY) < minY ||
                     MathF.Max(s.AX, s.BX) > minX + columns * cellSize || MathF.Max(s.AY, s.BY) > minY + rows * cellSize;
        if (beyond && ++outside > Math.Max(64, segmentCount / 4)) Stale = true;
    }

    /// <summary>
    /// Adds to <paramref name="touched"/> the collider of each segment that touches the shape of
    /// <paramref name="fixture"/> (a moving body's shape with its box <paramref name="box"/>), by the
    /// library's contact test, looking at every segment or, from <paramref name="fromSegment"/> on,
    /// only those laid since. A collider already in the list is not tested again.
    /// </summary>
    public void CollectTouching(Fixture fixture, ref Transform transform, in AABB box, int fromSegment, List<Collider> touched)
    {
        // A circle's centre and how near a segment's line it must come to touch it.
        var circle = fixture.Shape as CircleShape;
        var centre = circle is null ? default : Transform.Multiply(circle.Position, ref transform);
        var reach = circle is null ? 0 : circle.Radius + EdgeRadius;
        if (fromSegment > 0)
        {
            for (var i = fromSegment; i < segmentCount; i++)
                if (Meets(i, box) && (circle is null || Near(i, centre, reach))) TestContact(i, fixture, ref transform, touched);
            return;
        }

        var (x0, x1) = CellRange(box.LowerBound.X - minX - EdgeRadius, box.UpperBound.X - minX + EdgeRadius, columns);
        var (y0, y1) = CellRange(box.LowerBound.Y - minY - EdgeRadius, box.UpperBound.Y - minY + EdgeRadius, rows);
        var single = x0 == x1 && y0 == y1;
        if (!single && ++query == 0) Array.Clear(seenAt);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var index = y * columns + x;
                var count = cellCounts[index];
                for (var k = 0; k < count; k++)
                {
                    var i = Entry(index, k);
                    if (!Meets(i, box)) continue;
                    // A segment in several of these cells is looked at once.
                    if (!single)
                    {
                        if (seenAt[i] == query) continue;
                        seenAt[i] = query;
                    }

                    if (circle is null || Near(i, centre, reach)) TestContact(i, fixture, ref transform, touched);
                }
            }
        }
    }

    // The skin of an edge shape: the library counts it as part of the segment.
    private const float EdgeRadius = nkast.Aether.Physics2D.Settings.PolygonRadius + Margin;

    // The query each segment was last looked at by, so one in several cells is looked at once.
    private int[] seenAt = new int[256];
    private int query;

    // Whether segment i's box, with the skin, meets the box.
    private bool Meets(int i, in AABB box)
    {
        ref var s = ref segments[i];
        return !(MathF.Max(s.AX, s.BX) + EdgeRadius < box.LowerBound.X || MathF.Min(s.AX, s.BX) - EdgeRadius > box.UpperBound.X ||
                 MathF.Max(s.AY, s.BY) + EdgeRadius < box.LowerBound.Y || MathF.Min(s.AY, s.BY) - EdgeRadius > box.UpperBound.Y);
    }

    // Whether segment i comes within reach of the point (the library's test decides; this only
    // passes over segments clearly further, the margin being far beyond rounding).
    private bool Near(int i, AVector2 point, float reach)
    {
        ref var s = ref segments[i];
        return SquaredDistance(s.AX, s.AY, s.BX, s.BY, point.X, point.Y) <= reach * reach;
    }

    // The squared distance from (px, py) to the segment from (ax, ay) to (bx, by).
    private static float SquaredDistance(float ax, float ay, float bx, float by, float px, float py)
    {
        float ex = bx - ax, ey = by - ay;
        px -= ax;
        py -= ay;
        var length2 = ex * ex + ey * ey;
        var along = length2 > 0 ? Math.Clamp((px * ex + py * ey) / length2, 0, 1) : 0;
        float ox = px - along * ex, oy = py - along * ey;
        return ox * ox + oy * oy;
    }

    private void TestContact(int i, Fixture fixture, ref Transform transform, List<Collider> touched)
    {
        var segment = segments[i].Fixture;
        if (segment.Tag is not Collider c || touched.Contains(c)) return;
        var edgeTransform = segment.Body.GetTransform();
        var manifold = new Manifold();
        switch (fixture.Shape)
        {
            case CircleShape circle:
                Collision.CollideEdgeAndCircle(ref manifold, (EdgeShape)segment.Shape, ref edgeTransform, circle, ref transform);
                break;
            case PolygonShape polygon:
                Collision.CollideEdgeAndPolygon(ref manifold, (EdgeShape)segment.Shape, ref edgeTransform, polygon, ref transform);
                break;
            default:
                return;
        }

        if (manifold.PointCount > 0) touched.Add(c);
    }

    /// <summary>
    /// Adds to <paramref name="ignored"/> the colliders of other kinds a ray from
    /// <paramref name="origin"/> starts in or on, as the library's tree would offer them (every shape
    /// whose tree box meets <paramref name="probe"/>) to <see cref="PhysicsWorld.StartsOn"/>. A shape
    /// may hold the start by its boundary test while its own box misses the probe, and then whether
    /// the tree's looser box meets it cannot be told here: false, and the caller asks the tree.
    /// </summary>
    public bool OthersStartedOn(AVector2 origin, AABB probe, HashSet<Collider> ignored)
    {
        foreach (var fixture in others)
        {
            if (fixture.Tag is not Collider c || ignored.Contains(c)) continue;
            var t = fixture.Body.GetTransform();
            if (fixture.Shape is CircleShape circle)
            {
                // The start test looks at most a radius past the start, so a circle further than
                // its diameter cannot hold it.
                var centre = nkast.Aether.Physics2D.Common.Transform.Multiply(circle.Position, ref t);
                float ox = centre.X - origin.X, oy = centre.Y - origin.Y;
                var reach = 2 * circle.Radius + PhysicsWorld.StartTolerance + Margin;
                if (ox * ox + oy * oy > reach * reach) continue;
            }

            var meets = false;
            for (var child = 0; child < fixture.Shape.ChildCount && !meets; child++)
            {
                fixture.Shape.ComputeAABB(out var box, ref t, child);
                meets = AABB.TestOverlap(ref box, ref probe);
            }

            if (PhysicsWorld.StartsOn(fixture, origin))
            {
                if (!meets) return false;
                ignored.Add(c);
            }
        }

        return true;
    }

    /// <summary>Adds to <paramref name="ignored"/> the colliders of the still segments a ray from <paramref name="origin"/> starts on.</summary>
    public void SegmentsStartedOn(AVector2 origin, AABB probe, HashSet<Collider> ignored)
    {
        var (x0, x1) = CellRange(probe.LowerBound.X - minX, probe.UpperBound.X - minX, columns);
        var (y0, y1) = CellRange(probe.LowerBound.Y - minY, probe.UpperBound.Y - minY, rows);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var index = y * columns + x;
                var count = cellCounts[index];
                for (var k = 0; k < count; k++)
                {
                    ref var s = ref segments[Entry(index, k)];
                    // A segment the ray starts on comes within its radius of the start, deep inside the probe.
                    if (MathF.Max(s.AX, s.BX) < probe.LowerBound.X || MathF.Min(s.AX, s.BX) > probe.UpperBound.X ||
                        MathF.Max(s.AY, s.BY) < probe.LowerBound.Y || MathF.Min(s.AY, s.BY) > probe.UpperBound.Y) continue;
                    var fixture = s.Fixture;
                    if (fixture.Tag is Collider c && !ignored.Contains(c) && PhysicsWorld.StartsOn(fixture, origin)) ignored.Add(c);
                }
            }
        }
    }

    /// <summary>Readies the shapes of other kinds for a fan of rays that start in or on <paramref name="ignored"/>.</summary>
    public void Aim(HashSet<Collider> ignored)
    {
        aimedCount = 0;
        foreach (var fixture in others)
        {
            if (fixture.Tag is not Collider c || ignored.Contains(c)) continue;
            if (aimedCount == aimed.Length) Array.Resize(ref aimed, aimed.Length * 2);
            ref var a = ref aimed[aimedCount++];
            a = new Aimed { Fixture = fixture };
            if (fixture.Shape is CircleShape circle)
            {
                var t = fixture.Body.GetTransform();
                var centre = nkast.Aether.Physics2D.Common.Transform.Multiply(circle.Position, ref t);
                (a.IsCircle, a.X, a.Y, a.Radius) = (true, centre.X, centre.Y, circle.Radius);
            }
        }
    }

    /// <summary>
    /// Whether the ray from <paramref name="origin"/> to <paramref name="end"/> hits a shape whose
    /// collider is not in <paramref name="ignored"/>, by the library's test. Call <see cref="Refresh"/>
    /// and then <see cref="Aim"/> with the same set first.
    /// </summary>
    public bool Hits(AVector2 origin, AVector2 end, HashSet<Collider> ignored)
    {
        var input = new RayCastInput { Point1 = origin, Point2 = end, MaxFraction = 1f };
        float dx = end.X - origin.X, dy = end.Y - origin.Y;
        var length2 = dx * dx + dy * dy;
        for (var i = 0; i < aimedCount; i++)
        {
            ref var a = ref aimed[i];
            if (a.IsCircle && length2 > 0)
            {
                // A circle further from the ray than its radius (and the margin) cannot be met.
                var reachOut = a.Radius + Margin;
                if (SquaredDistance(origin.X, origin.Y, end.X, end.Y, a.X, a.Y) > reachOut * reachOut) continue;
            }

            for (var child = 0; child < a.Fixture.Shape.ChildCount; child++)
                if (a.Fixture.RayCast(out _, ref input, child)) return true;
        }

        return Segments(origin, end, ignored, nearest: false, out _, out _);
    }

    /// <summary>
    /// The still segment nearest to <paramref name="origin"/> that the ray to <paramref name="end"/>
    /// meets, by the library's test, if it is nearer than <paramref name="fraction"/> (of the ray's
    /// length); <paramref name="fraction"/> becomes its distance. Call <see cref="Refresh"/> first.
    /// </summary>
    public Fixture? NearestSegment(AVector2 origin, AVector2 end, HashSet<Collider> ignored, ref float fraction)
    {
        if (!Segments(origin, end, ignored, nearest: true, out var found, out var foundFraction) || foundFraction >= fraction) return null;
        fraction = foundFraction;
        return found;
    }

    // The still segments the ray meets: the first found, or the nearest.
    private bool Segments(AVector2 origin, AVector2 end, HashSet<Collider> ignored, bool nearest, out Fixture? found, out float foundFraction)
    {
        found = null;
        foundFraction = 1f;
        var input = new RayCastInput { Point1 = origin, Point2 = end, MaxFraction = 1f };
        float dx = end.X - origin.X, dy = end.Y - origin.Y;
        var length = MathF.Sqrt(dx * dx + dy * dy);
        if (length <= 0) return false;
        // Distances to the ray's line come out multiplied by its length.
        var margin = Margin * length;
        var (x0, x1) = CellRange(MathF.Min(origin.X, end.X) - minX, MathF.Max(origin.X, end.X) - minX, columns);
        var (y0, y1) = CellRange(MathF.Min(origin.Y, end.Y) - minY, MathF.Max(origin.Y, end.Y) - minY, rows);
        var half = cellSize * 0.5f + Margin;
        var reach = (MathF.Abs(dx) + MathF.Abs(dy)) * half;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var index = y * columns + x;
                var count = cellCounts[index];
                if (count == 0) continue;
                // A cell the ray's line passes clear of holds nothing the ray could meet. The outer
                // cells stand for everything beyond them, so they are never passed over.
                if (x > 0 && y > 0 && x < columns - 1 && y < rows - 1)
                {
                    var cx = minX + (x + 0.5f) * cellSize - origin.X;
                    var cy = minY + (y + 0.5f) * cellSize - origin.Y;
                    if (MathF.Abs(dx * cy - dy * cx) > reach) continue;
                }

                for (var k = 0; k < count; k++)
                {
                    ref var s = ref segments[Entry(index, k)];
                    // Both ends of the segment on one side of the ray's line, or both ends of the
                    // ray on one side of the segment's line: they cannot meet.
                    var sa = dx * (s.AY - origin.Y) - dy * (s.AX - origin.X);
                    var sb = dx * (s.BY - origin.Y) - dy * (s.BX - origin.X);
                    if ((sa > margin && sb > margin) || (sa < -margin && sb < -margin)) continue;
                    float ex = s.BX - s.AX, ey = s.BY - s.AY;
                    var segmentMargin = Margin * MathF.Sqrt(ex * ex + ey * ey);
                    var ra = ex * (origin.Y - s.AY) - ey * (origin.X - s.AX);
                    var rb = ex * (end.Y - s.AY) - ey * (end.X - s.AX);
                    if ((ra > segmentMargin && rb > segmentMargin) || (ra < -segmentMargin && rb < -segmentMargin)) continue;
                    if (s.Fixture.Tag is not Collider c || ignored.Contains(c)) continue;
                    if (!s.Fixture.RayCast(out var output, ref input, 0)) continue;
                    if (!nearest)
                    {
                        found = s.Fixture;
                        return true;
                    }

                    // A segment listed in several cells is met at the same distance each time.
                    if (found is null || output.Fraction < foundFraction) (found, foundFraction) = (s.Fixture, output.Fraction);
                }
            }
        }

        return found is not null;
    }

    // The k-th segment listed in a cell.
    private int Entry(int index, int k) => k < Slots ? slots[index * Slots + k] : spill[index]![k - Slots];

    private (int From, int To) CellRange(float low, float high, int count)
    {
        var from = Math.Clamp((int)MathF.Floor((low - Margin) / cellSize), 0, count - 1);
        var to = Math.Clamp((int)MathF.Floor((high + Margin) / cellSize), 0, count - 1);
        return (from, to);
    }

    private static Segment WorldSegment(Fixture fixture, EdgeShape edge)
    {
        var t = fixture.Body.GetTransform();
        var a = nkast.Aether.Physics2D.Common.Transform.Multiply(edge.Vertex1, ref t);
        var b = nkast.Aether.Physics2D.Common.Transform.Multiply(edge.Vertex2, ref t);
        return new Segment { AX = a.X, AY = a.Y, BX = b.X, BY = b.Y, Fixture = fixture };
    }

    private void AddSegment(Segment s)
    {
        if (segmentCount == segments.Length)
        {
            Array.Resize(ref segments, segments.Length * 2);
            Array.Resize(ref seenAt, segments.Length);
        }

        segments[segmentCount++] = s;
    }

    // Lists segment i in every cell its widened box overlaps.
    private void Enter(int i)
    {
        ref var s = ref segments[i];
        var (x0, x1) = CellRange(MathF.Min(s.AX, s.BX) - minX, MathF.Max(s.AX, s.BX) - minX, columns);
        var (y0, y1) = CellRange(MathF.Min(s.AY, s.BY) - minY, MathF.Max(s.AY, s.BY) - minY, rows);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var index = y * columns + x;
                var n = cellCounts[index]++;
                if (n < Slots)
                {
                    slots[index * Slots + n] = i;
                    continue;
                }

                ref var more = ref spill[index];
                more ??= new int[Slots];
                if (n - Slots == more.Length) Array.Resize(ref more, more.Length * 2);
                more[n - Slots] = i;
            }
        }
    }
}
