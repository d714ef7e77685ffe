/*
 * Paints the duel screens' pictures one pixel at a time and hands them out through Art and ArtSet
 * holders, indexed by effect or arena number where there are several. The line preview and the
 * effect previews both take their curve from WavePoint, so a change there moves the line and the
 * particles together. Arena cards are built from the finished floor sprite, with border and blocks
 * blended over it. Pixel rows count downwards while the curve and the world count upwards, so each
 * painter flips y before measuring.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using static Velmora.Content.ShapeArt;

namespace Velmora.Content;

/// <summary>The duel screens' own pictures: line and effect previews, arena cards.</summary>
public static class DuelArt
{
    public const int PreviewWidth = 360, PreviewHeight = 90;

    /// <summary>Where the preview's line ends and its head sits, pixels from the left.</summary>
    public const int PreviewHeadX = PreviewWidth - 40;

    /// <summary>A line running in from the left in a gentle wave, ending where the head image sits (right).</summary>
    public static Sprite LinePreview => linePreviewArt.Value;

    private static readonly Art<Sprite> linePreviewArt = new(() => Sprite.Generate("line_preview", PreviewWidth, PreviewHeight, (x, y) =>
    {
        var p = new Vector2(x + 0.5f, PreviewHeight - (y + 0.5f));
        var d = float.MaxValue;
        // The distance to the curve is approximated by the nearest of the points taken every 2
        // pixels; much wider steps would make the stroke look beaded. The last sample falls
        // exactly on PreviewHeadX (320).
        for (var sx = 0f; sx <= PreviewHeadX; sx += 2)
            d = MathF.Min(d, Vector2.Distance(p, WavePoint(sx)));
        // Solid up to 5 pixels from the curve, then fading to nothing at 6: a distance of 5.5
        // gives 0.5.
        var a = Math.Clamp(6f - d, 0, 1);
        var fadeIn = Math.Clamp(p.X / 120f, 0, 1);
        return new Color(1, 1, 1, a * (0.35f + 0.65f * fadeIn));
    }));

    /// <summary>Where the preview's line runs at x (pixels from the left, y up).</summary>
    public static Vector2 WavePoint(float x) => new(x, PreviewHeight / 2f + 14f * MathF.Sin(x / 48f));

    /// <summary>Particles of effect <paramref name="effect"/> (1 … 15) scattered along the preview's line.</summary>
    public static Sprite EffectPreview(int effect) => effectPreviews[effect];

    private static readonly ArtSet effectPreviews = new(TrailEffects.Names.Length, BuildEffectPreview);

    private static Sprite BuildEffectPreview(int effect)
    {
        var source = TrailEffects.Sprites[effect];
        var stamps = new List<(Vector2 Centre, float Size, float Alpha)>();
        // Seeding from the effect number gives an effect the same scatter on each build. The draws
        // are taken in order, x then jitter, so adding or swapping one rearranges the particles.
        var random = new Random(effect * 7919);
        for (var i = 0; i < 9; i++)
        {
            var x = 40f + i * 30f + (float)random.NextDouble() * 12f;
            var along = WavePoint(x);
            var jitter = new Vector2(0, ((float)random.NextDouble() - 0.5f) * 34f);
            var t = x / PreviewWidth;
            // Particles grow and brighten towards the head: at x = 90, t is 0.25, giving size 14
            // and alpha 0.475.
            stamps.Add((along + jitter, 10f + 16f * t, 0.3f + 0.7f * t));
        }

        return Sprite.Generate($"effect_preview_{effect}", PreviewWidth, PreviewHeight, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, PreviewHeight - (y + 0.5f));
            var a = 0f;
            foreach (var (c, size, alpha) in stamps)
            {
                var uv = (p - c) / size + new Vector2(0.5f);
                if (uv.X is < 0 or > 1 || uv.Y is < 0 or > 1) continue;
                // The strongest stamp wins instead of adding up, so overlapping particles don't
                // build bright spots.
                a = MathF.Max(a, source.AlphaAt(uv) * alpha);
            }

            return new Color(1, 1, 1, a);
        });
    }

    public const int CardWidth = 320, CardHeight = 168;

    /// <summary>A small picture of arena <paramref name="index"/>: its floor, border and blocks.</summary>
    public static Sprite ArenaCard(int index) => arenaCards[index];

    private static readonly ArtSet arenaCards = new(Arenas.All.Length, BuildArenaCard);

    private static Sprite BuildArenaCard(int index)
    {
        var def = Arenas.All[index];
        var floor = Arenas.Floors[index];
        // World units per card pixel, with a margin for the border.
        var scale = (Arenas.Width + 0.8f) / CardWidth;
        return Sprite.Generate($"arena_card_{index}", CardWidth, CardHeight, (x, y) =>
        {
            // Maps the pixel's middle to world units around the arena's centre; the added 0.8 in
            // the scale leaves 0.4 units beyond each side wall.
            var w = new Vector2(Arenas.Centre.X + (x + 0.5f - CardWidth / 2f) * scale, Arenas.Centre.Y - (y + 0.5f - CardHeight / 2f) * scale);
            var inside = w.X > Arenas.Left && w.X < Arenas.Right && w.Y > Arenas.Bottom && w.Y < Arenas.Top;
            var c = Theme.Background;
            if (inside)
            {
                var uv = new Vector2((w.X - Arenas.Left) / Arenas.Width, (w.Y - Arenas.Bottom) / Arenas.Height);
                var px = floor.Pixels;
                var fx = Math.Clamp((int)(uv.X * floor.Width), 0, floor.Width - 1);
                // The floor's first pixel row is its top, hence 1 - uv.Y. Clamping keeps a point
                // rounded onto the far edge from indexing past the last row.
                var fy = Math.Clamp((int)((1 - uv.Y) * floor.Height), 0, floor.Height - 1);
                var i = (fy * floor.Width + fx) * 4;
                c = Color.FromBytes(px[i], px[i + 1], px[i + 2]);
            }

            var edge = MathF.Min(MathF.Min(MathF.Abs(w.X - Arenas.Left), MathF.Abs(w.X - Arenas.Right)), MathF.Min(MathF.Abs(w.Y - Arenas.Bottom), MathF.Abs(w.Y - Arenas.Top)));
            // The edge distance is measured to endless lines, so without this limit the border
            // would run on past the corners.
            var inFrame = w.X > Arenas.Left - 0.2f && w.X < Arenas.Right + 0.2f && w.Y > Arenas.Bottom - 0.2f && w.Y < Arenas.Top + 0.2f;
            var wall = inFrame ? Math.Clamp(1 - edge / 0.14f, 0, 1) : 0;
            foreach (var block in def.Blocks)
            {
                // Turning the point back by the block's angle lets an upright box be measured.
                var local = Rotate(w - block.Centre, -block.Angle * MathF.PI / 180);
                var d = Box(local, block.Size / 2);
                // Full strength at the rim, 0.45 deeper than 0.06 inside, and fading out over 0.1
                // outside: d = 0.05 gives 0.5.
                wall = MathF.Max(wall, Math.Clamp(1 - MathF.Max(d, 0) / 0.1f, 0, 1) * (d < -0.06f ? 0.45f : 1f));
            }

            return Color.Lerp(c, def.Wall, wall);
        });
    }
}
