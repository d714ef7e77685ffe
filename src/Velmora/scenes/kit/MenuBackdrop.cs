using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>The menus' ground: the background colour with the two trails of a duel winding across it.</summary>
public static class MenuBackdrop
{
    private const float TrailThickness = 10, HeadSize = 34, TrailAlpha = 0.28f, HeadAlpha = 0.85f;

    // Each trail: corner points in 0 … 1 of the canvas, ending in a round head.
    private static readonly Vector2[] First = [new(0.05f, -0.05f), new(0.05f, 0.42f), new(0.15f, 0.42f), new(0.15f, 0.76f), new(0.24f, 0.76f)];
    private static readonly Vector2[] Second = [new(0.95f, 1.05f), new(0.95f, 0.6f), new(0.85f, 0.6f), new(0.85f, 0.24f), new(0.76f, 0.24f)];

    /// <summary>"Background", filling the canvas, with "TrailCyan" and "TrailPink" inside it.</summary>
    public static Image Build(Transform canvas)
    {
        var ground = Ui.Picture(canvas, "Background", UiPlace.Fill(), new ImageDef { Colour = Theme.Background });
        Trail(ground.Transform, "TrailCyan", Theme.Accent, First);
        Trail(ground.Transform, "TrailPink", Theme.Accent2, Second);
        return ground;
    }

    private static void Trail(Transform parent, string name, Color color, Vector2[] points)
    {
        var trail = Ui.Group(parent, name, UiPlace.Fill());
        for (var i = 0; i + 1 < points.Length; i++)
        {
            // The segment spans its two points; the extra size gives it its thickness and rounds the joints.
            var min = Vector2.Min(points[i], points[i + 1]);
            var max = Vector2.Max(points[i], points[i + 1]);
            Ui.Picture(trail.Transform, $"Segment {i}", new UiPlace(min, max, new Vector2(0.5f), Vector2.Zero, new Vector2(TrailThickness)),
                new ImageDef { Colour = color.WithAlpha(TrailAlpha), Corner = Theme.Radius.Round(TrailThickness) });
        }

        Ui.Picture(trail.Transform, "Head", UiPlace.CentredOn(Edge.BottomLeft, Vector2.Zero, new Vector2(HeadSize)) with { AnchorMin = points[^1], AnchorMax = points[^1] },
            new ImageDef { Colour = color.WithAlpha(HeadAlpha), Corner = Theme.Radius.Round(HeadSize) });
    }
}
