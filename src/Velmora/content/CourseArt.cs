using System.Numerics;
using Velmora.Engine.Rendering;
using static Velmora.Content.ShapeArt;

namespace Velmora.Content;

/// <summary>The story courses' own pictures: floors in each arena look, the finish strip, stars, coins and spinning bars.</summary>
public static class CourseArt
{
    /// <summary>Floor tiles are this many world units high and as wide as the course, their grid lines one unit apart.</summary>
    public const float FloorTile = 10f;

    /// <summary>Course widths are rounded to this step for their floor tile, so a few tiles serve every course.</summary>
    public const float FloorWidthStep = 0.5f;

    private const int FloorPixelsPerUnit = 24;

    /// <summary>A floor tile of arena look <paramref name="look"/> for a course <paramref name="width"/> units wide (rounded).</summary>
    public static Sprite Floor(int look, float width)
    {
        var steps = Math.Max(1, (int)MathF.Round(width / FloorWidthStep));
        return floors.GetOrAdd((look, steps), key => new Lazy<Sprite>(() => BuildFloor(key.Look, key.Steps * FloorWidthStep), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    public static float FloorWidth(float width) => Math.Max(1, (int)MathF.Round(width / FloorWidthStep)) * FloorWidthStep;

    /// <summary>What a course's floor covers: its walls and its finish line.</summary>
    public static (float X0, float X1, float Y0, float Y1) FloorExtent(LevelCourse course)
    {
        var points = course.Walls.SelectMany(w => w).Append(new Vector2(course.Finish.Left, course.Finish.Y)).Append(new Vector2(course.Finish.Right, course.Finish.Y)).ToList();
        return (points.Min(p => p.X), points.Max(p => p.X), points.Min(p => p.Y), points.Max(p => p.Y));
    }

    /// <summary>The arena look a course is drawn in (the first one for a look not in the list).</summary>
    public static int LookOf(LevelCourse course) => Math.Max(0, Array.IndexOf(Arenas.All, course.Look));

    /// <summary>The pictures made for one course, so they can be made before the story opens.</summary>
    public static IEnumerable<Sprite> For(LevelCourse course)
    {
        var (x0, x1, _, _) = FloorExtent(course);
        yield return Floor(LookOf(course), FloorWidth(x1 - x0));
        yield return FinishFor(course.Finish);
    }

    /// <summary>The pictures every course shares.</summary>
    public static IEnumerable<Sprite> Shared => [FinishGlow, Star, Coin, Bar, Sweep, Hub];

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int Look, int Steps), Lazy<Sprite>> floors = new();

    private static Sprite BuildFloor(int look, float width)
    {
        var def = Arenas.All[look];
        var w = (int)MathF.Round(width * FloorPixelsPerUnit);
        var h = (int)(FloorTile * FloorPixelsPerUnit);
        return Sprite.Generate($"course_floor_{look}_{width}", w, h, (x, y) =>
        {
            // Grid lines run from the course's middle out, so both walls sit the same way on the grid.
            var wx = (x + 0.5f) / FloorPixelsPerUnit - width / 2;
            var wy = (y + 0.5f) / FloorPixelsPerUnit;
            var gx = MathF.Abs(wx - MathF.Round(wx)) * FloorPixelsPerUnit;
            var gy = MathF.Abs(wy - MathF.Round(wy)) * FloorPixelsPerUnit;
            var line = MathF.Max(Math.Clamp(1 - gx, 0, 1), Math.Clamp(1 - gy, 0, 1));
            // Every fifth line a little brighter, so the climb reads at a glance.
            var major = (MathF.Round(wy) % 5 == 0 && gy < 1) ? 0.25f : 0f;
            // Darker towards the walls, so the middle of the course reads as the way.
            var u = MathF.Abs(wx) / (width / 2);
            var shade = 1.12f - 0.3f * u * u;
            var floor = new Color(def.Floor.R * shade, def.Floor.G * shade, def.Floor.B * shade);
            return Color.Lerp(floor, def.Grid, Math.Min(1, line * 0.55f + major));
        }, pixelsPerUnit: FloorPixelsPerUnit);
    }

    /// <summary>Side of one square of the finish strip, world units; the strip is two squares deep.</summary>
    public const float FinishSquare = 0.25f;

    public static readonly Color StarColour = Theme.Gold;
    public static readonly Color CoinColour = Palette.Hex("#FFB13B");

    /// <summary>A chequered strip <paramref name="squares"/> squares wide and two deep, white on see-through.</summary>
    public static Sprite Finish(int squares) => finishes[Math.Clamp(squares, 1, MaxFinishSquares)];

    /// <summary>The strip of a finish line, as many squares as fit across it.</summary>
    public static Sprite FinishFor(CourseFinish finish) => Finish(Math.Max(1, (int)MathF.Round((finish.Right - finish.Left) / FinishSquare)));

    private const int MaxFinishSquares = 80;
    private const int FinishSquarePixels = 8;

    private static readonly ArtSet finishes = new(MaxFinishSquares + 1, squares => Sprite.Generate(
        $"course_finish_{squares}", Math.Max(1, squares) * FinishSquarePixels, 2 * FinishSquarePixels,
        (x, y) => (x / FinishSquarePixels + y / FinishSquarePixels) % 2 == 0 ? new Color(1, 1, 1, 0.92f) : new Color(0.05f, 0.06f, 0.12f, 0.85f)));

    /// <summary>A soft band of light laid under the finish strip.</summary>
    public static Sprite FinishGlow => finishGlow.Value;

    private static readonly Art<Sprite> finishGlow = new(() => Sprite.Generate("course_finish_glow", 8, 64, (_, y) =>
    {
        var t = MathF.Abs((y + 0.5f) / 64f * 2 - 1);
        return new Color(1, 1, 1, 0.55f * MathF.Pow(1 - t, 2));
    }));

    /// <summary>A rounded five-pointed star with a soft glow.</summary>
    public static Sprite Star => star.Value;

    private static readonly Art<Sprite> star = new(() =>
    {
        var points = StarPoints(5, 0.66f, 0.3f);
        return Render("course_star", 96, p => Polygon(p, points) - 0.05f, glow: 0.3f, glowAlpha: 0.5f);
    });

    /// <summary>A coin: a disc with an inner ring and a small upright notch.</summary>
    public static Sprite Coin => coin.Value;

    private static readonly Art<Sprite> coin = new(() => Render("course_coin", 64, p =>
    {
        var disc = Circle(p, 0.66f);
        var ring = Ring(p, 0.46f, 0.05f);
        var notch = Box(p, new Vector2(0.07f, 0.24f), 0.05f);
        return Subtract(Subtract(disc, ring), notch);
    }, glow: 0.25f));

    /// <summary>A spinning bar: a rounded bar, brighter along its middle. Sized to the bar, the halo is inside.</summary>
    public static Sprite Bar => bar.Value;

    public const float BarSpriteFill = 0.8f;

    private static readonly Art<Sprite> bar = new(() => Sprite.Generate("course_bar", 128, 32, (x, y) =>
    {
        var p = new Vector2((x + 0.5f) / 128 * 2 - 1, 1 - (y + 0.5f) / 32 * 2);
        // In the bar's own proportions: 4 long, 1 thick.
        var q = new Vector2(p.X * 4, p.Y);
        var d = Box(q, new Vector2(4 * BarSpriteFill, BarSpriteFill), BarSpriteFill);
        var fill = Math.Clamp(0.5f - d * 16, 0, 1);
        var core = 0.7f + 0.3f * (1 - MathF.Abs(p.Y) / BarSpriteFill);
        var halo = d > 0 ? 0.45f * MathF.Pow(Math.Clamp(1 - d / (1 - BarSpriteFill), 0, 1), 2) : 0f;
        return new Color(core, core, core, Math.Max(fill, halo));
    }));

    /// <summary>The faint ring a spinning bar sweeps, so a player sees how far it reaches.</summary>
    public static Sprite Sweep => sweep.Value;

    private static readonly Art<Sprite> sweep = new(() => Render("course_sweep", 128, p => Ring(p, 0.97f, 0.012f)));

    /// <summary>The hub a bar turns on.</summary>
    public static Sprite Hub => hub.Value;

    private static readonly Art<Sprite> hub = new(() => Render("course_hub", 48, p => Subtract(Circle(p, 0.8f), Circle(p, 0.35f)), glow: 0.2f));
}
