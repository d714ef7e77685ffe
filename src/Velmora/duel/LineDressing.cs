using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Duel;

/// <summary>
/// Dresses a line — child 0 the head with its sprite renderer, child 1 the trail with its line
/// renderer — and the particles that follow it. The duel's lines and the story's line share these steps.
/// </summary>
public static class LineDressing
{
    public static void Colour(SceneObject? line, ParticleSystem? effect, Color colour)
    {
        Head(line)?.Color = colour;
        var trail = line?.Transform.GetChild(1)?.SceneObject.GetComponent<LineRenderer>();
        if (trail is not null)
        {
            trail.StartColor = colour;
            trail.EndColor = colour;
        }

        effect?.StartColor = colour;
    }

    public static void Shape(SceneObject? line, Sprite? shape) => Head(line)?.Sprite = shape;

    /// <summary>The particle image of a trail effect.</summary>
    public static void Effect(ParticleSystem? effect, Sprite sprite) => effect?.Sprite = sprite;

    private static SpriteRenderer? Head(SceneObject? line) => line?.Transform.GetChild(0)?.SceneObject.GetComponent<SpriteRenderer>();
}
