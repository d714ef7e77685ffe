using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// One pointer's press as handlers see it. Screen positions are window pixels with the origin at the
/// bottom-left, y up (the same orientation as canvas coordinates); canvas positions are in the units
/// of the canvas that was hit.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer: the mouse, a touch, or a scripted pointer.</summary>
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 CanvasPosition { get; internal set; }
    public Vector2 PressCanvasPosition { get; internal set; }

    /// <summary>The object that took the press (its down or click handler), if any.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object receiving drag events, if any.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object under the pointer when the press began.</summary>
    public SceneObject? PressRaycast { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The canvas that was hit by the press.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>For a scroll event: the wheel's movement this frame, notches (see <see cref="Input.InputState.Wheel"/>).</summary>
    public Vector2 ScrollDelta { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }

/// <summary>Sent to the object that took the press when the pointer is released, wherever it is then.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }

/// <summary>Sent when a press and its release land on the same object (and no drag took the press away).</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }

/// <summary>Sent once the pressed pointer has moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }

/// <summary>Sent every frame the pointer moves during a drag (the first time in the frame it begins).</summary>
public interface IDragHandler { void OnDrag(PointerEventData data); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }

/// <summary>Sent when the mouse wheel moves while the pointer is over the object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData data); }

/// <summary>The object became the event system's selected element.</summary>
public interface ISelectHandler { void OnSelect(); }

public interface IDeselectHandler { void OnDeselect(); }
