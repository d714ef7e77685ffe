using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// Base of the controls: the interactable flag, the hover and press tint of its target graphic,
/// and selection. A control needs a graphic that takes hits (usually its own image) to be pressed.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private Graphic? targetGraphic;
    private int pressCount;
    private int hoverCount;

    /// <summary>A control that is not interactable still blocks presses beneath it but does nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>A disabled control gets no events at all.</summary>
    public bool Enabled { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the control's state (its own image unless set).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic is not null && targetGraphic.TintSource == this) targetGraphic.TintSource = null;
            targetGraphic = value;
            if (value is not null) value.TintSource = this;
        }
    }

    public bool IsPressed => pressCount > 0;
    public bool IsHovered => hoverCount > 0;

    /// <summary>Interactable, enabled and on a live object.</summary>
    public bool IsInteractable => Interactable && Enabled && IsAttached && SceneObject.ActiveInHierarchy;

    public bool IsSelected => IsAttached && Host.FindSystem<EventSystem>()?.CurrentSelectedGameObject == SceneObject;

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint =>
        !Interactable ? Colors.Disabled : IsPressed ? Colors.Pressed : IsHovered ? Colors.Highlighted : Colors.Normal;

    protected EventSystem EventSystem => EventSystem.For(Host);

    protected internal override void OnAttached()
    {
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected internal override void OnLiveChanged(bool live)
    {
        if (live) return;
        pressCount = 0;
        hoverCount = 0;
        if (IsSelected) EventSystem.SetSelectedGameObject(null);
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        pressCount++;
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        if (pressCount > 0) pressCount--;
    }

    public virtual void OnPointerEnter(PointerEventData data) => hoverCount++;

    public virtual void OnPointerExit(PointerEventData data)
    {
        if (hoverCount > 0) hoverCount--;
    }

    public virtual void OnSelect() { }

    public virtual void OnDeselect() { }
}
