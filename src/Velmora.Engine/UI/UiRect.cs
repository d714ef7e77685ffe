using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>A rectangle in canvas units: <see cref="X"/>, <see cref="Y"/> is the bottom-left corner, y up.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public UiRect Intersect(UiRect o)
    {
        var x0 = MathF.Max(X, o.X);
        var y0 = MathF.Max(Y, o.Y);
        var x1 = MathF.Min(XMax, o.XMax);
        var y1 = MathF.Min(YMax, o.YMax);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>True when <paramref name="inner"/> lies inside this one, within <paramref name="tolerance"/>.</summary>
    public bool ContainsRect(UiRect inner, float tolerance = 0.001f) =>
        inner.X >= X - tolerance && inner.Y >= Y - tolerance && inner.XMax <= XMax + tolerance && inner.YMax <= YMax + tolerance;

    /// <summary>Where a point lies in the rectangle, 0 … 1 from the bottom-left.</summary>
    public Vector2 Normalize(Vector2 p) => new(Width > 0 ? (p.X - X) / Width : 0, Height > 0 ? (p.Y - Y) / Height : 0);
}
