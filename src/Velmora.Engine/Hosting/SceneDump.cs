/*
 * Writes a header with the scene, game time and frame, then walks each root object depth first, so
 * a parent's line comes before its children's.
 */
using Velmora.Engine.Core;

namespace Velmora.Engine.Hosting;

/// <summary>The scene's object tree as text: one object a line with its path, tag, active flag, components and shown text.</summary>
public static class SceneDump
{
    public static void Write(Host host, TextWriter output)
    {
        output.WriteLine($"scene {host.Scenes.ActiveSceneIndex} \"{host.Scenes.ActiveSceneName}\" at {host.Time.Time:F2} s, frame {host.Time.FrameCount}");
        // The array is a snapshot, so a change to the root list during the walk cannot break the
        // loop.
        foreach (var root in host.RootObjects.ToArray())
            if (!root.IsDestroyed) Write(host, root, output, 0);
    }

    private static void Write(Host host, SceneObject obj, TextWriter output, int depth)
    {
        var components = string.Join(", ", obj.Components.Select(c => c.GetType().Name));
        // Null, also when the host has no automation driver, leaves the text field out; an empty
        // text still prints as `text=""`.
        var text = host.Automation?.ShownText(obj);
        var line = $"{new string(' ', depth * 2)}{obj.Path}  tag={obj.Tag}  active={(obj.ActiveSelf ? "true" : "false")}{(obj.KeptAcrossLoads && depth == 0 ? "  kept" : "")}  [{components}]";
        // Line breaks are escaped to keep one object on one line.
        if (text is not null) line += $"  text=\"{text.Replace("\n", "\\n")}\"";
        output.WriteLine(line);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i);
            if (child is not null) Write(host, child.SceneObject, output, depth + 1);
        }
    }
}
