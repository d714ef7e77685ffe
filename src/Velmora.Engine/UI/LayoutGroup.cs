using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

public enum LayoutDirection
{
    /// <summary>Top to bottom.</summary>
    Vertical,

    /// <summary>Left to right.</summary>
    Horizontal,

    /// <summary>Row by row, each left to right, rows top to bottom.</summary>
    Grid,
}

/// <summary>
/// Places the children of its object's rectangle by their order, so a screen lists what it holds and
/// the group decides where it goes. Runs within the rectangle's own layout, before the children
/// lay themselves out, in the frame's layout pass and whenever code reads a rectangle.
/// <para>Each placed child keeps its pivot and size (except with <see cref="StretchChildren"/> or in a
/// grid, where every child gets <see cref="CellSize"/>); the group anchors it at its own top-left
/// corner and sets its anchored position so its rectangle lands in its slot. Children that are
/// hidden (with <see cref="IgnoreHidden"/>), ignore layout (<see cref="LayoutElement"/>) or have no
/// rectangle are left alone. Scale is not counted: a child that pops bigger does not push others.</para>
/// <para>A <see cref="FitToContent"/> group inside another group is sized before its parent places
/// it: sizes are measured bottom-up and slots handed out top-down.</para>
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutDirection Direction
    {
        get => direction;
        set { direction = value; Changed(); }
    }

    /// <summary>Gap between neighbouring children along the main axis (in a grid, between columns), canvas units.</summary>
    public float Spacing
    {
        get => spacing;
        set { spacing = value; Changed(); }
    }

    /// <summary>Grid only: gap between rows, canvas units.</summary>
    public float RowSpacing
    {
        get => rowSpacing;
        set { rowSpacing = value; Changed(); }
    }

    public UiPadding Padding
    {
        get => padding;
        set { padding = value; Changed(); }
    }

    /// <summary>Where the block of children sits inside the padded area when it is smaller than that area.</summary>
    public TextAlignment ChildAlignment
    {
        get => childAlignment;
        set { childAlignment = value; Changed(); }
    }

    /// <summary>Grid only: children per row (at least 1).</summary>
    public int Columns
    {
        get => columns;
        set { columns = value; Changed(); }
    }

    /// <summary>Grid only: the size every child gets, canvas units.</summary>
    public Vector2 CellSize
    {
        get => cellSize;
        set { cellSize = value; Changed(); }
    }

    /// <summary>Vertical: each child's width fills the padded width. Horizontal: each child's height fills the padded height.</summary>
    public bool StretchChildren
    {
        get => stretchChildren;
        set { stretchChildren = value; Changed(); }
    }

    /// <summary>
    /// The group's own rectangle takes the size of padding plus content along the main axis (both
    /// axes in a grid), keeping its pivot still; only on axes where its anchors are equal and its
    /// parent's group does not already decide that size.
    /// </summary>
    public bool FitToContent
    {
        get => fitToContent;
        set { fitToContent = value; Changed(); }
    }

    /// <summary>Hidden children take no room (the default); when false they keep their slot while hidden.</summary>
    public bool IgnoreHidden
    {
        get => ignoreHidden;
        set { ignoreHidden = value; Changed(); }
    }

    public bool Enabled
    {
        get => enabled;
        set { enabled = value; Changed(); }
    }

    private LayoutDirection direction = LayoutDirection.Vertical;
    private float spacing;
    private float rowSpacing;
    private UiPadding padding = UiPadding.None;
    private TextAlignment childAlignment = TextAlignment.UpperLeft;
    private int columns = 1;
    private Vector2 cellSize = new(100, 100);
    private bool stretchChildren;
    private bool fitToContent;
    private bool ignoreHidden = true;
    private bool enabled = true;
    private RectTransform? rect;

    private RectTransform Rect => rect ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected internal override void OnAttached() => _ = Rect;

    // Layout settings feed the layout pass: it has to run again.
    private void Changed()
    {
        if (IsAttached) Host.LayoutChanged();
    }

    /// <summary>Sizes the own rectangle (when fitting) from the children's sizes; returns the content's size.</summary>
    internal Vector2 Fit()
    {
        var content = MeasureContent();
        if (!FitToContent || Rect.DrivenBy is not null) return content;
        var fitX = Direction != LayoutDirection.Vertical;
        var fitY = Direction != LayoutDirection.Horizontal;
        var parentGroup = ParentGroup();
        if (fitX && Rect.AnchorMin.X == Rect.AnchorMax.X && parentGroup?.DrivesSize(0) != true)
            Rect.SetFittedSize(0, Padding.Horizontal + content.X);
        if (fitY && Rect.AnchorMin.Y == Rect.AnchorMax.Y && parentGroup?.DrivesSize(1) != true)
            Rect.SetFittedSize(1, Padding.Vertical + content.Y);
        return content;
    }

    /// <summary>Gives every placed child its slot; <paramref name="content"/> is what <see cref="Fit"/> measured.</summary>
    internal void Place(Vector2 content)
    {
        var size = Rect.Size;
        var avail = new Vector2(MathF.Max(0, size.X - Padding.Horizontal), MathF.Max(0, size.Y - Padding.Vertical));
        var (alignX, alignY) = AlignmentFactors(ChildAlignment);
        // The block starts at the padded top-left when it does not fit, so long lists run from the top.
        var start = new Vector2(
            Padding.Left + MathF.Max(0, avail.X - content.X) * alignX,
            Padding.Top + MathF.Max(0, avail.Y - content.Y) * alignY);

        var children = Transform.Children;
        var at = start;
        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!IsPlaced(children[i], out var child)) continue;
            var childSize = child.Size;
            switch (Direction)
            {
                case LayoutDirection.Vertical:
                    {
                        var w = StretchChildren ? avail.X : childSize.X;
                        var x = Padding.Left + MathF.Max(0, avail.X - w) * alignX;
                        child.SetLayoutSlot(new Vector2(x, at.Y), new Vector2(w, childSize.Y));
                        at.Y += childSize.Y + Spacing;
                        break;
                    }
                case LayoutDirection.Horizontal:
                    {
                        var h = StretchChildren ? avail.Y : childSize.Y;
                        var y = Padding.Top + MathF.Max(0, avail.Y - h) * alignY;
                        child.SetLayoutSlot(new Vector2(at.X, y), new Vector2(childSize.X, h));
                        at.X += childSize.X + Spacing;
                        break;
                    }
                default:
                    {
                        var columns = Math.Max(1, Columns);
                        var column = index % columns;
                        var row = index / columns;
                        var slot = start + new Vector2(column * (CellSize.X + Spacing), row * (CellSize.Y + RowSpacing));
                        child.SetLayoutSlot(slot, CellSize);
                        break;
                    }
            }

            index++;
        }
    }

    // The block of children: along the main axis the sum with gaps, across it the widest child.
    private Vector2 MeasureContent()
    {
        var children = Transform.Children;
        var count = 0;
        var main = 0f;
        var cross = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            if (!IsPlaced(children[i], out var child)) continue;
            count++;
            if (Direction == LayoutDirection.Grid) continue;
            if (child.SceneObject.GetComponent<LayoutGroup>() is { Enabled: true, FitToContent: true } inner) inner.Fit();
            var s = child.Size;
            if (Direction == LayoutDirection.Vertical)
            {
                main += s.Y;
                cross = MathF.Max(cross, s.X);
            }
            else
            {
                main += s.X;
                cross = MathF.Max(cross, s.Y);
            }
        }

        if (count == 0) return Vector2.Zero;
        switch (Direction)
        {
            case LayoutDirection.Vertical:
                return new Vector2(StretchChildren ? 0 : cross, main + Spacing * (count - 1));
            case LayoutDirection.Horizontal:
                return new Vector2(main + Spacing * (count - 1), StretchChildren ? 0 : cross);
            default:
                var columns = Math.Min(Math.Max(1, Columns), count);
                var rows = (count + Math.Max(1, Columns) - 1) / Math.Max(1, Columns);
                return new Vector2(columns * CellSize.X + Spacing * (columns - 1), rows * CellSize.Y + RowSpacing * (rows - 1));
        }
    }

    private bool IsPlaced(Transform t, out RectTransform child)
    {
        child = null!;
        var obj = t.SceneObject;
        if (obj.IsDestroyed || (IgnoreHidden && !obj.ActiveSelf)) return false;
        if (obj.GetComponent<LayoutElement>() is { IgnoreLayout: true }) return false;
        var rt = t.Rect;
        if (rt is null) return false;
        child = rt;
        return true;
    }

    private LayoutGroup? ParentGroup()
    {
        var parent = Transform.Parent;
        if (parent?.SceneObject.GetComponent<LayoutGroup>() is not { Enabled: true } group) return null;
        return group.IsPlaced(Transform, out _) ? group : null;
    }

    // Whether this group sets its children's size along an axis (0 = x, 1 = y).
    private bool DrivesSize(int axis) => Direction switch
    {
        LayoutDirection.Grid => true,
        LayoutDirection.Vertical => StretchChildren && axis == 0,
        _ => StretchChildren && axis == 1,
    };

    // Share of the free room to the left and above the block: 0, ½ or 1.
    private static (float X, float Y) AlignmentFactors(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft => (0, 0),
        TextAlignment.UpperCenter => (0.5f, 0),
        TextAlignment.UpperRight => (1, 0),
        TextAlignment.MiddleLeft => (0, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1, 0.5f),
        TextAlignment.LowerLeft => (0, 1),
        TextAlignment.LowerCenter => (0.5f, 1),
        _ => (1, 1),
    };
}
