/*
 * Builds each menu icon by joining and cutting simple distance shapes, then rendering the result
 * at 64 pixels. A property hands out the sprite held by the Art field below it. Shapes share one
 * coordinate frame, centred on (0, 0) with y up, so parts join only where their numbers overlap.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using static Velmora.Content.ShapeArt;

namespace Velmora.Content;

/// <summary>The home menu's icons, white so the menu can tint them; "party" and "fix" also sit in the announcement's text.</summary>
public static class HomeIcons
{
    /// <summary>A party popper: a cone with confetti.</summary>
    public static Sprite Party => partyArt.Value;

    /// <summary>
    /// The two dots and two strokes of confetti keep clear of the cone and of one another, so they
    /// stay readable as separate pieces.
    /// </summary>
    private static readonly Art<Sprite> partyArt = new(() => Render("icon_party", 64, p =>
        Union(Union(Polygon(p, [new(-0.75f, -0.75f), new(-0.1f, 0.2f), new(-0.35f, -0.15f), new(0.2f, -0.1f)]) - 0.04f,
                    Union(Circle(p - new Vector2(0.35f, 0.55f), 0.11f), Circle(p - new Vector2(0.65f, 0.15f), 0.1f))),
              Union(Segment(p, new Vector2(0.05f, 0.45f), new Vector2(0.15f, 0.8f), 0.07f), Segment(p, new Vector2(0.45f, -0.05f), new Vector2(0.8f, -0.2f), 0.07f)))));

    /// <summary>A wrench: fixes.</summary>
    public static Sprite Fix => fixArt.Value;

    private static readonly Art<Sprite> fixArt = new(() => Render("icon_fix", 64, p =>
    {
        // The wrench is laid out upright in q; turning the sample point tilts the whole picture by
        // 45 degrees.
        var q = Rotate(p, -MathF.PI / 4);
        var handle = Box(q - new Vector2(0, -0.3f), new Vector2(0.13f, 0.5f), 0.1f);
        // The slot starts at the disc's centre (0.42) and runs out past its top (0.78), which
        // opens the jaw. The handle ends at 0.2, inside the disc, so the two join.
        var head = Subtract(Circle(q - new Vector2(0, 0.42f), 0.36f), Box(q - new Vector2(0, 0.72f), new Vector2(0.12f, 0.3f)));
        return Union(handle, head);
    }));

    /// <summary>A loudspeaker with waves: the sound switch.</summary>
    public static Sprite Sound => soundArt.Value;

    /// <summary>
    /// Both rings are centred on the speaker's front edge, x = 0.05. The box removes everything
    /// left of that edge, leaving only right-hand arcs as waves.
    /// </summary>
    private static readonly Art<Sprite> soundArt = new(() => Render("icon_sound", 64, p =>
        Union(Polygon(p, [new(-0.7f, -0.25f), new(-0.35f, -0.25f), new(0.05f, -0.6f), new(0.05f, 0.6f), new(-0.35f, 0.25f), new(-0.7f, 0.25f)]) - 0.03f,
              Subtract(Union(Ring(p - new Vector2(0.05f, 0), 0.38f, 0.06f), Ring(p - new Vector2(0.05f, 0), 0.65f, 0.06f)), Box(p - new Vector2(-0.45f, 0), new Vector2(0.5f, 1))))));

    /// <summary>Three dots: more.</summary>
    public static Sprite More => moreArt.Value;

    /// <summary>
    /// Centres 0.55 apart with radius 0.16 leave gaps of 0.23.
    /// </summary>
    private static readonly Art<Sprite> moreArt = new(() => Render("icon_more", 64, p =>
        Union(Circle(p - new Vector2(-0.55f, 0), 0.16f), Union(Circle(p, 0.16f), Circle(p - new Vector2(0.55f, 0), 0.16f)))));

    /// <summary>A gear: the settings.</summary>
    public static Sprite Gear => gearArt.Value;

    /// <summary>
    /// The hole is cut after the union; cut from one part alone, it would be filled by the other.
    /// </summary>
    private static readonly Art<Sprite> gearArt = new(() => Render("icon_gear", 64, p =>
        Subtract(Union(Circle(p, 0.55f), Polygon(p, StarPoints(8, 0.85f, 0.6f)) - 0.02f), Circle(p, 0.25f))));

    /// <summary>A trophy: the leaderboard.</summary>
    public static Sprite Trophy => trophyArt.Value;

    /// <summary>
    /// The box cuts the disc flat at y = 0.5 to form the bowl's rim. The stem runs from -0.1,
    /// inside the bowl, down to -0.6, where the base begins.
    /// </summary>
    private static readonly Art<Sprite> trophyArt = new(() => Render("icon_trophy", 64, p =>
        Union(Union(Subtract(Circle(p - new Vector2(0, 0.25f), 0.5f), Box(p - new Vector2(0, 0.85f), new Vector2(1, 0.35f))),
                    Box(p - new Vector2(0, -0.35f), new Vector2(0.08f, 0.25f))),
              Box(p - new Vector2(0, -0.7f), new Vector2(0.38f, 0.1f), 0.04f))));

    /// <summary>A star: rate the game.</summary>
    public static Sprite Star => starArt.Value;

    /// <summary>
    /// Growing by 0.03 rounds the points and takes them from 0.9 to about 0.93.
    /// </summary>
    private static readonly Art<Sprite> starArt = new(() => Render("icon_star", 64, p => Polygon(p, StarPoints(5, 0.9f, 0.4f)) - 0.03f));
}
