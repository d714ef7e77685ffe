using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>How a canvas fits its reference resolution to the window. Art is never stretched.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scaled so the reference area fits; the canvas grows along the longer side, so anchored edges follow the window.</summary>
    Expand,

    /// <summary>Exactly the reference area, centred, with bars on the longer side; nothing outside it is drawn or hit.</summary>
    Letterbox,
}

/// <summary>
/// The root of a UI tree: sits on a root object and turns the window into canvas units
/// (<see cref="ReferenceResolution"/> 1920 × 1080 unless set). Canvas coordinates have their origin
/// at the canvas's bottom-left corner, y up. Canvases draw in ascending <see cref="SortingOrder"/>;
/// within a canvas, parents draw before children and later siblings on top.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 referenceResolution = new(1920, 1080);
    private CanvasScaleMode scaleMode = CanvasScaleMode.Expand;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set { referenceResolution = value; Changed(); }
    }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set { scaleMode = value; Changed(); }
    }

    // The canvas's size drives its rectangles' layout.
    private void Changed()
    {
        if (IsAttached) Host.LayoutChanged();
    }

    /// <summary>Higher orders draw on top and are hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Host.ScreenSize;
            if (screen.X <= 0 || screen.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1;
            return MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
        }
    }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => ScaleMode == CanvasScaleMode.Letterbox ? ReferenceResolution : Host.ScreenSize / ScaleFactor;

    /// <summary>Where the canvas's bottom-left corner lies on the screen, pixels from the screen's bottom-left.</summary>
    public Vector2 ScreenOffset => ScaleMode == CanvasScaleMode.Letterbox ? (Host.ScreenSize - ReferenceResolution * ScaleFactor) / 2 : Vector2.Zero;

    /// <summary>The canvas's whole area in canvas coordinates.</summary>
    public UiRect Area => new(0, 0, Size.X, Size.Y);

    /// <summary>A screen point (pixels, origin bottom-left, y up) in canvas coordinates.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - ScreenOffset) / ScaleFactor;

    /// <summary>A canvas point in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor + ScreenOffset;

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    protected internal override void OnAttached()
    {
        var rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        rect.DrivenBy = this;
        rect.Layout();
        if (Transform.Parent is not null)
            Log.Warning($"Canvas on \"{SceneObject.Path}\" is not on a root object; its children lay out against it but it is not drawn on its own.");
        EventSystem.For(Host).Register(this);
    }

    protected internal override void OnDestroyed() => Host.FindSystem<EventSystem>()?.Unregister(this);
}
