/*
 * Checks the registry that shows and hides panels by name or index and swaps them with a group of
 * controls. Registry() builds a scene with three panels, two of them named "A", and returns the
 * host, the registry and the objects to look at. Showing a panel hides the controls group and
 * hiding one brings it back, at once or after a delay. Tests call the registry through host.With,
 * advance the clock where a delay is involved, and compare active flags and logged warnings.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;
using Velmora.Shell;
using Velmora.Tests.Duel;

namespace Velmora.Tests.Shell;

/// <summary>
/// PanelsManager.Instance is static, so another scene running at the same time could replace the
/// registry under test.
/// </summary>
[Collection("Game")]
public class PanelsManagerTests
{
    /// <summary>
    /// A registry over "A", "B", "A" (the second "A" a different object) and the controls group
    /// "Controls". "A" holds the close control "Close" as a direct child and "Deep/Close" one level
    /// further down; everything starts hidden but the controls group.
    /// </summary>
    private static (GameTestHost Host, PanelsManager Registry, SceneObject[] Panels, SceneObject Controls) Registry()
    {
        var host = new GameTestHost();
        // Filled in by the scene's builder when Start runs it. The close buttons are made before
        // the registry exists, which works because their callbacks read the variable only when
        // clicked.
        PanelsManager registry = null!;
        SceneObject[] panels = [];
        SceneObject controls = null!;
        host.Scenes.Add("Registry", h =>
        {
            var canvas = UiFactory.CreateCanvas(h).Transform;
            controls = Ui.Group(canvas, "Controls", UiPlace.Fill()).SceneObject;
            panels = new[] { "A", "B", "A" }.Select(name => Ui.Group(canvas, name, UiPlace.Fill()).SceneObject).ToArray();
            var size = new Vector2(200, 80);
            Ui.Button(panels[0].Transform, "Close", UiPlace.At(Edge.Top, size), new ButtonDef("Close", () => registry.ClosePanel()));
            var deep = Ui.Group(panels[0].Transform, "Deep", UiPlace.Fill());
            Ui.Button(deep.Transform, "Close", UiPlace.At(Edge.Bottom, size), new ButtonDef("Close", () => registry.ClosePanel()));
            foreach (var p in panels) p.SetActive(false);
            registry = new SceneObject(h, "PanelsManager").AddComponent<PanelsManager>();
            registry.Panel = panels;
            registry.UI_Panel = controls;
            Content.Sounds.AddAudioManager(h);
        });
        host.Start("Registry");
        host.Advance();
        // The tuple holds the objects of this first build. Loading the scene again makes new ones
        // and does not update it.
        return (host, registry, panels, controls);
    }

    private static bool[] Shown(SceneObject[] panels) => panels.Select(p => p.ActiveSelf).ToArray();

    [Fact]
    public void A_delayed_show_changes_nothing_until_its_time_then_swaps_group_and_panel_in_one_step()
    {
        var (host, registry, panels, controls) = Registry();
        using var _ = host;
        host.With(() => registry.ActivePanel("B", 0.5f));
        host.AdvanceSeconds(0.45);
        Assert.True(controls.ActiveSelf);
        Assert.False(panels[1].ActiveSelf);
        // Stops at the first frame in which the panel is shown, so the group must already be
        // hidden in that same frame.
        host.AdvanceUntil(() => panels[1].ActiveSelf, 0.2);
        Assert.True(panels[1].ActiveSelf);
        Assert.False(controls.ActiveSelf);
        Assert.InRange(host.Time.Time, 0.5, 0.55);

        // A wait of 0 still waits for the next frame.
        host.With(() => registry.ActivePanel("A", 0));
        Assert.False(panels[0].ActiveSelf);
        host.Advance();
        Assert.True(panels[0].ActiveSelf);
    }

    [Fact]
    public void Hiding_one_panel_shows_the_group_even_while_another_is_shown_and_the_group_switch_leaves_panels_alone()
    {
        var (host, registry, panels, controls) = Registry();
        using var _ = host;
        // Showing the second panel does not hide the first. Hiding the second then brings the
        // group back although the first is still open, so the registry does not count open panels.
        host.With(() =>
        {
            registry.ActivePanel(0);
            registry.ActivePanel(1);
            registry.DesactivePanel(1);
        });
        Assert.True(controls.ActiveSelf);
        Assert.Equal([true, false, false], Shown(panels));

        host.With(() => registry.ActivateUIButtons(false));
        Assert.False(controls.ActiveSelf);
        Assert.Equal([true, false, false], Shown(panels));
    }

    [Fact]
    public void Names_reach_the_first_panel_of_that_name_exactly_and_a_miss_warns_and_schedules_nothing()
    {
        var (host, registry, panels, controls) = Registry();
        using var _ = host;
        host.With(() => registry.ActivePanel("A"));
        Assert.Equal([true, false, false], Shown(panels));
        Assert.Same(panels[0], host.With(() => registry.GetPanel("A")));
        // The second "A" can be reached by index only, since a name answers with the first match.
        Assert.Same(panels[2], host.With(() => registry.GetPanel(2)));
        host.With(() => registry.DesactivePanel("A"));
        Assert.Equal([false, false, false], Shown(panels));
        Assert.False(host.MemoryLog.Contains(PanelsManager.NotFound));

        // Another case, a trailing space and an empty name: none may match, as names are compared
        // exactly.
        foreach (var miss in new[] { "a", "b ", "" })
        {
            host.With(() =>
            {
                registry.ActivePanel(miss);
                registry.ActivePanel(miss, 0.1f);
                registry.DesactivePanel(miss, 0.1f);
                Assert.Null(registry.GetPanel(miss));
            });
        }

        // Three names times four calls each. No frame has run since, so the delayed calls look the
        // name up at once and not when their wait would end, which is also why no sequence is left
        // running.
        Assert.Equal(12, host.MemoryLog.Count(PanelsManager.NotFound, LogLevel.Warning));
        Assert.Equal(0, host.Sequences.RunningCount);
        Assert.True(controls.ActiveSelf);
        Assert.Equal([false, false, false], Shown(panels));
    }

    [Fact]
    public void Overlapping_delays_each_apply_when_their_own_wait_ends()
    {
        var (host, registry, panels, _) = Registry();
        using var h = host;
        host.With(() =>
        {
            registry.ActivePanel("B", 0.5f);
            registry.DesactivePanel("B", 0.2f);
        });
        // At 0.3 s only the hide has come due, and at 0.6 s the show as well. The later call does
        // not cancel the earlier one: had it done so, the panel would stay hidden.
        host.AdvanceSeconds(0.3);
        Assert.False(panels[1].ActiveSelf);
        host.AdvanceSeconds(0.3);
        Assert.True(panels[1].ActiveSelf);
    }

    [Fact]
    public void Closing_hides_the_panel_of_a_direct_child_control_but_only_warns_two_levels_down()
    {
        var (host, registry, panels, controls) = Registry();
        using var _ = host;
        host.With(() => registry.ActivePanel(0));
        host.Advance();

        // The parent of this control is "Deep", which is not a registered panel, so closing finds
        // nothing: the click sounds and a warning is logged, but panel and group stay as they are.
        host.ClickOrFail("Canvas/A/Deep/Close");
        Assert.Contains("Close", host.PlayedSounds);
        Assert.True(host.MemoryLog.Contains(PanelsManager.NotFound, LogLevel.Warning));
        Assert.True(panels[0].ActiveSelf);
        Assert.False(controls.ActiveSelf);

        host.ClickOrFail("Canvas/A/Close");
        Assert.False(panels[0].ActiveSelf);
        Assert.True(controls.ActiveSelf);
        // Still the one warning from the deep control; the direct child found its panel.
        Assert.Equal(1, host.MemoryLog.Count(PanelsManager.NotFound));
    }

    [Fact]
    public void Each_load_of_a_scene_registers_its_own_registry_and_a_second_copy_leaves_the_first_in_place()
    {
        var (host, registry, _, _) = Registry();
        using var _ = host;
        Assert.Same(registry, PanelsManager.Instance);
        // A second registry in the same scene neither takes over Instance nor is destroyed for
        // being second.
        var second = host.With(() => new SceneObject(host, "Second").AddComponent<PanelsManager>());
        host.Advance();
        Assert.Same(registry, PanelsManager.Instance);
        Assert.False(second.SceneObject.IsDestroyed);

        // Loading the scene again removes the first registry along with its scene, so Instance
        // must now be the newly built one and not a dead leftover.
        host.Scenes.LoadScene(host.Scenes.IndexOf("Registry"));
        host.Advance();
        Assert.NotSame(registry, PanelsManager.Instance);
        Assert.True(SingleInstance.IsAlive(PanelsManager.Instance));
    }
}
