using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted by <see cref="Color"/>. Higher sorting orders draw on top.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }

    /// <summary>Size in world units; null draws the sprite at its own world size.</summary>
    public Vector2? Size { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Set once the renderer has warned that it has no sprite, so the log is not flooded.</summary>
    internal bool WarnedMissingSprite { get; set; }
}
