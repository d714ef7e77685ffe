using System.Numerics;
using Velmora.Content;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Story;

namespace Velmora.Scenes.Story;

/// <summary>The story's world: the camera that follows the line, the line itself, and the holder of the courses.</summary>
internal static class StoryWorld
{
    /// <summary>Half the view's height, world units: the courses are about ten units wide.</summary>
    public const float ViewHalfHeight = 5f;

    public static Camera Camera(Host host, Transform follow)
    {
        var obj = new SceneObject(host, "Main Camera");
        obj.Transform.Position = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = ViewHalfHeight;
        camera.Background = Theme.Background;
        obj.AddComponent<CameraFollow>().Player = follow;
        return camera;
    }

    /// <summary>
    /// "Player": child 0 "Head" (sprite, trigger collider, <see cref="LineController"/>, the "Effect"
    /// particles), child 1 "Tail" tagged "Tail" (line renderer, edge collider, <see cref="Tail"/>).
    /// Hidden until the countdown; it starts at the origin heading up.
    /// </summary>
    public static (SceneObject Line, SceneObject Effect) Line(Host host)
    {
        var line = new SceneObject(host, "Player");
        line.SetActive(false);

        var head = new SceneObject(host, "Head", line.Transform);
        var sprite = head.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(DuelWorld.HeadSpriteSize);
        sprite.SortingOrder = DuelWorld.HeadOrder;
        var collider = head.AddComponent<CircleCollider>();
        collider.Radius = DuelWorld.HeadRadius;
        collider.IsTrigger = true;
        head.AddComponent<LineController>();

        var effectObject = new SceneObject(host, "Effect", head.Transform);
        var effect = effectObject.AddComponent<ParticleSystem>();
        effect.EmissionRate = 45f;
        effect.Lifetime = 0.8f;
        effect.StartSize = 0.24f;
        effect.StartSpeed = 0.3f;
        effect.SortingOrder = DuelWorld.EffectOrder;

        var trail = new SceneObject(host, "Tail", line.Transform) { Tag = LineController.TailTag };
        var renderer = trail.AddComponent<LineRenderer>();
        renderer.Width = DuelWorld.TrailWidth;
        renderer.SortingOrder = DuelWorld.TrailOrder;
        trail.AddComponent<EdgeCollider>().IsTrigger = true;
        trail.AddComponent<Tail>().snake = head.Transform;
        return (line, effectObject);
    }

    /// <summary>
    /// "Levels": course i is child i, all hidden; the level list shows the chosen one. A course file
    /// that cannot be used is named in the log and a plain course keeps its place.
    /// </summary>
    public static (SceneObject[] Courses, IReadOnlyList<LevelCourse> Data) Levels(Host host, out Transform holder)
    {
        var root = new SceneObject(host, "Levels");
        holder = root.Transform;
        var set = LevelCourses.LoadAll();
        foreach (var error in set.Errors) Log.Error(error);
        var courses = new SceneObject[set.Courses.Count];
        for (var i = 0; i < courses.Length; i++) courses[i] = CourseBuilder.Build(root, set.Courses[i], i);
        return (courses, set.Courses);
    }
}
