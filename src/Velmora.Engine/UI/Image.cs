using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain colour) in the object's rectangle. A filled image shows only part of itself:
/// <see cref="FillAmount"/> of its width, its height, or of a full turn clockwise from the top.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>0 … 1: how much of a filled image shows.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
    }

    /// <summary>Radial fill direction: clockwise (the default) or counter-clockwise, from the top.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>
    /// Presses on sprite pixels whose alpha is below this (0 … 1) pass through the image.
    /// 0 (the default) counts the whole rectangle.
    /// </summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    /// <summary>Draws the sprite at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Rounded corners for plain-colour images, canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The part of <paramref name="rect"/> the picture covers (smaller than the rectangle with <see cref="PreserveAspect"/>).</summary>
    public UiRect DrawnRect(UiRect rect)
    {
        if (!PreserveAspect || Sprite is null || rect.Width <= 0 || rect.Height <= 0) return rect;
        var aspect = (float)Sprite.Width / Sprite.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new UiRect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new UiRect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    protected internal override bool IsRaycastLocationValid(Vector2 canvasPoint, UiRect rect)
    {
        if (AlphaHitTestMinimumThreshold <= 0 || Sprite is null) return true;
        var drawn = DrawnRect(rect);
        if (!drawn.Contains(canvasPoint)) return false;
        return Sprite.AlphaAt(drawn.Normalize(canvasPoint)) >= AlphaHitTestMinimumThreshold;
    }
}
