using System.Numerics;
using Velmora.Engine.Rendering;
using static Velmora.Content.ShapeArt;

namespace Velmora.Content;

/// <summary>The interface's icons and shapes, white so every screen can tint them.</summary>
public static class Icons
{
    /// <summary>A white disc: colour swatches and round buttons.</summary>
    public static Sprite Disc => discArt.Value;

    private static readonly Art<Sprite> discArt = new(() => Render("disc", 96, p => Circle(p, 0.96f)));

    /// <summary>The ring that frames the chosen colour swatch.</summary>
    public static Sprite RingLarge => ringLargeArt.Value;

    private static readonly Art<Sprite> ringLargeArt = new(() => Render("ring_chosen", 96, p => Ring(p, 0.9f, 0.07f)));

    /// <summary>The rounded frame around the chosen head or effect.</summary>
    public static Sprite SquareRing => squareRingArt.Value;

    private static readonly Art<Sprite> squareRingArt = new(() => Render("frame_chosen", 96, p => MathF.Abs(Box(p, new Vector2(0.86f), 0.28f)) - 0.055f));

    /// <summary>A padlock, for choices that are not owned yet.</summary>
    public static Sprite Lock => lockIconArt.Value;

    private static readonly Art<Sprite> lockIconArt = new(() => Render("icon_lock", 64, p =>
        Union(Box(p - new Vector2(0, -0.25f), new Vector2(0.55f, 0.42f), 0.1f),
              Subtract(Ring(p - new Vector2(0, 0.2f), 0.36f, 0.1f), Box(p - new Vector2(0, -0.3f), new Vector2(1, 0.5f))))));

    /// <summary>A circle with a slash: the "none" effect.</summary>
    public static Sprite NoneIcon => noneIconArt.Value;

    private static readonly Art<Sprite> noneIconArt = new(() => Render("icon_none", 64, p =>
        Union(Ring(p, 0.62f, 0.1f), Segment(p, new Vector2(-0.44f, -0.44f), new Vector2(0.44f, 0.44f), 0.1f))));

    public static Sprite ArrowLeft => arrowLeftArt.Value;

    private static readonly Art<Sprite> arrowLeftArt = new(() => Render("icon_left", 96, p =>
        Polygon(p, [new(-0.55f, 0), new(0.35f, 0.6f), new(0.35f, -0.6f)]) - 0.08f));

    public static Sprite ArrowRight => arrowRightArt.Value;

    private static readonly Art<Sprite> arrowRightArt = new(() => Render("icon_right", 96, p =>
        Polygon(p, [new(0.55f, 0), new(-0.35f, -0.6f), new(-0.35f, 0.6f)]) - 0.08f));

    public static Sprite Crown => crownArt.Value;

    private static readonly Art<Sprite> crownArt = new(() => Render("icon_crown", 128, p =>
        Union(Polygon(p, [new(-0.8f, -0.5f), new(0.8f, -0.5f), new(0.9f, 0.45f), new(0.45f, 0.05f), new(0, 0.6f), new(-0.45f, 0.05f), new(-0.9f, 0.45f)]) - 0.04f,
              Box(p - new Vector2(0, -0.68f), new Vector2(0.8f, 0.1f), 0.05f)), glow: 0.25f));

    public static Sprite HomeIcon => homeIconArt.Value;

    private static readonly Art<Sprite> homeIconArt = new(() => Render("icon_home", 64, p =>
        Union(Polygon(p, [new(0, 0.78f), new(0.8f, 0.05f), new(-0.8f, 0.05f)]) - 0.04f,
              Box(p - new Vector2(0, -0.38f), new Vector2(0.5f, 0.4f), 0.04f))));

    /// <summary>A cross: closes an overlay.</summary>
    public static Sprite Close => closeArt.Value;

    private static readonly Art<Sprite> closeArt = new(() => Render("icon_close", 64, p =>
        Union(Segment(p, new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), 0.11f), Segment(p, new Vector2(-0.5f, 0.5f), new Vector2(0.5f, -0.5f), 0.11f))));

    /// <summary>A plus: more of something (coins by watching a video).</summary>
    public static Sprite Plus => plusArt.Value;

    private static readonly Art<Sprite> plusArt = new(() => Render("icon_plus", 64, p =>
        Union(Segment(p, new Vector2(-0.55f, 0), new Vector2(0.55f, 0), 0.12f), Segment(p, new Vector2(0, -0.55f), new Vector2(0, 0.55f), 0.12f))));

    /// <summary>A coin: a bright disc with a rim and a stamped mark, for balances and price tags.</summary>
    public static Sprite Coin => coinArt.Value;

    private static readonly Art<Sprite> coinArt = new(() => Render("icon_coin", 64, p =>
        Union(Ring(p, 0.82f, 0.1f), Subtract(Circle(p, 0.62f), Box(p, new Vector2(0.12f, 0.36f), 0.06f)))));
}
