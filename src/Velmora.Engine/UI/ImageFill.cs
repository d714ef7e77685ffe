using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>The shape a filled image covers, as a fan of points in 0 … 1 of its rectangle (y up).</summary>
public static class ImageFill
{
    /// <summary>
    /// Fills <paramref name="fan"/> with the filled area: the first point is the fan's centre, the
    /// rest run along the area's edge, so triangles (0, i, i + 1) cover it. Empty when nothing shows.
    /// Radial fill starts at the top and runs clockwise (or counter-clockwise) through 360°.
    /// </summary>
    public static void Build(FillMethod method, float amount, bool clockwise, int origin, List<Vector2> fan)
    {
        fan.Clear();
        amount = Math.Clamp(float.IsNaN(amount) ? 0 : amount, 0, 1);
        if (amount <= 0) return;
        switch (method)
        {
            case FillMethod.Horizontal:
                {
                    var (x0, x1) = origin == 1 ? (1 - amount, 1f) : (0f, amount);
                    fan.Add(new Vector2((x0 + x1) / 2, 0.5f));
                    fan.Add(new Vector2(x0, 0));
                    fan.Add(new Vector2(x1, 0));
                    fan.Add(new Vector2(x1, 1));
                    fan.Add(new Vector2(x0, 1));
                    fan.Add(new Vector2(x0, 0));
                    return;
                }
            case FillMethod.Vertical:
                {
                    var (y0, y1) = origin == 1 ? (1 - amount, 1f) : (0f, amount);
                    fan.Add(new Vector2(0.5f, (y0 + y1) / 2));
                    fan.Add(new Vector2(0, y0));
                    fan.Add(new Vector2(1, y0));
                    fan.Add(new Vector2(1, y1));
                    fan.Add(new Vector2(0, y1));
                    fan.Add(new Vector2(0, y0));
                    return;
                }
            default:
                BuildRadial(amount, clockwise, fan);
                return;
        }
    }

    private static void BuildRadial(float amount, bool clockwise, List<Vector2> fan)
    {
        var centre = new Vector2(0.5f, 0.5f);
        fan.Add(centre);
        var sweep = amount * 360f;
        // Edge points at the start, at every square corner passed, and at the end of the sweep.
        fan.Add(EdgePoint(0, clockwise));
        for (var corner = 45f; corner < sweep; corner += 90f) fan.Add(EdgePoint(corner, clockwise));
        fan.Add(EdgePoint(sweep, clockwise));
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> from the top meets the square's edge.</summary>
    private static Vector2 EdgePoint(float degrees, bool clockwise)
    {
        var r = degrees * MathF.PI / 180f;
        var dx = MathF.Sin(r) * (clockwise ? 1 : -1);
        var dy = MathF.Cos(r);
        var m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx / m * 0.5f, 0.5f + dy / m * 0.5f);
    }

    /// <summary>Whether a point (0 … 1 of the rectangle) lies in the filled area.</summary>
    public static bool Covers(FillMethod method, float amount, bool clockwise, int origin, Vector2 uv)
    {
        amount = Math.Clamp(float.IsNaN(amount) ? 0 : amount, 0, 1);
        switch (method)
        {
            case FillMethod.Horizontal: return origin == 1 ? uv.X >= 1 - amount : uv.X <= amount;
            case FillMethod.Vertical: return origin == 1 ? uv.Y >= 1 - amount : uv.Y <= amount;
            default:
                {
                    if (amount >= 1) return true;
                    var dx = (uv.X - 0.5f) * (clockwise ? 1 : -1);
                    var dy = uv.Y - 0.5f;
                    var angle = MathF.Atan2(dx, dy) * 180f / MathF.PI;
                    if (angle < 0) angle += 360f;
                    return angle <= amount * 360f;
                }
        }
    }
}
