using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Story;

namespace Velmora.Scenes.Story;

/// <summary>
/// Builds a story course as scene objects: child 0 the finish (tagged "FinishLine"), then the floor,
/// walls, blocks, spinning bars, stars ("Star") and coins ("Coin"). Obstacles have no special tag, so
/// any contact with them is a crash. The still ones are edge outlines, which never test against each
/// other; the spinning bars are boxes.
/// </summary>
public static class CourseBuilder
{
    public const string FinishTag = "FinishLine", StarTag = "Star", CoinTag = "Coin";

    public const float WallThickness = Arenas.WallThickness;
    public const float StarRadius = 0.3f, StarSpriteSize = 0.75f;
    public const float CoinRadius = 0.2f, CoinSpriteSize = 0.48f;

    // Drawing order in the world, around the line's own (trail 10, effects 15, head 20).
    public const int FloorOrder = -10, FinishOrder = -5, SweepOrder = -4, WallOrder = 5, PickupOrder = 6, BarOrder = 7;

    /// <summary>Builds course <paramref name="index"/> under <paramref name="parent"/>, hidden.</summary>
    public static SceneObject Build(SceneObject parent, LevelCourse course, int index)
    {
        var host = parent.Host;
        var root = new SceneObject(host, $"Level {index + 1}", parent.Transform);
        root.SetActive(false);
        var look = CourseArt.LookOf(course);

        Finish(host, root, course.Finish);
        Floor(host, root, course, look);

        var walls = Group(host, root, "Walls");
        for (var i = 0; i < course.Walls.Count; i++) Wall(host, walls, $"Wall {i + 1}", course.Walls[i], course.Look.Wall);

        var blocks = Group(host, root, "Blocks");
        for (var i = 0; i < course.Blocks.Count; i++) Block(host, blocks, $"Block {i + 1}", course.Blocks[i], course.Look.Wall);

        var bars = Group(host, root, "Turbines");
        for (var i = 0; i < course.Turbines.Count; i++) Turbine(host, bars, $"Turbine {i + 1}", course.Turbines[i], course.Look.Wall);

        var stars = Group(host, root, "Stars");
        for (var i = 0; i < course.Stars.Count; i++)
            Pickup(host, stars, $"Star {i + 1}", StarTag, course.Stars[i], StarRadius, CourseArt.Star, StarSpriteSize, CourseArt.StarColour);

        var coins = Group(host, root, "Coins");
        for (var i = 0; i < course.Coins.Count; i++)
            Pickup(host, coins, $"Coin {i + 1}", CoinTag, course.Coins[i], CoinRadius, CourseArt.Coin, CoinSpriteSize, CourseArt.CoinColour);
        return root;
    }

    private static SceneObject Group(Host host, SceneObject parent, string name) => new(host, name, parent.Transform);

    /// <summary>A chequered strip across the course on a band of light, with a trigger line along its middle.</summary>
    private static void Finish(Host host, SceneObject root, CourseFinish finish)
    {
        var obj = new SceneObject(host, "Finish", root.Transform) { Tag = FinishTag };
        var width = finish.Right - finish.Left;
        obj.Transform.LocalPosition = new Vector3((finish.Left + finish.Right) / 2, finish.Y, 0);

        var glow = new SceneObject(host, "Glow", obj.Transform).AddComponent<SpriteRenderer>();
        glow.Sprite = CourseArt.FinishGlow;
        glow.Size = new Vector2(width, 1.6f);
        glow.Color = Theme.Accent;
        glow.SortingOrder = FinishOrder;

        var strip = obj.AddComponent<SpriteRenderer>();
        strip.Sprite = CourseArt.FinishFor(finish);
        strip.Size = new Vector2(width, 2 * CourseArt.FinishSquare);
        strip.SortingOrder = FinishOrder + 1;

        var edge = obj.AddComponent<EdgeCollider>();
        edge.IsTrigger = true;
        edge.SetPoints([new(-width / 2, 0), new(width / 2, 0)]);
    }

    /// <summary>Floor tiles from the lowest wall to the highest, as wide as the walls' extent.</summary>
    private static void Floor(Host host, SceneObject root, LevelCourse course, int look)
    {
        var floor = Group(host, root, "Floor");
        var (x0, x1, y0, y1) = CourseArt.FloorExtent(course);
        var width = CourseArt.FloorWidth(x1 - x0);
        const float tile = CourseArt.FloorTile;
        var n = 0;
        // The last tile overlaps the one below by whole units, so the grid runs on and stops at the top wall.
        var last = y0 + MathF.Max(0, MathF.Ceiling(y1 - y0 - tile));
        for (var y = y0; y < y1; y += tile)
        {
            var bottom = MathF.Min(y, last);
            var obj = new SceneObject(host, $"Tile {++n}", floor.Transform);
            obj.Transform.LocalPosition = new Vector3((x0 + x1) / 2, bottom + tile / 2, 0);
            var sprite = obj.AddComponent<SpriteRenderer>();
            sprite.Sprite = CourseArt.Floor(look, width);
            sprite.Size = new Vector2(width, tile);
            sprite.SortingOrder = FloorOrder;
        }
    }

    /// <summary>A wall along a polyline: one collider for the whole line, a glowing bar per segment.</summary>
    private static void Wall(Host host, SceneObject parent, string name, IReadOnlyList<Vector2> points, Color colour)
    {
        var wall = new SceneObject(host, name, parent.Transform);
        var edge = wall.AddComponent<EdgeCollider>();
        edge.IsTrigger = true;
        edge.SetPoints(points);
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var d = b - a;
            if (d == Vector2.Zero) continue;
            var segment = new SceneObject(host, $"Segment {i + 1}", wall.Transform);
            segment.Transform.LocalPosition = new Vector3((a + b) / 2, 0);
            segment.Transform.LocalAngle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            var sprite = segment.AddComponent<SpriteRenderer>();
            sprite.Sprite = Arenas.Wall;
            sprite.Color = colour;
            // The ends overlap by half a thickness, so corners close.
            sprite.Size = new Vector2(d.Length() + WallThickness, WallThickness * Arenas.WallSpriteScale);
            sprite.SortingOrder = WallOrder;
        }
    }

    /// <summary>A box: its closed outline is the collider; thin ones draw as wall bars, thick ones as blocks.</summary>
    private static void Block(Host host, SceneObject parent, string name, CourseBlock block, Color colour)
    {
        var obj = new SceneObject(host, name, parent.Transform);
        obj.Transform.LocalPosition = new Vector3(block.Centre, 0);
        obj.Transform.LocalAngle = block.Angle;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Color = colour;
        sprite.SortingOrder = WallOrder;
        var thin = MathF.Min(block.Size.X, block.Size.Y) <= 0.3f;
        if (thin)
        {
            // The wall sprite glows along its length: lay it along the longer side.
            var lengthwise = block.Size.X >= block.Size.Y;
            sprite.Sprite = Arenas.Wall;
            var length = lengthwise ? block.Size.X : block.Size.Y;
            var thickness = lengthwise ? block.Size.Y : block.Size.X;
            var art = new SceneObject(host, "Art", obj.Transform);
            art.Transform.LocalAngle = lengthwise ? 0 : 90;
            var bar = art.AddComponent<SpriteRenderer>();
            bar.Sprite = Arenas.Wall;
            bar.Color = colour;
            bar.Size = new Vector2(length, thickness * Arenas.WallSpriteScale);
            bar.SortingOrder = WallOrder;
            sprite.Enabled = false;
        }
        else
        {
            sprite.Sprite = Arenas.Block;
            sprite.Size = block.Size / Arenas.BlockSpriteFill;
        }

        var edge = obj.AddComponent<EdgeCollider>();
        edge.IsTrigger = true;
        edge.SetPoints(Outline(block.Size));
    }

    /// <summary>A spinning bar on its hub, with the faint ring of its sweep; the bar's box is its collider.</summary>
    private static void Turbine(Host host, SceneObject parent, string name, CourseTurbine bar, Color lookColour)
    {
        var sweep = new SceneObject(host, $"{name} Sweep", parent.Transform);
        sweep.Transform.LocalPosition = new Vector3(bar.Centre, 0);
        var ring = sweep.AddComponent<SpriteRenderer>();
        ring.Sprite = CourseArt.Sweep;
        ring.Size = new Vector2(bar.Length);
        ring.Color = lookColour.WithAlpha(0.35f);
        ring.SortingOrder = SweepOrder;

        var obj = new SceneObject(host, name, parent.Transform);
        obj.Transform.LocalPosition = new Vector3(bar.Centre, 0);
        var spin = obj.AddComponent<turbine>();
        spin.speed = bar.Speed;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = CourseArt.Bar;
        sprite.Color = Color.Lerp(lookColour, Color.White, 0.35f);
        sprite.Size = new Vector2(bar.Length, bar.Thickness) / CourseArt.BarSpriteFill;
        sprite.SortingOrder = BarOrder;
        // A box, not an outline like the still obstacles: it touches the line at the same distance,
        // and as one shape instead of four it costs a quarter to move every frame.
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector2(bar.Length, bar.Thickness);
        box.IsTrigger = true;

        var hub = new SceneObject(host, "Hub", obj.Transform).AddComponent<SpriteRenderer>();
        hub.Sprite = CourseArt.Hub;
        hub.Size = new Vector2(bar.Thickness * 1.8f);
        hub.Color = Color.White;
        hub.SortingOrder = BarOrder + 1;
    }

    private static void Pickup(Host host, SceneObject parent, string name, string tag, Vector2 at, float radius, Sprite art, float size, Color colour)
    {
        var obj = new SceneObject(host, name, parent.Transform) { Tag = tag };
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = art;
        sprite.Size = new Vector2(size);
        sprite.Color = colour;
        sprite.SortingOrder = PickupOrder;
        var collider = obj.AddComponent<CircleCollider>();
        collider.Radius = radius;
        collider.IsTrigger = true;
    }

    private static Vector2[] Outline(Vector2 size)
    {
        var h = size / 2;
        return [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y), new(-h.X, -h.Y)];
    }
}
