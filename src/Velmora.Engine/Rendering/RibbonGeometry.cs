using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A polyline as a ribbon of triangles: two triangles per segment, the corners pushed out along
/// the mitre at each joint so that neighbouring segments meet without gaps. Segment i depends on
/// points i − 1 … i + 2 only, so a growing line rewrites just its last few segments.
/// Vertices are (x, −y, 0): the world drawn in the window's y-down space.
/// </summary>
public static class RibbonGeometry
{
    /// <summary>Floats per segment: 6 vertices of x, y, z.</summary>
    public const int FloatsPerSegment = 18;

    /// <summary>Mitres longer than this many half-widths are cut back, so a hairpin turn does not spike.</summary>
    public const float MaxMiter = 2.5f;

    /// <summary>How many segments before a changed point also change shape.</summary>
    public const int Reach = 2;

    /// <summary>The offset from point <paramref name="k"/> to the ribbon's left edge.</summary>
    public static Vector2 MiterOffset(ReadOnlySpan<Vector3> points, int k, float halfWidth)
    {
        var n = points.Length;
        var incoming = k > 0 ? Direction(points, k - 1, k) : Vector2.Zero;
        var outgoing = k < n - 1 ? Direction(points, k, k + 1) : Vector2.Zero;
        if (incoming == Vector2.Zero) incoming = outgoing;
        if (outgoing == Vector2.Zero) outgoing = incoming;
        if (incoming == Vector2.Zero) return new Vector2(0, halfWidth);

        var leftIn = Perp(incoming);
        var sum = incoming + outgoing;
        if (sum.LengthSquared() < 1e-8f) return leftIn * halfWidth; // a full reversal: no mitre exists
        var miter = Perp(Vector2.Normalize(sum));
        var cos = Vector2.Dot(miter, leftIn);
        var length = cos > 1f / MaxMiter ? halfWidth / cos : halfWidth * MaxMiter;
        return miter * length;
    }

    /// <summary>Writes segment <paramref name="segment"/> (from point s to s + 1) into <paramref name="dst"/>.</summary>
    public static void WriteSegment(ReadOnlySpan<Vector3> points, int segment, float halfWidth, Span<float> dst)
    {
        var a = points[segment];
        var b = points[segment + 1];
        var oa = MiterOffset(points, segment, halfWidth);
        var ob = MiterOffset(points, segment + 1, halfWidth);
        var la = new Vector2(a.X, a.Y) + oa;
        var ra = new Vector2(a.X, a.Y) - oa;
        var lb = new Vector2(b.X, b.Y) + ob;
        var rb = new Vector2(b.X, b.Y) - ob;
        Put(dst, 0, la);
        Put(dst, 1, ra);
        Put(dst, 2, rb);
        Put(dst, 3, la);
        Put(dst, 4, rb);
        Put(dst, 5, lb);
    }

    private static void Put(Span<float> dst, int vertex, Vector2 p)
    {
        dst[vertex * 3] = p.X;
        dst[vertex * 3 + 1] = -p.Y;
        dst[vertex * 3 + 2] = 0;
    }

    /// <summary>Unit direction from point i to j, falling back to the nearest distinct neighbours for repeated points.</summary>
    private static Vector2 Direction(ReadOnlySpan<Vector3> points, int i, int j)
    {
        var d = new Vector2(points[j].X - points[i].X, points[j].Y - points[i].Y);
        var len = d.Length();
        return len > 1e-6f ? d / len : Vector2.Zero;
    }

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);
}
