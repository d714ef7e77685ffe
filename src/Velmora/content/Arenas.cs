using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Content;

/// <summary>One solid piece inside an arena: a bar of the given size, turned by an angle in degrees.</summary>
public readonly record struct ArenaBlock(Vector2 Centre, Vector2 Size, float Angle = 0f);

/// <summary>An arena: its look and the blocks inside its border walls.</summary>
public sealed record ArenaDefinition(string Name, Color Floor, Color Grid, Color Wall, ArenaBlock[] Blocks);

/// <summary>
/// The duel arenas. Entry 0 is free; entries 1 to 4 are the shop's arenas in flag order.
/// All share one play field inside the border; the blocks keep clear of the two start lanes.
/// </summary>
public static class Arenas
{
    /// <summary>The inside of the border walls, world units. The band above holds names and scores.</summary>
    public const float Left = -8.45f, Right = 8.45f, Bottom = -4.6f, Top = 4.05f;

    public const float WallThickness = 0.16f;

    public static float Width => Right - Left;
    public static float Height => Top - Bottom;
    public static Vector2 Centre => new((Left + Right) / 2, (Bottom + Top) / 2);

    /// <summary>Start of each line: position and the angle that points it along its lane.</summary>
    public static readonly (Vector2 Position, float Angle) Start1 = (new Vector2(-7f, -1.8f), 270f);
    public static readonly (Vector2 Position, float Angle) Start2 = (new Vector2(7f, 1.3f), 90f);

    public static readonly ArenaDefinition[] All =
    [
        new("Classic", Palette.Hex("#0C1024"), Palette.Hex("#1E2A5C"), Palette.Hex("#22E4FF"), []),
        new("Pillars", Palette.Hex("#120B26"), Palette.Hex("#32205E"), Palette.Hex("#B26BFF"),
        [
            new(new(-3.6f, 2.6f), new(0.8f, 0.8f), 45), new(new(3.6f, 2.6f), new(0.8f, 0.8f), 45),
            new(new(-3.6f, -3.1f), new(0.8f, 0.8f), 45), new(new(3.6f, -3.1f), new(0.8f, 0.8f), 45),
        ]),
        new("Crossroads", Palette.Hex("#061A1C"), Palette.Hex("#0F3D40"), Palette.Hex("#3DFFD0"),
        [
            new(new(-2.6f, -0.25f), new(2.6f, 0.22f)), new(new(2.6f, -0.25f), new(2.6f, 0.22f)),
            new(new(0f, 3.2f), new(0.22f, 1.7f)), new(new(0f, -3.7f), new(0.22f, 1.8f)),
        ]),
        new("Core", Palette.Hex("#1C0810"), Palette.Hex("#481A2A"), Palette.Hex("#FF4D6A"),
        [
            new(new(0f, -0.25f), new(1.3f, 1.3f), 45),
            new(new(-5.2f, 3.1f), new(1.6f, 0.22f), -30), new(new(5.2f, -3.6f), new(1.6f, 0.22f), -30),
        ]),
        new("Gates", Palette.Hex("#1A1406"), Palette.Hex("#4A3A12"), Palette.Hex("#FFD23F"),
        [
            new(new(-3.2f, 2.8f), new(0.22f, 2.5f)), new(new(-3.2f, -3.5f), new(0.22f, 2.2f)),
            new(new(3.2f, 3.0f), new(0.22f, 2.1f)), new(new(3.2f, -3.3f), new(0.22f, 2.6f)),
        ]),
    ];

    private static readonly Art<Sprite[]> floors = new(() => All.Select(Floor).ToArray());

    /// <summary>The floor image of each arena (its grid lines one world unit apart).</summary>
    public static Sprite[] Floors => floors.Value;

    /// <summary>A glowing bar, white: bright core, soft halo above and below. Tinted per arena.</summary>
    public static Sprite Wall => wall.Value;

    private static readonly Art<Sprite> wall = new(() => Sprite.Generate("arena_wall", 8, 32, (_, y) =>
    {
        var t = MathF.Abs((y + 0.5f) / 32f * 2 - 1);
        var core = t < 0.42f ? 1f : 0f;
        var halo = MathF.Pow(Math.Clamp(1 - t, 0, 1), 2.2f) * 0.7f;
        var a = Math.Max(core, halo);
        var white = core > 0 ? 1f : 0.85f;
        return new Color(white, white, white, a);
    }));

    /// <summary>A solid block: a see-through face with a bright rim and a soft halo. Its box fills
    /// <see cref="BlockSpriteFill"/> of the sprite, the rest is halo.</summary>
    public static Sprite Block => block.Value;

    private static readonly Art<Sprite> block = new(() => Sprite.Generate("arena_block", 64, 64, (x, y) =>
    {
        var p = new Vector2((x + 0.5f) / 64 * 2 - 1, 1 - (y + 0.5f) / 64 * 2);
        var d = ShapeArt.Box(p, new Vector2(BlockSpriteFill), 0.08f);
        var rim = Math.Clamp(1 - MathF.Abs(d + 0.05f) / 0.05f, 0, 1);
        var face = d < 0 ? 0.28f : 0f;
        var halo = d > 0 ? 0.5f * MathF.Pow(Math.Clamp(1 - d / (1 - BlockSpriteFill), 0, 1), 2) : 0f;
        return new Color(1, 1, 1, Math.Max(Math.Max(rim, face), halo));
    }));

    public const float BlockSpriteFill = 0.7f;

    /// <summary>How far the wall sprite's halo reaches beyond the solid part, as a share of its height.</summary>
    public const float WallSpriteScale = 2.4f;

    private const int FloorWidth = 640;

    private static Sprite Floor(ArenaDefinition def, int index)
    {
        var height = (int)MathF.Round(FloorWidth * Height / Width);
        var pxPerUnit = FloorWidth / Width;
        return Sprite.Generate($"arena_floor_{index}", FloorWidth, height, (x, y) =>
        {
            var wx = Left + (x + 0.5f) / pxPerUnit;
            var wy = Top - (y + 0.5f) / pxPerUnit;
            // Vignette: lighter in the middle, darker at the edges.
            var u = (wx - Centre.X) / (Width / 2);
            var v = (wy - Centre.Y) / (Height / 2);
            var vignette = 1.15f - 0.35f * MathF.Min(1, (u * u + v * v) * 0.5f);
            var c = new Color(def.Floor.R * vignette, def.Floor.G * vignette, def.Floor.B * vignette);
            var gx = Distance(wx);
            var gy = Distance(wy);
            var line = MathF.Max(Line(gx, pxPerUnit), Line(gy, pxPerUnit));
            var dot = gx < 1.5f / pxPerUnit && gy < 1.5f / pxPerUnit ? 0.6f : 0f;
            var g = MathF.Max(line * 0.55f, dot);
            return Color.Lerp(c, def.Grid, g);
        });
    }

    private static float Distance(float w) => MathF.Abs(w - MathF.Round(w));

    private static float Line(float d, float pxPerUnit) => Math.Clamp(1 - d * pxPerUnit, 0, 1);
}
