using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>The nine points of a rectangle that an element can be held by.</summary>
public enum Edge { Centre, Top, Bottom, Left, Right, TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>
/// Where an element sits in its parent, the one way every screen places things: anchors (0 … 1 of
/// the parent), the element's own pivot, an offset from the anchor in canvas units (y up), a size.
/// An element placed by a layout group needs only its size (<see cref="Sized"/>).
/// </summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Offset, Vector2 Size)
{
    /// <summary>Held by one of the parent's nine points with the same point of its own.</summary>
    public static UiPlace At(Edge edge, Vector2 size, Vector2 offset = default)
    {
        var p = Point(edge);
        return new UiPlace(p, p, p, offset, size);
    }

    public static UiPlace Centre(Vector2 size, Vector2 offset = default) => At(Edge.Centre, size, offset);

    /// <summary>Centred on a point given from one of the parent's nine points (a head at the end of a drawn line).</summary>
    public static UiPlace CentredOn(Edge from, Vector2 offset, Vector2 size)
    {
        var p = Point(from);
        return new UiPlace(p, p, new Vector2(0.5f), offset, size);
    }

    /// <summary>For a child of a layout group: the group decides where it goes.</summary>
    public static UiPlace Sized(Vector2 size) => At(Edge.TopLeft, size);

    /// <summary>Fills the parent, inset by the padding.</summary>
    public static UiPlace Fill(UiPadding inset = default) => FillBetween(Vector2.Zero, Vector2.One, inset);

    /// <summary>Fills a band of the parent: a full-width strip of the given height along the top or bottom edge.</summary>
    public static UiPlace Band(Edge edge, float height)
    {
        var y = edge == Edge.Bottom ? 0f : 1f;
        return new UiPlace(new Vector2(0, y), new Vector2(1, y), new Vector2(0.5f, y), Vector2.Zero, new Vector2(0, height));
    }

    /// <summary>Fills the part of the parent between two anchor points, inset by the padding.</summary>
    public static UiPlace FillBetween(Vector2 min, Vector2 max, UiPadding inset = default) =>
        new(min, max, new Vector2(0.5f), new Vector2((inset.Left - inset.Right) / 2, (inset.Bottom - inset.Top) / 2),
            new Vector2(-(inset.Left + inset.Right), -(inset.Top + inset.Bottom)));

    public static Vector2 Point(Edge edge) => edge switch
    {
        Edge.Top => new Vector2(0.5f, 1),
        Edge.Bottom => new Vector2(0.5f, 0),
        Edge.Left => new Vector2(0, 0.5f),
        Edge.Right => new Vector2(1, 0.5f),
        Edge.TopLeft => new Vector2(0, 1),
        Edge.TopRight => new Vector2(1, 1),
        Edge.BottomLeft => new Vector2(0, 0),
        Edge.BottomRight => new Vector2(1, 0),
        _ => new Vector2(0.5f),
    };

    public void ApplyTo(RectTransform rect)
    {
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.Pivot = Pivot;
        rect.SizeDelta = Size;
        rect.AnchoredPosition = Offset;
    }
}
