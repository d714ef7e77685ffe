/*
 * Builds one course in code for a given index; the geometry is the same for each index, and only
 * the name, floor and wall colour vary. Build makes an inactive parent object and hangs the finish
 * and floor under it, then the walls and items through Wall and Item. Finish, walls and items
 * carry trigger colliders, while the floor is only drawn.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora.Scenes.Story;

/// <summary>
/// A plain straight course: side walls, a wall below the start, three stars and three coins on the
/// centre line and the finish across the course at y 74.2 (child 0). It stands in for the real level
/// courses until they are in.
/// </summary>
internal static class StandInCourse
{
    public const float FinishY = 74.2f, HalfWidth = 4.5f, Bottom = -2f, Top = 78f, ItemRadius = 0.3f;

    /// <summary>
    /// Thresholds rise by two from zero: Level 1 has 0, Level 4 has 6 and Level 10 has 18.
    /// </summary>
    public static IReadOnlyList<(string Name, int Threshold)> All { get; } =
        Enumerable.Range(0, 10).Select(i => ($"Level {i + 1}", 2 * i)).ToArray();

    /// <summary>
    /// The index must be 0 to 9, since it picks the entry of All; the looks wrap round by remainder
    /// instead. The course is returned inactive, so the caller has to show it.
    /// </summary>
    public static SceneObject Build(Host host, Transform parent, int index)
    {
        var course = new SceneObject(host, All[index].Name, parent);
        course.SetActive(false);
        var look = Arenas.All[index % Arenas.All.Length];

        // Created ahead of the other parts, which keeps it at child 0.
        var finish = new SceneObject(host, "Finish", course.Transform) { Tag = "FinishLine" };
        finish.Transform.LocalPosition = new Vector3(0, FinishY, 0);
        var line = finish.AddComponent<SpriteRenderer>();
        line.Sprite = Arenas.Wall;
        line.Color = Theme.Gold;
        line.Size = new Vector2(2 * HalfWidth, 0.3f);
        var box = finish.AddComponent<BoxCollider>();
        // Thinner than the drawn line: the trigger spans y 74.15 to 74.25, the picture 74.05 to
        // 74.35.
        box.Size = new Vector2(2 * HalfWidth, 0.1f);
        box.IsTrigger = true;

        var floor = new SceneObject(host, "Floor", course.Transform);
        floor.Transform.LocalPosition = new Vector3(0, (Bottom + Top) / 2, 0);
        var ground = floor.AddComponent<SpriteRenderer>();
        ground.Sprite = Arenas.Floors[index % Arenas.All.Length];
        ground.Size = new Vector2(2 * HalfWidth, Top - Bottom);

        Wall(host, course, "Wall Left", new(-HalfWidth, Bottom), new(-HalfWidth, Top), look.Wall);
        Wall(host, course, "Wall Right", new(HalfWidth, Bottom), new(HalfWidth, Top), look.Wall);
        Wall(host, course, "Wall Bottom", new(-HalfWidth, Bottom), new(HalfWidth, Bottom), look.Wall);
        Wall(host, course, "Wall Top", new(-HalfWidth, Top), new(HalfWidth, Top), look.Wall);
        // Stars land at y 20, 40 and 60 and coins at 10, 30 and 50, so the two alternate on the
        // way up.
        for (var k = 0; k < 3; k++)
        {
            Item(host, course, $"Star {k + 1}", "Star", new(0, 20 + 20 * k), StoryIcons.Star, Theme.Gold);
            Item(host, course, $"Coin {k + 1}", "Coin", new(0, 10 + 20 * k), Icons.Coin, Theme.Gold);
        }

        return course;
    }

    private static void Wall(Host host, SceneObject course, string name, Vector2 from, Vector2 to, Color colour)
    {
        var wall = new SceneObject(host, name, course.Transform);
        var sprite = wall.AddComponent<SpriteRenderer>();
        sprite.Sprite = Arenas.Wall;
        sprite.Color = colour;
        wall.Transform.LocalPosition = new Vector3((from + to) / 2, 0);
        var along = to - from;
        // The wall is built lying flat and then turned. The left wall runs (0, 80), which gives 90
        // degrees and a length of 80.
        wall.Transform.LocalAngle = MathF.Atan2(along.Y, along.X) * 180 / MathF.PI;
        sprite.Size = new Vector2(along.Length(), 0.3f);
        var edge = wall.AddComponent<EdgeCollider>();
        edge.IsTrigger = true;
        // The points are local to the turned object, so they lie on its x axis around the
        // midpoint, here from -40 to 40.
        edge.SetPoints([new(-along.Length() / 2, 0), new(along.Length() / 2, 0)]);
    }

    private static void Item(Host host, SceneObject course, string name, string tag, Vector2 at, Sprite art, Color colour)
    {
        var item = new SceneObject(host, name, course.Transform) { Tag = tag };
        item.Transform.LocalPosition = new Vector3(at, 0);
        var sprite = item.AddComponent<SpriteRenderer>();
        sprite.Sprite = art;
        sprite.Color = colour;
        sprite.Size = new Vector2(2 * ItemRadius);
        var circle = item.AddComponent<CircleCollider>();
        circle.Radius = ItemRadius;
        circle.IsTrigger = true;
    }
}
