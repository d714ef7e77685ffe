/*
 * Describes each head as a signed distance function, negative inside the outline, and renders the
 * whole list into one sprite array. Names and the function list in Build are parallel: an entry's
 * position links its name, its picture and its shop flag, so a new head needs a line in both at
 * the same position. Outlines are written around (0, 0) with y up and stay within 1 of the centre.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using static Velmora.Content.ShapeArt;

namespace Velmora.Content;

/// <summary>
/// The head shapes, white so the player's colour tints them, all pointing up (the way a head
/// moves). Entry 0 is free; entries 1 to 15 are the shop's heads in the order of its flags.
/// </summary>
public static class HeadShapes
{
    /// <summary>
    /// Side of each picture in pixels; the outlines don't depend on it.
    /// </summary>
    public const int Size = 96;

    public static readonly string[] Names =
    [
        "Orb",
        "Arrow", "Diamond", "Block", "Star", "Hexagon", "Heart", "Halo", "Shield",
        "Plus", "Crescent", "Pentagon", "Chevron", "Drop", "Gem", "Clover",
    ];

    private static readonly Art<Sprite[]> sprites = new(Build);

    /// <summary>The shapes, built once and shared (sprites are never changed after they are made).</summary>
    public static Sprite[] Sprites => sprites.Value;

    private static Sprite[] Build()
    {
        var arrow = new Vector2[] { new(0, 0.92f), new(0.72f, -0.7f), new(0, -0.36f), new(-0.72f, -0.7f) };
        var shield = new Vector2[] { new(-0.7f, 0.75f), new(0.7f, 0.75f), new(0.7f, 0.05f), new(0, -0.9f), new(-0.7f, 0.05f) };
        var chevron = new Vector2[] { new(0, 0.85f), new(0.8f, 0.05f), new(0.8f, -0.55f), new(0, 0.25f), new(-0.8f, -0.55f), new(-0.8f, 0.05f) };
        var drop = new Vector2[] { new(0, 0.95f), new(0.5f, 0.05f), new(-0.5f, 0.05f) };
        var hexagon = RegularPoints(6, 0.86f);
        var pentagon = RegularPoints(5, 0.86f);
        var gem = RegularPoints(8, 0.86f, MathF.PI / 8);
        var star = StarPoints(5, 0.95f, 0.42f);
        // Subtracting a small number from a polygon's distance grows it by that much and rounds
        // its corners: the arrow's tip at 0.92 reaches 0.96. The crescent is a disc with a lower
        // one cut out, leaving 0.5 of thickness at the top and horns pointing down. The drop's
        // triangle is 0.5 half-wide at y = 0.05, where its disc is about 0.49, so the sides meet
        // almost flush.
        Sdf[] shapes =
        [
            p => Circle(p, 0.78f),
            p => Polygon(p, arrow) - 0.04f,
            p => Polygon(p, [new(0, 0.92f), new(0.62f, 0), new(0, -0.92f), new(-0.62f, 0)]) - 0.03f,
            p => Box(p, new Vector2(0.7f), 0.2f),
            p => Polygon(p, star) - 0.04f,
            p => Polygon(p, hexagon) - 0.03f,
            p => Heart(p, 0.9f),
            p => Union(Ring(p, 0.68f, 0.13f), Circle(p, 0.3f)),
            p => Polygon(p, shield) - 0.05f,
            p => Union(Box(p, new Vector2(0.26f, 0.82f), 0.1f), Box(p, new Vector2(0.82f, 0.26f), 0.1f)),
            p => Subtract(Circle(p, 0.82f), Circle(p - new Vector2(0, -0.38f), 0.7f)),
            p => Polygon(p, pentagon) - 0.03f,
            p => Polygon(p, chevron) - 0.04f,
            p => Union(Circle(p - new Vector2(0, -0.22f), 0.56f), Polygon(p, drop)),
            p => Subtract(Polygon(p, gem) - 0.02f, Polygon(p, RegularPoints(4, 0.34f)) ),
            p => Clover(p),
        ];
        var result = new Sprite[shapes.Length];
        // More shapes than names would fail here with an index error.
        for (var i = 0; i < shapes.Length; i++)
            result[i] = Render("head_" + Names[i].ToLowerInvariant(), Size, shapes[i]);
        return result;
    }

    private static float Clover(Vector2 p)
    {
        // The four lobes start 0.04 from the middle, so this disc closes the gap they would leave
        // there.
        var d = Circle(p, 0.24f);
        for (var i = 0; i < 4; i++)
        {
            // Lobes sit on the diagonals, at 45, 135, 225 and 315 degrees, and reach 0.42 + 0.38 =
            // 0.8 out.
            var a = MathF.PI / 4 + i * MathF.PI / 2;
            d = Union(d, Circle(p - new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.42f, 0.38f));
        }

        return d;
    }
}
