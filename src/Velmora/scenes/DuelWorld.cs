using System.Numerics;
using Velmora.Content;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora.Scenes;

/// <summary>The world of a duel scene: the camera, the arenas with their walls, and the two lines.</summary>
internal static class DuelWorld
{
    /// <summary>
    /// The head's collider is much smaller than its sprite: at 2 units/s a trail point is laid
    /// 0.12 units behind the head at the closest, and radius plus the edge skin (0.01) must stay
    /// below that so a head never touches its own fresh trail, running straight or turning.
    /// </summary>
    public const float HeadRadius = 0.08f;

    public const float HeadSpriteSize = 0.3f;
    public const float TrailWidth = 0.1f;

    // Drawing order in the world.
    public const int FloorOrder = 0, WallOrder = 5, TrailOrder = 10, EffectOrder = 15, HeadOrder = 20;

    public static SceneObject Camera(Host host)
    {
        var obj = new SceneObject(host, "Main Camera");
        obj.Transform.Position = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.Background = Theme.Background;
        obj.AddComponent<ArenaCamera>().HalfWidth = -Content.Arenas.Left + Content.Arenas.WallThickness + 0.2f;
        return obj;
    }

    /// <summary>The "Arenas" container, hidden until kick-off, with every arena hidden inside it.</summary>
    public static SceneObject Arenas(Host host)
    {
        var root = new SceneObject(host, "Arenas");
        root.SetActive(false);
        for (var i = 0; i < Content.Arenas.All.Length; i++) Arena(host, root, i);
        return root;
    }

    private static void Arena(Host host, SceneObject parent, int index)
    {
        var def = Content.Arenas.All[index];
        var arena = new SceneObject(host, def.Name, parent.Transform);
        arena.SetActive(false);

        var floor = new SceneObject(host, "Floor", arena.Transform);
        floor.Transform.LocalPosition = new Vector3(Content.Arenas.Centre, 0);
        var floorSprite = floor.AddComponent<SpriteRenderer>();
        floorSprite.Sprite = Content.Arenas.Floors[index];
        floorSprite.Size = new Vector2(Content.Arenas.Width, Content.Arenas.Height);
        floorSprite.SortingOrder = FloorOrder;

        const float t = Content.Arenas.WallThickness;
        float l = Content.Arenas.Left, r = Content.Arenas.Right, b = Content.Arenas.Bottom, top = Content.Arenas.Top;
        var w = r - l + 2 * t;
        var h = top - b + 2 * t;
        BorderWall(host, arena, "Wall Top", new Vector2((l + r) / 2, top + t / 2), w, 0, -1, def.Wall);
        BorderWall(host, arena, "Wall Bottom", new Vector2((l + r) / 2, b - t / 2), w, 0, 1, def.Wall);
        BorderWall(host, arena, "Wall Left", new Vector2(l - t / 2, (b + top) / 2), h, 90, -1, def.Wall);
        BorderWall(host, arena, "Wall Right", new Vector2(r + t / 2, (b + top) / 2), h, 90, 1, def.Wall);

        for (var i = 0; i < def.Blocks.Length; i++)
        {
            var block = def.Blocks[i];
            // A block is a bar lying along its longer side, so the wall sprite's glow runs along it.
            var lengthwise = block.Size.X >= block.Size.Y;
            var length = lengthwise ? block.Size.X : block.Size.Y;
            var thickness = lengthwise ? block.Size.Y : block.Size.X;
            var piece = Piece(host, arena, $"Block {i + 1}", block.Centre, block.Angle + (lengthwise ? 0 : 90), length, thickness, def.Wall);
            // The outline of the block, closed.
            piece.SetPoints([new(-length / 2, -thickness / 2), new(length / 2, -thickness / 2), new(length / 2, thickness / 2), new(-length / 2, thickness / 2), new(-length / 2, -thickness / 2)]);
        }
    }

    /// <summary>A border wall: its solid line lies on the face towards the play field (<paramref name="inward"/> is that side in its own y).</summary>
    private static void BorderWall(Host host, SceneObject arena, string name, Vector2 centre, float length, float angle, float inward, Color colour)
    {
        const float t = Content.Arenas.WallThickness;
        var edge = Piece(host, arena, name, centre, angle, length, t, colour);
        edge.Offset = new Vector2(0, inward * t / 2);
        edge.SetPoints([new(-length / 2, 0), new(length / 2, 0)]);
    }

    /// <summary>
    /// A solid piece of an arena: tagged "Border", drawn as a glowing bar or block. Its collider is an
    /// edge (a still body), so walls and blocks never test contacts against each other, only against heads.
    /// </summary>
    private static EdgeCollider Piece(Host host, SceneObject arena, string name, Vector2 centre, float angle, float length, float thickness, Color colour)
    {
        var wall = new SceneObject(host, name, arena.Transform) { Tag = "Border" };
        wall.Transform.LocalPosition = new Vector3(centre, 0);
        wall.Transform.LocalAngle = angle;
        var sprite = wall.AddComponent<SpriteRenderer>();
        sprite.Color = colour;
        if (thickness <= 0.3f)
        {
            // A bar: the glow sprite's core is as thick as the piece; the ends overlap at the corners.
            sprite.Sprite = Content.Arenas.Wall;
            sprite.Size = new Vector2(length + thickness, thickness * Content.Arenas.WallSpriteScale);
        }
        else
        {
            sprite.Sprite = Content.Arenas.Block;
            sprite.Size = new Vector2(length, thickness) / Content.Arenas.BlockSpriteFill;
        }

        sprite.SortingOrder = WallOrder;
        var edge = wall.AddComponent<EdgeCollider>();
        edge.IsTrigger = true;
        return edge;
    }

    /// <summary>
    /// A line: child 0 the head (sprite, trigger collider, <see cref="Head"/>, and the particle
    /// effect following it), child 1 the trail (line renderer, edge collider, <see cref="Tail"/>).
    /// Hidden until kick-off.
    /// </summary>
    public static (SceneObject Line, ParticleSystem Effect) Line(Host host, int player, bool computer)
    {
        var line = new SceneObject(host, $"Line{player}");
        line.SetActive(false);
        var start = player == 1 ? Content.Arenas.Start1 : Content.Arenas.Start2;

        var headObject = LineHead(line, $"Player{player}Head");
        headObject.Transform.LocalPosition = new Vector3(start.Position, 0);
        headObject.Transform.LocalAngle = start.Angle;
        var head = headObject.AddComponent<Head>();
        head.axis = player == 1 ? "Horizontal" : "Horizontal2";
        head.vsComputer = computer;
        if (computer)
        {
            // The rays start at the head's centre, inside its own collider, which they never report.
            var bot = headObject.AddComponent<Bot>();
            bot.Head = headObject;
        }

        var (effect, _) = LineTrail(line, headObject, $"Player{player}Tail");
        return (line, effect);
    }

    /// <summary>A line's child 0 "Head": its sprite and trigger circle; the caller adds what steers it.</summary>
    internal static SceneObject LineHead(SceneObject line, string? tag)
    {
        var head = new SceneObject(line.Host, "Head", line.Transform);
        if (tag is not null) head.Tag = tag;
        var sprite = head.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(HeadSpriteSize);
        sprite.SortingOrder = HeadOrder;
        var collider = head.AddComponent<CircleCollider>();
        collider.Radius = HeadRadius;
        collider.IsTrigger = true;
        return head;
    }

    /// <summary>
    /// The rest of a line, made after its head's steering so the trail updates after the head: the
    /// "Effect" particles on the head and child 1 "Tail" (line renderer, trigger edge, <see cref="Tail"/>).
    /// </summary>
    internal static (ParticleSystem Effect, SceneObject Trail) LineTrail(SceneObject line, SceneObject head, string tailTag)
    {
        var effectObject = new SceneObject(line.Host, "Effect", head.Transform);
        var effect = effectObject.AddComponent<ParticleSystem>();
        effect.EmissionRate = 45f;
        effect.Lifetime = 0.8f;
        effect.StartSize = 0.24f;
        effect.StartSpeed = 0.3f;
        effect.SortingOrder = EffectOrder;

        var trail = new SceneObject(line.Host, "Tail", line.Transform) { Tag = tailTag };
        var renderer = trail.AddComponent<LineRenderer>();
        renderer.Width = TrailWidth;
        renderer.SortingOrder = TrailOrder;
        trail.AddComponent<EdgeCollider>().IsTrigger = true;
        trail.AddComponent<Tail>().snake = head.Transform;
        return (effect, trail);
    }
}
