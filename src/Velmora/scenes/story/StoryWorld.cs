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

        var head = DuelWorld.LineHead(line, null);
        head.AddComponent<LineController>();
        var (effect, _) = DuelWorld.LineTrail(line, head, LineController.TailTag);
        return (line, effect.SceneObject);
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
