using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// An on-screen control that feeds <see cref="Value"/> into a named input axis while a pointer holds
/// it down. It lets go when the last pointer is released, or when it is hidden or destroyed.
/// Needs a graphic that takes hits on its object or a child.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private int presses;
    private string? heldAxis;

    /// <summary>The named axis it feeds; empty feeds none.</summary>
    public string Axis { get; set; } = "";

    /// <summary>−1 … 1, fed into the axis while held.</summary>
    public float Value { get; set; } = 1;

    public bool Enabled { get; set; } = true;

    public bool IsHeld => presses > 0;

    public void OnPointerDown(PointerEventData data)
    {
        presses++;
        if (heldAxis is not null && heldAxis != Axis)
        {
            Host.Input.ReleaseHold(heldAxis, this);
            heldAxis = null;
        }

        if (Axis.Length == 0) return;
        heldAxis = Axis;
        Host.Input.SetHold(Axis, this, Value);
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (presses > 0) presses--;
        if (presses == 0) Release();
    }

    protected internal override void OnLiveChanged(bool live)
    {
        if (live) return;
        presses = 0;
        Release();
    }

    protected internal override void OnDestroyed()
    {
        presses = 0;
        Release();
    }

    private void Release()
    {
        if (heldAxis is null) return;
        Host.Input.ReleaseHold(heldAxis, this);
        heldAxis = null;
    }
}
