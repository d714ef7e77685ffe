using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// Shows a window onto a <see cref="Content"/> rectangle that is larger than this object's own (the
/// viewport), for lists longer than their panel. The viewport clips its children's drawing and hits
/// (it gets a <see cref="RectMask"/>) and, when it has no graphic, a clear image so its whole area
/// takes the wheel and drags.
/// <para>It scrolls with the mouse wheel while the pointer is over it, by dragging the content
/// (also from a button inside: a press that becomes a drag does not click), and with Up, Down,
/// Page Up, Page Down, Home and End while the selected element is inside it or the pointer is over
/// it. The content never scrolls past its ends; content smaller than the viewport stays at the top
/// (and at the left). Positions are canvas units; the content is moved through its anchored position.</para>
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    // Moves smaller than this (canvas units) are rounding, not scrolling.
    private const float Epsilon = 0.001f;

    private RectTransform? viewport;
    private Vector2 dragStartOffset;
    private Vector2 dragStartPointer;

    /// <summary>The rectangle that scrolls, usually a child with a layout group that fits its content.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Scrolls up and down (the default).</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Scrolls left and right; a horizontal-only view also takes the ordinary wheel.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Canvas units per wheel notch, and per press of Up or Down.</summary>
    public float ScrollSensitivity { get; set; } = 80;

    /// <summary>A disabled scroll view takes no input and lets drags and the wheel pass to its parents.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Runs with the new <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging { get; private set; }

    public RectTransform Viewport => viewport ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>
    /// Where the view is, 0 … 1 on each axis: x 0 shows the left end and 1 the right end; y 1 shows
    /// the top and 0 the bottom. An axis whose content fits reads 0 (x) or 1 (y).
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryGeometry(out var offset, out var range)) return new Vector2(0, 1);
            return new Vector2(
                range.X > 0 ? Math.Clamp(offset.X / range.X, 0, 1) : 0,
                range.Y > 0 ? Math.Clamp(1 - offset.Y / range.Y, 0, 1) : 1);
        }
        set
        {
            if (!TryGeometry(out _, out var range)) return;
            var n = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            MoveTo(new Vector2(n.X * range.X, (1 - n.Y) * range.Y));
        }
    }

    /// <summary>Scrolls by the least that brings <paramref name="child"/>'s rectangle fully into view
    /// (its top or left edge when it is larger than the viewport).</summary>
    public void ScrollTo(RectTransform child)
    {
        if (!TryGeometry(out var offset, out _)) return;
        var view = Viewport.Rect;
        var r = child.Rect;
        var target = offset;
        if (Vertical)
        {
            if (r.YMax > view.YMax || r.Height > view.Height) target.Y -= r.YMax - view.YMax;
            else if (r.Y < view.Y) target.Y += view.Y - r.Y;
        }

        if (Horizontal)
        {
            if (r.X < view.X || r.Width > view.Width) target.X -= view.X - r.X;
            else if (r.XMax > view.XMax) target.X += r.XMax - view.XMax;
        }

        MoveTo(target);
    }

    public void OnScroll(PointerEventData data) => Wheel(data.ScrollDelta);

    public void OnBeginDrag(PointerEventData data)
    {
        if (!TryGeometry(out var offset, out _)) return;
        IsDragging = true;
        dragStartOffset = offset;
        // From the press, not from where the drag threshold was crossed: the content stays under the finger.
        dragStartPointer = CanvasPoint(data, data.PressPosition);
    }

    public void OnDrag(PointerEventData data)
    {
        if (!IsDragging) return;
        var moved = CanvasPoint(data, data.Position) - dragStartPointer;
        MoveTo(new Vector2(dragStartOffset.X - moved.X, dragStartOffset.Y + moved.Y));
    }

    public void OnEndDrag(PointerEventData data) => IsDragging = false;

    /// <summary>Turns the wheel by <paramref name="notches"/> (see <see cref="InputState.Wheel"/>).</summary>
    internal void Wheel(Vector2 notches)
    {
        if (!TryGeometry(out var offset, out _)) return;
        var target = offset;
        if (Vertical) target.Y -= notches.Y * ScrollSensitivity;
        if (Horizontal) target.X -= (Vertical ? notches.X : notches.X + notches.Y) * ScrollSensitivity;
        MoveTo(target);
    }

    /// <summary>Scrolls for the navigation keys pressed this frame.</summary>
    internal void ProcessKeys(InputState input)
    {
        var step = 0f;
        if (input.WasKeyPressed(Key.Up)) step -= ScrollSensitivity;
        if (input.WasKeyPressed(Key.Down)) step += ScrollSensitivity;
        var home = input.WasKeyPressed(Key.Home);
        var end = input.WasKeyPressed(Key.End);
        var pageUp = input.WasKeyPressed(Key.PageUp);
        var pageDown = input.WasKeyPressed(Key.PageDown);
        if (step == 0 && !home && !end && !pageUp && !pageDown) return;
        if ((!Vertical && !Horizontal) || !TryGeometry(out var offset, out var range)) return;

        // The keys run along the list: up and down, or left and right in a horizontal-only view.
        var vertical = Vertical;
        var page = vertical ? Viewport.Rect.Height : Viewport.Rect.Width;
        if (pageUp) step -= page;
        if (pageDown) step += page;
        var at = vertical ? offset.Y : offset.X;
        at = home ? 0 : end ? (vertical ? range.Y : range.X) : at + step;
        MoveTo(vertical ? new Vector2(offset.X, at) : new Vector2(at, offset.Y));
    }

    /// <summary>Pulls the content back inside its ends (after it shrank, or the viewport grew).</summary>
    internal void Clamp()
    {
        if (TryGeometry(out var offset, out _)) MoveTo(offset);
    }

    internal bool IsLive => Enabled && IsAttached && !SceneObject.IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal override void OnAttached()
    {
        _ = Viewport;
        if (GetComponent<RectMask>() is null) SceneObject.AddComponent<RectMask>();
        if (GetComponent<Graphic>() is null) SceneObject.AddComponent<Image>().Color = Color.Clear;
        EventSystem.For(Host).Register(this);
    }

    protected internal override void OnDestroyed() => Host.FindSystem<EventSystem>()?.Unregister(this);

    // The scroll offset: how far the content's left edge lies left of the viewport's, and its top
    // edge above the viewport's (both 0 at the start); and how far each can go.
    private bool TryGeometry(out Vector2 offset, out Vector2 range)
    {
        offset = range = default;
        if (Content is null || !IsAttached || Content.SceneObject.IsDestroyed) return false;
        var view = Viewport.Rect;
        var content = Content.Rect;
        offset = new Vector2(view.X - content.X, content.YMax - view.YMax);
        range = new Vector2(MathF.Max(0, content.Width - view.Width), MathF.Max(0, content.Height - view.Height));
        return true;
    }

    // Moves the content to the offset, held within its ends on the axes that scroll.
    private void MoveTo(Vector2 target)
    {
        if (!TryGeometry(out var offset, out var range)) return;
        var next = offset;
        if (Horizontal) next.X = Math.Clamp(target.X, 0, range.X);
        if (Vertical) next.Y = Math.Clamp(target.Y, 0, range.Y);
        var d = next - offset;
        if (MathF.Abs(d.X) < Epsilon && MathF.Abs(d.Y) < Epsilon) return;
        var scale = Content!.Transform.Parent?.LossyScale ?? Vector3.One;
        Content.AnchoredPosition += new Vector2(scale.X != 0 ? -d.X / scale.X : 0, scale.Y != 0 ? d.Y / scale.Y : 0);
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private Vector2 CanvasPoint(PointerEventData data, Vector2 screen)
    {
        var canvas = data.Canvas ?? Viewport.Canvas;
        return canvas?.ScreenToCanvas(screen) ?? screen;
    }
}
