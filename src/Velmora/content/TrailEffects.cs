/*
 * Builds a fixed set of small sprites, one for each entry of the name table. Most are drawn by
 * handing the renderer a function that gives a signed distance for a point p, combined from simple
 * shapes; two are soft dots and the first is transparent. The list is made through one shared
 * holder, and an effect's number is its position in both the name and the sprite array.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using static Velmora.Content.ShapeArt;

namespace Velmora.Content;

/// <summary>
/// The particle images of the trail effects, white so they take the line's colour. Effect 0
/// ("none") is an empty image and has no preview; effects 1 to 15 are the shop's, in flag order.
/// </summary>
public static class TrailEffects
{
    public const int Size = 48;

    /// <summary>
    /// Build sizes its array from this list but fills it by literal index, so a name added here
    /// without an image leaves a null sprite, and one removed makes Build throw.
    /// </summary>
    public static readonly string[] Names =
    [
        "none",
        "Glow", "Spark", "Stars", "Hearts", "Bubbles", "Plus", "Confetti", "Shards",
        "Snow", "Diamonds", "Smoke", "Petals", "Hexes", "Moons", "Flare",
    ];

    private static readonly Art<Sprite[]> sprites = new(Build);

    /// <summary>The images, built once and shared (sprites are never changed after they are made).</summary>
    public static Sprite[] Sprites => sprites.Value;

    private static Sprite[] Build()
    {
        var star = StarPoints(5, 0.9f, 0.4f);
        var spark = StarPoints(4, 0.95f, 0.18f);
        var flare = StarPoints(4, 0.98f, 0.1f);
        var hex = RegularPoints(6, 0.78f);
        var tri = RegularPoints(3, 0.85f);
        var result = new Sprite[Names.Length];
        result[0] = Transparent("effect_none");
        result[1] = SoftDot("effect_glow", Size, 1.6f);
        result[2] = Render("effect_spark", Size, p => Polygon(p, spark), glow: 0.35f);
        // Taking 0.03 off the distance pushes the outline outward by that much, which also rounds
        // the points.
        result[3] = Render("effect_stars", Size, p => Polygon(p, star) - 0.03f);
        result[4] = Render("effect_hearts", Size, p => Heart(p, 0.85f));
        result[5] = Render("effect_bubbles", Size, p => Union(Ring(p, 0.7f, 0.09f), Circle(p - new Vector2(-0.28f, 0.28f), 0.14f)));
        result[6] = Render("effect_plus", Size, p => Union(Box(p, new Vector2(0.2f, 0.78f), 0.08f), Box(p, new Vector2(0.78f, 0.2f), 0.08f)));
        result[7] = Render("effect_confetti", Size, p => Box(Rotate(p, 0.5f), new Vector2(0.7f, 0.36f), 0.06f));
        result[8] = Render("effect_shards", Size, p => Polygon(p, tri) - 0.04f);
        result[9] = Render("effect_snow", Size, Snowflake);
        result[10] = Render("effect_diamonds", Size, p => Polygon(p, [new(0, 0.9f), new(0.55f, 0), new(0, -0.9f), new(-0.55f, 0)]));
        result[11] = SoftDot("effect_smoke", Size, 0.9f);
        // Scaling X by 1.9 squeezes the circle into an ellipse about 0.42 by 0.8 in half-axes;
        // dividing by 1.9 keeps the result from overstating the distance sideways.
        result[12] = Render("effect_petals", Size, p => Circle(new Vector2(p.X * 1.9f, p.Y), 0.8f) / 1.9f);
        result[13] = Render("effect_hexes", Size, p => Subtract(Polygon(p, hex), Polygon(p, RegularPoints(6, 0.5f))));
        // The cutting circle lies about 0.41 off centre, so it reaches 1.07, past the 0.8 rim, and
        // leaves an open crescent instead of a hole.
        result[14] = Render("effect_moons", Size, p => Subtract(Circle(p, 0.8f), Circle(p - new Vector2(0.36f, 0.2f), 0.66f)));
        result[15] = Render("effect_flare", Size, p => Union(Polygon(p, flare), Circle(p, 0.22f)), glow: 0.6f, glowAlpha: 0.6f);
        return result;
    }

    private static float Snowflake(Vector2 p)
    {
        var d = Circle(p, 0.16f);
        for (var i = 0; i < 6; i++)
        {
            // Starts at a quarter turn and steps by 60 degrees, so the six arms close evenly with
            // one along the Y axis.
            var a = MathF.PI / 2 + i * MathF.PI / 3;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            d = Union(d, Segment(p, Vector2.Zero, dir * 0.85f, 0.08f));
            var mid = dir * 0.5f;
            // Each twig leaves the arm's 0.5 point at 0.8 radians, about 46 degrees, and so ends
            // near 0.7 along it, short of the 0.85 tip.
            d = Union(d, Segment(p, mid, mid + Rotate(dir, 0.8f) * 0.28f, 0.06f));
            d = Union(d, Segment(p, mid, mid + Rotate(dir, -0.8f) * 0.28f, 0.06f));
        }

        return d;
    }
}
