/*
 * Checks how scene loading behaves, by letting a behaviour request a load from its own Update or
 * by calling the host's Scenes directly. Each test builds a two-scene host, starts it at index 0
 * and then steps frames by hand, because a requested load only takes effect once the frame has
 * finished. The object references captured during the scene build are compared afterwards with
 * what the host can still find by path.
 */
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Core;

public class SceneLoadTests
{
    private sealed class Loader : Behaviour
    {
        /// <summary>
        /// A negative value means no load by index. Update looks at Target first, so TargetName is
        /// used only while Target stays below zero.
        /// </summary>
        public int Target = -1;
        public string? TargetName;
        public bool UpdatedAfterRequest;
        /// <summary>
        /// Set after the first request, so that later frames do not ask for the same load again.
        /// </summary>
        private bool requested;

        protected internal override void Update()
        {
            if (requested) UpdatedAfterRequest = true;
            if (Target >= 0 && !requested)
            {
                Scenes.LoadScene(Target);
                requested = true;
            }
            else if (TargetName is not null && !requested)
            {
                Scenes.LoadScene(TargetName);
                requested = true;
            }
        }

        protected internal override void LateUpdate()
        {
            // The load waits for the end of the frame: this scene is still the active one here.
            if (requested) Seen = Scenes.ActiveSceneName;
        }

        public string? Seen;
    }

    /// <summary>
    /// List order gives the build index: First is 0, Second is 1. The callback runs whenever First
    /// is built, after its root exists, so a reload runs it again.
    /// </summary>
    private static TestHost TwoScenes(Action<Host>? first = null)
    {
        return new TestHost(
            ("First", h => { new SceneObject("first-root"); first?.Invoke(h); }
        ),
            ("Second", _ => new SceneObject("second-root")));
    }

    [Fact]
    public void A_load_takes_effect_after_the_frame_and_destroys_all_but_kept_objects()
    {
        Loader? loader = null;
        SceneObject? kept = null;
        using var host = TwoScenes(_ =>
        {
            loader = new SceneObject("loader").AddComponent<Loader>();
            kept = new SceneObject("kept");
            // Only the parent is marked as kept; the child has to survive through its parent.
            new SceneObject("kept-child", kept.Transform);
            kept.KeepAcrossLoads();
        });
        host.Start(0);
        loader!.Target = 1;
        host.Advance();
        Assert.Equal("First", loader.Seen);
        Assert.Equal(1, host.Scenes.ActiveSceneIndex);
        Assert.Equal("Second", host.Scenes.ActiveSceneName);
        Assert.True(loader.SceneObject.IsDestroyed);
        Assert.Null(host.Find("first-root"));
        Assert.NotNull(host.Find("second-root"));
        Assert.Same(kept, host.Find("kept"));
        Assert.NotNull(host.Find("kept/kept-child"));
    }

    /// <summary>
    /// The last row loads by name, so its index of -2 is never passed on.
    /// </summary>
    [Theory]
    [InlineData(7, null)]
    [InlineData(-1, null)]
    [InlineData(-2, "Nowhere")]
    public void An_unknown_scene_is_logged_and_the_current_scene_stays(int index, string? name)
    {
        using var host = TwoScenes();
        host.Start(0);
        host.With(() =>
        {
            if (name is null) host.Scenes.LoadScene(index);
            else host.Scenes.LoadScene(name);
        });
        host.Advance(2);
        Assert.Equal("First", host.Scenes.ActiveSceneName);
        Assert.NotNull(host.Find("first-root"));
        // Two frames have passed, yet exactly one error is expected: a refused request is not
        // retried.
        Assert.Equal(1, host.MemoryLog.Count("build list", LogLevel.Error));
    }

    [Fact]
    public void Reloading_the_active_scene_builds_fresh_objects()
    {
        Loader? loader = null;
        // The reload runs this callback again and replaces loader. The new one has no TargetName,
        // so it does not ask for another load.
        using var host = TwoScenes(_ => loader = new SceneObject("loader").AddComponent<Loader>());
        host.Start(0);
        var first = host.Find("first-root");
        loader!.TargetName = "First";
        host.Advance();
        Assert.Equal(0, host.Scenes.ActiveSceneIndex);
        Assert.NotSame(first, host.Find("first-root"));
        Assert.True(first!.IsDestroyed);
    }
}
