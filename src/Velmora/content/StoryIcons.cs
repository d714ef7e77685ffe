using System.Numerics;
using Velmora.Engine.Rendering;
using static Velmora.Content.ShapeArt;

namespace Velmora.Content;

/// <summary>The story screens' icons, white so each screen tints them.</summary>
public static class StoryIcons
{
    /// <summary>A five-pointed star with a soft glow: collected stars, star marks and slots.</summary>
    public static Sprite Star => starArt.Value;

    private static readonly Art<Sprite> starArt = new(() => Render("icon_star", 96, p => Polygon(p, StarPoints(5, 0.86f, 0.4f)) - 0.04f, glow: 0.12f));

    public static Sprite Pause => pauseArt.Value;

    private static readonly Art<Sprite> pauseArt = new(() => Render("icon_pause", 64, p =>
        Union(Box(p - new Vector2(-0.3f, 0), new Vector2(0.14f, 0.6f), 0.06f), Box(p - new Vector2(0.3f, 0), new Vector2(0.14f, 0.6f), 0.06f))));

    /// <summary>A play triangle: resume, watch a video.</summary>
    public static Sprite Play => playArt.Value;

    private static readonly Art<Sprite> playArt = new(() => Render("icon_play", 64, p =>
        Polygon(p, [new(0.66f, 0), new(-0.44f, 0.66f), new(-0.44f, -0.66f)]) - 0.06f));

    /// <summary>A chequered flag: the finish at the end of the progress track.</summary>
    public static Sprite Flag => flagArt.Value;

    private static readonly Art<Sprite> flagArt = new(() => Render("icon_flag", 64, p =>
        Union(Box(p - new Vector2(-0.62f, 0), new Vector2(0.07f, 0.85f), 0.03f),
              Subtract(Box(p - new Vector2(0.05f, 0.38f), new Vector2(0.6f, 0.4f), 0.05f), Checks(p)))));

    private static float Checks(Vector2 p)
    {
        // The flag's dark squares: every other cell of a 4 × 2 board.
        var cx = (int)MathF.Floor((p.X + 0.55f) / 0.3f);
        var cy = (int)MathF.Floor((p.Y - 0.02f) / 0.36f);
        return ((cx + cy) & 1) == 0 && p.X > -0.55f && p.Y > 0.02f ? -1f : 1f;
    }

    /// <summary>A round steering pad (the first look of the on-screen steering).</summary>
    public static Sprite PadRound => Icons.Disc;

    /// <summary>A rounded square steering pad (the second look).</summary>
    public static Sprite PadSquare => padSquareArt.Value;

    private static readonly Art<Sprite> padSquareArt = new(() => Render("pad_square", 96, p => Box(p, new Vector2(0.9f), 0.3f)));

    /// <summary>A warning sign in a circle.</summary>
    public static Sprite Alert => alertArt.Value;

    private static readonly Art<Sprite> alertArt = new(() => Render("icon_alert", 64, p =>
        Subtract(Circle(p, 0.9f), Union(Box(p - new Vector2(0, 0.18f), new Vector2(0.1f, 0.4f), 0.08f), Circle(p - new Vector2(0, -0.5f), 0.12f)))));

    /// <summary>A circle around the ring of the revive countdown, drawn filled by the time left.</summary>
    public static Sprite CountdownRing => ringArt.Value;

    private static readonly Art<Sprite> ringArt = new(() => Render("ring_countdown", 192, p => Ring(p, 0.86f, 0.1f)));
}
