using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.UI;

/// <summary>
/// Test and script helpers on the headless host: each finds the object by its "/"-joined path,
/// drives it through the event system's pointer path, and runs the frames it takes.
/// </summary>
public static class UiAutomation
{
    public static bool Click(this HeadlessHost host, string path) => host.Click(path, out _);

    /// <summary>Presses and releases the control at its centre (two frames). False, with the reason, when it cannot be clicked.</summary>
    public static bool Click(this HeadlessHost host, string path, out string reason)
    {
        if (!Resolve(host, path, out var target, out var driver, out reason)) return false;
        if (!driver.Click(target, out reason)) return false;
        host.Advance(2);
        return true;
    }

    /// <summary>Focuses the text field, replaces its text and ends the edit (one frame).</summary>
    public static bool Type(this HeadlessHost host, string path, string text) => host.Type(path, text, out _);

    public static bool Type(this HeadlessHost host, string path, string text, out string reason)
    {
        if (!Resolve(host, path, out var target, out var driver, out reason)) return false;
        if (!driver.Type(target, text, out reason)) return false;
        host.Advance();
        return true;
    }

    /// <summary>Drags from the control's centre by a share of the screen's width and height (positive y is up).</summary>
    public static bool Drag(this HeadlessHost host, string path, float dxScreens, float dyScreens) => host.Drag(path, dxScreens, dyScreens, out _);

    public static bool Drag(this HeadlessHost host, string path, float dxScreens, float dyScreens, out string reason)
    {
        if (!Resolve(host, path, out var target, out var driver, out reason)) return false;
        if (!driver.Drag(target, dxScreens, dyScreens, out reason)) return false;
        host.Advance(EventSystem.DragSteps + 2);
        return true;
    }

    /// <summary>Scrolls the lists holding the object at the path until it is fully in view (no frame passes).</summary>
    public static bool ScrollIntoView(this Host host, string path) => host.ScrollIntoView(path, out _);

    public static bool ScrollIntoView(this Host host, string path, out string reason)
    {
        var target = host.Find(path);
        if (target is null)
        {
            reason = $"no object at \"{path}\"";
            return false;
        }

        return EventSystem.For(host).ScrollIntoView(target, out reason);
    }

    /// <summary>The shown text of the label at the path (markup removed), or null.</summary>
    public static string? ShownText(this Host host, string path)
    {
        var target = host.Find(path);
        return target is null ? null : (host.Automation ?? EventSystem.For(host)).ShownText(target);
    }

    private static bool Resolve(Host host, string path, out SceneObject target, out IAutomationDriver driver, out string reason)
    {
        driver = host.Automation ?? EventSystem.For(host);
        var found = host.Find(path);
        target = found!;
        reason = found is null ? $"no object at \"{path}\"" : "";
        return found is not null;
    }
}
