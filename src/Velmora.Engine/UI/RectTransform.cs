using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle, in canvas units (y up).
/// <para>The anchors (0 … 1 of the parent's rectangle) give a reference area; <see cref="SizeDelta"/>
/// is added to its size and <see cref="AnchoredPosition"/> places the <see cref="Pivot"/> relative to
/// the anchors' reference point. Equal anchors give a fixed-size rectangle; spread anchors stretch.</para>
/// <para>The object's transform follows: its local position is the pivot relative to the parent's
/// pivot, so its world position is the pivot in canvas coordinates (origin at the canvas's
/// bottom-left). Moving the transform directly moves the anchored position by the same amount.
/// Scale is honoured (about the pivot); rotation is not drawn.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 writtenLocal;
    private bool hasWritten;

    private Canvas? drivenBy;

    /// <summary>Set by a canvas on the same root object: the canvas decides this rectangle.</summary>
    internal Canvas? DrivenBy
    {
        get => drivenBy;
        set { drivenBy = value; Changed(); }
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { TakeExternalMove(); anchorMin = value; Apply(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { TakeExternalMove(); anchorMax = value; Apply(); }
    }

    /// <summary>The point (0 … 1 of the own rectangle) that the position refers to and that scaling keeps still.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { TakeExternalMove(); pivot = value; Apply(); }
    }

    /// <summary>The pivot's offset from the anchors' reference point, canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { TakeExternalMove(); return anchoredPosition; }
        set { TakeExternalMove(); anchoredPosition = value; Apply(); }
    }

    /// <summary>The size beyond the anchors' area, canvas units; with equal anchors it is the size.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { TakeExternalMove(); sizeDelta = value; Apply(); }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            AnchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + sizeDelta * pivot;
        }
    }

    /// <summary>The rectangle's own size (before scale), canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (DrivenBy is not null) return DrivenBy.Size;
            return SizeIn(ParentRect?.Size ?? Vector2.Zero);
        }
    }

    /// <summary>The size inside a parent of <paramref name="parentSize"/> (the parent's <see cref="Size"/> as it stands).</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => DrivenBy is not null ? DrivenBy.Size : (anchorMax - anchorMin) * parentSize + sizeDelta;

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in canvas coordinates (scale applied), laid out anew.</summary>
    public UiRect Rect
    {
        get
        {
            LayoutChain();
            return WorldRectFromLayout();
        }
    }

    /// <summary>The rectangle of the parent object, or null when the parent has none (or there is no parent).</summary>
    public RectTransform? ParentRect => Transform.Parent?.Rect;

    /// <summary>The canvas this rectangle belongs to (on the root object), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            var t = Transform;
            while (t.Parent is not null) t = t.Parent;
            return t.SceneObject.GetComponent<Canvas>();
        }
    }

    /// <summary>Fixed size at one anchor point: the usual setup for buttons and icons.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        TakeExternalMove();
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        Apply();
        return this;
    }

    /// <summary>Fills the parent's area between the anchors, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0, Vector2? min = null, Vector2? max = null)
    {
        TakeExternalMove();
        anchorMin = min ?? Vector2.Zero;
        anchorMax = max ?? Vector2.One;
        pivot = new Vector2(0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        Apply();
        return this;
    }

    /// <summary>Sets the size along one axis, keeping the anchors (a stretched axis keeps stretching).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var d = sizeDelta;
        if (axis == 0) d.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        else d.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        SizeDelta = d;
    }

    protected internal override void OnAttached()
    {
        Transform.Rect ??= this;
        writtenLocal = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        anchoredPosition = writtenLocal;
        Apply();
    }

    // A script that set the transform's position moved the pivot: fold that into the anchored position.
    private void TakeExternalMove()
    {
        if (!hasWritten || DrivenBy is not null) return;
        var lp = Transform.LocalPosition;
        if (lp.X == writtenLocal.X && lp.Y == writtenLocal.Y) return;
        anchoredPosition += new Vector2(lp.X - writtenLocal.X, lp.Y - writtenLocal.Y);
        writtenLocal = new Vector2(lp.X, lp.Y);
    }

    private void Apply()
    {
        if (!IsAttached) return;
        Changed();
        Layout();
    }

    private void Changed()
    {
        if (IsAttached) Host.LayoutChanged();
    }

    /// <summary>
    /// Writes the pivot's local position from the current layout of the parent. A layout group on the
    /// object sizes the rectangle first (when it fits its content) and places the children after.
    /// </summary>
    internal void Layout() => Layout(ParentRect?.Size ?? Vector2.Zero);

    /// <summary>The layout with the parent's size known already: a pass from the root down hands each rectangle its parent's.</summary>
    internal void Layout(Vector2 parentSize)
    {
        var group = SceneObject.GetComponent<LayoutGroup>();
        if (group is { Enabled: false }) group = null;
        var content = group?.Fit() ?? default;
        Vector2 local;
        if (DrivenBy is not null)
        {
            var size = DrivenBy.Size;
            local = size / 2;
            if (pivot != new Vector2(0.5f) || anchorMin != new Vector2(0.5f) || anchorMax != new Vector2(0.5f) || sizeDelta != size || anchoredPosition != Vector2.Zero) Changed();
            pivot = new Vector2(0.5f);
            anchorMin = anchorMax = new Vector2(0.5f);
            sizeDelta = size;
            anchoredPosition = Vector2.Zero;
        }
        else
        {
            TakeExternalMove();
            var parent = ParentRect;
            var parentPivot = parent?.Pivot ?? new Vector2(0.5f);
            var parentMin = -parentPivot * parentSize;
            var aMin = parentMin + anchorMin * parentSize;
            var aMax = parentMin + anchorMax * parentSize;
            var reference = aMin + (aMax - aMin) * pivot;
            local = reference + anchoredPosition;
        }

        var lp = Transform.LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y) Transform.LocalPosition = new Vector3(local, lp.Z);
        writtenLocal = local;
        hasWritten = true;
        group?.Place(content);
    }

    /// <summary>A layout group's placement: anchored at the parent's top-left, with its top-left corner
    /// <paramref name="topLeft"/> in from there (x right, y down). Takes effect at the next layout.</summary>
    internal void SetLayoutSlot(Vector2 topLeft, Vector2 size)
    {
        TakeExternalMove();
        var position = new Vector2(topLeft.X + pivot.X * size.X, -(topLeft.Y + (1 - pivot.Y) * size.Y));
        if (anchorMin != new Vector2(0, 1) || anchorMax != new Vector2(0, 1) || sizeDelta != size || anchoredPosition != position) Changed();
        anchorMin = anchorMax = new Vector2(0, 1);
        sizeDelta = size;
        anchoredPosition = position;
    }

    /// <summary>A fitting layout group's own size along one axis (0 = x, 1 = y), with equal anchors there.</summary>
    internal void SetFittedSize(int axis, float size)
    {
        if ((axis == 0 ? sizeDelta.X : sizeDelta.Y) != size) Changed();
        if (axis == 0) sizeDelta.X = size;
        else sizeDelta.Y = size;
    }

    /// <summary>Lays out every rectangle from the root down to this one.</summary>
    internal void LayoutChain()
    {
        var parent = ParentRect;
        parent?.LayoutChain();
        Layout();
    }

    /// <summary>The world rectangle, assuming the chain is laid out.</summary>
    internal UiRect WorldRectFromLayout()
    {
        var p = Transform.Position;
        var scale = Transform.LossyScale;
        var size = Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return new UiRect(p.X - pivot.X * size.X, p.Y - pivot.Y * size.Y, size.X, size.Y);
    }
}
