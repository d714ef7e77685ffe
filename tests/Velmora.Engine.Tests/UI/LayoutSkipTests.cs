using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

/// <summary>
/// The frame's layout pass is skipped while nothing it reads has changed. Whatever changes, the
/// rectangles after the frame must be where a full pass puts them.
/// </summary>
public class LayoutSkipTests
{
    // The menu of the layout tests with icons, entries and a grid in it, and a free rectangle anchored to a corner.
    private static UiFixture Build() => new(canvas =>
    {
        var (menu, row, sub) = LayoutGroupTests.FittingMenu(canvas);
        for (var i = 0; i < 3; i++)
        {
            var icon = UiFactory.CreateRect(row.Transform, $"Icon{i}");
            icon.SizeDelta = new Vector2(40 + 10 * i, 40);
            icon.SceneObject.AddComponent<LayoutElement>();
        }

        for (var i = 0; i < 2; i++) UiFactory.CreateRect(sub.Transform, $"Entry{i}").SizeDelta = new Vector2(10, 30);

        var grid = UiFactory.CreateRect(menu.Transform, "Grid");
        grid.SizeDelta = new Vector2(300, 1);
        var gridLayout = grid.SceneObject.AddComponent<LayoutGroup>();
        gridLayout.Direction = LayoutDirection.Grid;
        gridLayout.Columns = 3;
        gridLayout.CellSize = new Vector2(60, 60);
        gridLayout.FitToContent = true;
        for (var i = 0; i < 5; i++) UiFactory.CreateRect(grid.Transform, $"Cell{i}");

        UiFactory.CreateRect(canvas.Transform, "Free").Place(new Vector2(1, 0), new Vector2(-50, 50), new Vector2(80, 80), new Vector2(1, 0));
    });

    // Each change, and whether it moves anything (a change that moves nothing must still move nothing).
    private static readonly Dictionary<string, (Action<TestHost> Change, bool Moves)> Changes = new()
    {
        ["a rectangle's size"] = (h => Rect(h, "Menu/Title").SizeDelta = new Vector2(320, 90), true),
        ["a rectangle's pivot"] = (h => Rect(h, "Free").Pivot = new Vector2(0.5f, 0.5f), true),
        ["a transform moved by a script"] = (h => h.Find("Canvas/Free")!.Transform.LocalPosition += new Vector3(-30, 12, 0), true),
        ["a child hidden"] = (h => h.Find("Canvas/Menu/Row/Icon1")!.SetActive(false), true),
        ["a transform in a group moved by a script: the group puts it back"] = (h => h.Find("Canvas/Menu/Row/Icon1")!.Transform.LocalPosition += new Vector3(0, 25, 0), false),
        ["a child shown again"] = (h =>
        {
            h.Find("Canvas/Menu/Row/Icon1")!.SetActive(false);
            h.Advance(2);
            h.Find("Canvas/Menu/Row/Icon1")!.SetActive(true);
            h.Find("Canvas/Menu/Row/Icon0")!.SetActive(false);
        }, true),
        ["a child added"] = (h => h.With(() => UiFactory.CreateRect(h.Find("Canvas/Menu/Sub")!.Transform, "Entry2").SizeDelta = new Vector2(10, 45)), true),
        ["a child destroyed"] = (h => h.Find("Canvas/Menu/Sub/Entry0")!.Destroy(), true),
        ["a child moved to another parent"] = (h => h.Find("Canvas/Menu/Row/Icon2")!.Transform.SetParent(h.Find("Canvas/Menu/Sub")!.Transform), true),
        ["siblings reordered"] = (h => h.Find("Canvas/Menu/Row/Icon0")!.Transform.SetSiblingIndex(2), true),
        ["a group's spacing"] = (h => h.Find("Canvas/Menu")!.GetComponent<LayoutGroup>()!.Spacing = 35, true),
        ["a grid's columns"] = (h => h.Find("Canvas/Menu/Grid")!.GetComponent<LayoutGroup>()!.Columns = 2, true),
        ["a group switched on again"] = (h =>
        {
            var group = h.Find("Canvas/Menu")!.GetComponent<LayoutGroup>()!;
            group.Enabled = false;
            group.Spacing = 40; // nothing moves while it is off
            h.Advance(2);
            group.Enabled = true;
        }, true),
        ["a child that ignores layout"] = (h => h.Find("Canvas/Menu/Row/Icon0")!.GetComponent<LayoutElement>()!.IgnoreLayout = true, true),
        ["a group added"] = (h => h.Find("Canvas/Menu/Sub/Entry1")!.AddComponent<LayoutGroup>().FitToContent = true, true),
        ["the window resized"] = (h => h.ScreenSize = new Vector2(1280, 1024), true),
        ["the canvas's reference size"] = (h => h.Find("Canvas")!.GetComponent<Canvas>()!.ReferenceResolution = new Vector2(1280, 720), true),
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void After_any_change_the_rectangles_are_where_a_full_pass_puts_them(string change)
    {
        using var ui = Build();
        var host = ui.Host;
        host.Advance(3); // settled: from here on only a change brings a pass
        var before = Snapshot(host);
        var (apply, moves) = Changes[change];
        apply(host);
        host.Advance(2);
        var after = Snapshot(host);
        if (moves) Assert.NotEqual(before, after); // so a change the pass missed would show
        else Assert.Equal(before, after);

        EventSystem.For(host).ForceLayoutAll();
        Assert.Equal(Snapshot(host), after);
    }

    [Fact]
    public void A_still_interface_is_laid_out_again_only_after_a_change()
    {
        using var ui = Build();
        var host = ui.Host;
        var events = EventSystem.For(host);
        host.Advance(2);
        var passes = events.LayoutPasses;
        host.Advance(30);
        Assert.Equal(passes, events.LayoutPasses);

        // Setting a value to what it already is, or moving an object that has no rectangle, changes nothing.
        host.Find("Canvas/Free")!.Transform.LocalPosition = host.Find("Canvas/Free")!.Transform.LocalPosition;
        host.With(() => new SceneObject("World thing")).Transform.LocalPosition = new Vector3(5, 5, 0);
        host.Advance(2);
        Assert.Equal(passes, events.LayoutPasses);

        Rect(host, "Menu/Title").SizeDelta = new Vector2(300, 70);
        host.Advance();
        Assert.True(events.LayoutPasses > passes, "a changed size is laid out");
        var settled = events.LayoutPasses;
        host.Advance(10);
        Assert.InRange(events.LayoutPasses, settled, settled + 1);
    }

    private static RectTransform Rect(TestHost host, string path) => host.Find("Canvas/" + path)!.GetComponent<RectTransform>()!;

    // Every rectangle's place as drawing and hits see it, read without laying anything out.
    private static string Snapshot(TestHost host)
    {
        var lines = new List<string>();
        void Walk(Transform t)
        {
            if (t.SceneObject.IsDestroyed) return;
            if (t.SceneObject.GetComponent<RectTransform>() is { } rt && t.SceneObject.ActiveInHierarchy)
                lines.Add($"{t.SceneObject.Path} {rt.WorldRectFromLayout()}");
            foreach (var child in t.Children) Walk(child);
        }

        Walk(host.Find("Canvas")!.Transform);
        return string.Join("\n", lines);
    }
}
