using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Content;

/// <summary>
/// Draws white, anti-aliased shapes from signed distance functions, so every head, effect and
/// button icon shares one clean look and can be tinted by the player's colour.
/// Coordinates run from −1 to 1 with y up; a distance below 0 is inside.
/// </summary>
internal static class ShapeArt
{
    public delegate float Sdf(Vector2 p);

    /// <summary>A white shape with an optional soft glow around it.</summary>
    public static Sprite Render(string name, int size, Sdf sdf, float glow = 0f, float glowAlpha = 0.45f, float pixelsPerUnit = 100f)
    {
        var aa = 2.5f / size;
        return Sprite.Generate(name, size, size, (x, y) =>
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, 1 - (y + 0.5f) / size * 2);
            var d = sdf(p);
            var fill = Math.Clamp(0.5f - d / aa, 0f, 1f);
            var halo = glow > 0 && d > 0 ? glowAlpha * MathF.Pow(Math.Clamp(1 - d / glow, 0f, 1f), 2) : 0f;
            var a = Math.Max(fill, halo);
            return new Color(1, 1, 1, a);
        }, pixelsPerUnit: pixelsPerUnit);
    }

    /// <summary>A radial soft dot: bright centre fading out, the base of glows and smoke.</summary>
    public static Sprite SoftDot(string name, int size, float power = 2f)
    {
        return Sprite.Generate(name, size, size, (x, y) =>
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, 1 - (y + 0.5f) / size * 2);
            var t = Math.Clamp(1 - p.Length(), 0f, 1f);
            return new Color(1, 1, 1, MathF.Pow(t, power));
        });
    }

    public static Sprite Transparent(string name) => Sprite.Generate(name, 2, 2, (_, _) => Color.Clear);

    // ---- distance functions ----

    public static float Circle(Vector2 p, float r) => p.Length() - r;

    public static float Ring(Vector2 p, float r, float thickness) => MathF.Abs(p.Length() - r) - thickness;

    public static float Box(Vector2 p, Vector2 half, float round = 0f)
    {
        var q = Vector2.Abs(p) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - round;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A convex or concave polygon (even-odd inside test), points in order.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }

        return s * MathF.Sqrt(d);
    }

    /// <summary>A regular polygon with one corner pointing up.</summary>
    public static Vector2[] RegularPoints(int sides, float r, float turn = 0f)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = MathF.PI / 2 + turn + i * MathF.Tau / sides;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        return pts;
    }

    /// <summary>A star with <paramref name="arms"/> points, outer and inner radius.</summary>
    public static Vector2[] StarPoints(int arms, float outer, float inner)
    {
        var pts = new Vector2[arms * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / arms;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        return pts;
    }

    public static float Heart(Vector2 p, float scale)
    {
        // Two circles and a point, unioned: reads as a heart at any size.
        p /= scale;
        p.Y -= 0.1f;
        var left = Circle(p - new Vector2(-0.42f, 0.25f), 0.45f);
        var right = Circle(p - new Vector2(0.42f, 0.25f), 0.45f);
        Span<Vector2> tip = [new(-0.84f, 0.12f), new(0.84f, 0.12f), new(0, -0.95f)];
        var bottom = Polygon(p, tip);
        return MathF.Min(MathF.Min(left, right), bottom) * scale;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    public static Vector2 Rotate(Vector2 p, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }
}
