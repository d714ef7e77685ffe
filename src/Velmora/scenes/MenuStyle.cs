using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Scenes;

/// <summary>The menus' palette and the few shapes they share: a night-blue ground with two glowing trails.</summary>
public static class MenuStyle
{
    public static readonly Color Background = Hex("#0E111A");
    public static readonly Color Panel = Hex("#1A2030");
    public static readonly Color ButtonFill = Hex("#222A3E");
    public static readonly Color Text = Hex("#F2F4F8");
    public static readonly Color Muted = Hex("#8C95AA");
    public static readonly Color Cyan = Hex("#3DD9EB");
    public static readonly Color Pink = Hex("#FF4F8B");
    public static readonly Color Amber = Hex("#FFC247");
    public static readonly Color Green = Hex("#5BD68A");
    public static readonly Color Violet = Hex("#9B7BFF");

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>The full-screen ground with the two trails of a duel winding across it.</summary>
    public static void AddBackground(Transform canvas)
    {
        var ground = UiFactory.CreateImage(canvas, "Background", Background);
        ground.RectTransform.Stretch();
        ground.RaycastTarget = false;

        // Each trail: segments (start, end) in 0 … 1 of the canvas, ending in a round head.
        Trail(ground.Transform, "TrailCyan", Cyan, new[] { (0.05f, -0.05f), (0.05f, 0.42f), (0.15f, 0.42f), (0.15f, 0.76f), (0.24f, 0.76f) });
        Trail(ground.Transform, "TrailPink", Pink, new[] { (0.95f, 1.05f), (0.95f, 0.6f), (0.85f, 0.6f), (0.85f, 0.24f), (0.76f, 0.24f) });
    }

    private static void Trail(Transform parent, string name, Color color, (float X, float Y)[] points)
    {
        var trail = UiFactory.CreateRect(parent, name);
        trail.Stretch();
        const float thickness = 10;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var (x0, y0) = points[i];
            var (x1, y1) = points[i + 1];
            var segment = UiFactory.CreateImage(trail.Transform, $"Segment {i}", color.WithAlpha(0.28f));
            segment.RaycastTarget = false;
            var rt = segment.RectTransform;
            // Anchors span the segment; the size delta gives it its thickness and rounds the joints.
            rt.AnchorMin = new Vector2(MathF.Min(x0, x1), MathF.Min(y0, y1));
            rt.AnchorMax = new Vector2(MathF.Max(x0, x1), MathF.Max(y0, y1));
            rt.SizeDelta = new Vector2(thickness, thickness);
            rt.AnchoredPosition = Vector2.Zero;
            segment.CornerRadius = thickness / 2;
        }

        var (hx, hy) = points[^1];
        var head = UiFactory.CreateImage(trail.Transform, "Head", color.WithAlpha(0.85f));
        head.RaycastTarget = false;
        head.RectTransform.Place(new Vector2(hx, hy), Vector2.Zero, new Vector2(34, 34), new Vector2(0.5f));
        head.CornerRadius = 17;
    }

    /// <summary>A menu button: a dark rounded plate with a coloured bar at its left, caption as child 0 "Text".</summary>
    public static Button MenuButton(Transform parent, string name, string caption, Color accent, Vector2 position, Vector2 size)
    {
        var button = UiFactory.CreateButton(parent, name, caption, ButtonFill, Text, 44);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), position, size, new Vector2(0.5f, 1));
        button.GetComponent<Image>()!.CornerRadius = 22;
        button.Colors = button.Colors with { Highlighted = new Color(1.25f, 1.25f, 1.3f), Pressed = new Color(0.8f, 0.8f, 0.85f) };
        var bar = UiFactory.CreateImage(button.Transform, "Accent", accent);
        bar.RaycastTarget = false;
        bar.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(12, size.Y - 44), new Vector2(0, 0.5f));
        bar.CornerRadius = 6;
        return button;
    }
}
