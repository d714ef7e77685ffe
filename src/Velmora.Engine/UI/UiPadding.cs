namespace Velmora.Engine.UI;

/// <summary>Space kept free inside a rectangle's edges, canvas units.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static readonly UiPadding None = new(0, 0, 0, 0);

    public static UiPadding All(float v) => new(v, v, v, v);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
