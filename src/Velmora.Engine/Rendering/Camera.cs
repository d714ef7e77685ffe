using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>
/// An orthographic camera at its object's position. <see cref="OrthographicSize"/> is half the
/// visible height in world units; the width follows the window's aspect.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color Background { get; set; } = new(0.08f, 0.09f, 0.14f);

    /// <summary>World point to screen pixel (y down) for a screen of the given size.</summary>
    public Vector2 WorldToScreen(Vector3 world, Vector2 screenSize)
    {
        var scale = screenSize.Y / (2 * OrthographicSize);
        var p = Transform.Position;
        return new Vector2(screenSize.X / 2 + (world.X - p.X) * scale, screenSize.Y / 2 - (world.Y - p.Y) * scale);
    }

    /// <summary>Screen pixel (y down) to world point.</summary>
    public Vector2 ScreenToWorld(Vector2 screen, Vector2 screenSize)
    {
        var scale = screenSize.Y / (2 * OrthographicSize);
        var p = Transform.Position;
        return new Vector2(p.X + (screen.X - screenSize.X / 2) / scale, p.Y - (screen.Y - screenSize.Y / 2) / scale);
    }
}
