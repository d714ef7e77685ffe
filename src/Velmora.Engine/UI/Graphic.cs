using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>Something drawn in a UI rectangle (an image or a label) that pointer hits can land on.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a press on it counts; when false, presses pass through to what is beneath.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A disabled graphic is neither drawn nor hit.</summary>
    public bool Enabled { get; set; } = true;

    public RectTransform RectTransform => rect ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The control whose hover and press state tints this graphic, if any.</summary>
    internal Selectable? TintSource { get; set; }

    /// <summary>The colour to draw with: own colour times the control's state tint.</summary>
    public Color DrawColor => TintSource is null ? Color : Color * TintSource.CurrentTint;

    /// <summary>Whether a hit at this canvas point inside <paramref name="rect"/> counts (images test alpha here).</summary>
    protected internal virtual bool IsRaycastLocationValid(Vector2 canvasPoint, UiRect rect) => true;

    protected internal override void OnAttached()
    {
        _ = RectTransform;
    }
}
