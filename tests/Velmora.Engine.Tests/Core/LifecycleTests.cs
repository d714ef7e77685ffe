/*
 * Checks when the hooks of a behaviour run, from Awake to OnDestroy, and in what order, as objects
 * are created, hidden, shown, destroyed or throw. Recorder appends "id.hook" to a list that the
 * test supplies, so one list shows the order across several objects. The scene builder fills in a
 * recorder's fields after adding it, which relies on Awake waiting until the builder is done.
 * Tests then advance the host at one fixed step per frame and compare the list, often clearing it
 * first so that only the latest frames count.
 */
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Has no default, so it must be set before the first hook runs; otherwise Add throws on
        /// null.
        /// </summary>
        public List<string> Calls = null!;
        public string Id = "";
        public bool ThrowInUpdate;

        private void Add(string hook) => Calls.Add($"{Id}.{hook}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void FixedUpdate() => Add("FixedUpdate");

        protected internal override void Update()
        {
            // Recorded before the throw, so a failing update still shows in the list.
            Add("Update");
            if (ThrowInUpdate) throw new InvalidOperationException("boom");
        }

        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    /// <summary>
    /// Builds two recorders sharing one list and starts the host without advancing it, so the list
    /// holds Awake and OnEnable but no Start yet. The caller disposes the host.
    /// </summary>
    private static (TestHost Host, List<string> Calls, Recorder One, Recorder Two) TwoRecorders()
    {
        var calls = new List<string>();
        Recorder? one = null, two = null;
        var host = new TestHost(("A", _ =>
        {
            one = new SceneObject("one").AddComponent<Recorder>();
            one.Id = "1";
            one.Calls = calls;
            two = new SceneObject("two").AddComponent<Recorder>();
            two.Id = "2";
            two.Calls = calls;
        }
        ));
        host.FramesPerSecond = 50; // exactly one fixed step per frame
        host.Start(0);
        return (host, calls, one!, two!);
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_creation_order()
    {
        var (host, calls, _, _) = TwoRecorders();
        using var _host = host;
        // Each object gets Awake and OnEnable together before the next one wakes, unlike the later
        // hooks, which go through all objects one hook at a time.
        Assert.Equal(new[] { "1.Awake", "1.OnEnable", "2.Awake", "2.OnEnable" }, calls);
        calls.Clear();
        host.Advance();
        // Both Starts come ahead of the first fixed step, so a FixedUpdate may rely on what any
        // Start in the same scene has set up.
        Assert.Equal(new[] { "1.Start", "2.Start", "1.FixedUpdate", "2.FixedUpdate", "1.Update", "2.Update", "1.LateUpdate", "2.LateUpdate" }, calls);
        calls.Clear();
        host.Advance();
        Assert.Equal(new[] { "1.FixedUpdate", "2.FixedUpdate", "1.Update", "2.Update", "1.LateUpdate", "2.LateUpdate" }, calls);
    }

    [Fact]
    public void Scene_set_fields_are_in_place_before_awake()
    {
        string? seen = null;
        using var host = new TestHost(("A", _ =>
        {
            var b = new SceneObject("x").AddComponent<FieldReader>();
            // Set after AddComponent has returned; had Awake run inside that call, it would have
            // reported to the empty default and the test would see null.
            b.Report = v => seen = v;
            b.Value = "set by the scene";
        }
        ));
        host.Start(0);
        Assert.Equal("set by the scene", seen);
    }

    private sealed class FieldReader : Behaviour
    {
        public string Value = "";
        public Action<string> Report = _ => { };
        protected internal override void Awake() => Report(Value);
    }

    [Fact]
    public void Hiding_a_parent_disables_children_and_showing_enables_them_without_a_second_awake()
    {
        var calls = new List<string>();
        SceneObject? parent = null;
        using var host = new TestHost(("A", _ =>
        {
            parent = new SceneObject("parent");
            var child = new SceneObject("child", parent.Transform).AddComponent<Recorder>();
            child.Id = "c";
            child.Calls = calls;
        }
        ));
        host.FramesPerSecond = 50;
        host.Start(0);
        host.Advance();
        calls.Clear();
        parent!.SetActive(false);
        // OnDisable arrives inside SetActive itself, with no frame in between.
        Assert.Equal(new[] { "c.OnDisable" }, calls);
        Assert.False(parent.Transform.GetChild(0)!.SceneObject.ActiveInHierarchy);
        // Hiding the parent leaves the child's own flag alone; only ActiveInHierarchy combines it
        // with the parents, which is how the child comes back when the parent is shown.
        Assert.True(parent.Transform.GetChild(0)!.SceneObject.ActiveSelf);
        host.Advance();
        Assert.Equal(new[] { "c.OnDisable" }, calls);
        parent.SetActive(true);
        host.Advance();
        // Neither Awake nor Start appears again: both belong to the first time a behaviour goes
        // live, while OnEnable repeats.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.FixedUpdate", "c.Update", "c.LateUpdate" }, calls);
    }

    [Fact]
    public void A_behaviour_created_on_a_hidden_object_wakes_when_it_is_shown()
    {
        var calls = new List<string>();
        SceneObject? obj = null;
        using var host = new TestHost(("A", _ =>
        {
            obj = new SceneObject("hidden");
            obj.SetActive(false);
            var r = obj.AddComponent<Recorder>();
            r.Id = "h";
            r.Calls = calls;
        }
        ));
        host.FramesPerSecond = 50;
        host.Start(0);
        host.Advance(3);
        // Three frames pass without even an Awake, because the object was hidden before the
        // recorder was added.
        Assert.Empty(calls);
        obj!.SetActive(true);
        host.Advance();
        Assert.Equal(new[] { "h.Awake", "h.OnEnable", "h.Start", "h.FixedUpdate", "h.Update", "h.LateUpdate" }, calls);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var (host, calls, one, _) = TwoRecorders();
        using var _host = host;
        host.Advance();
        host.With(() => one.SceneObject.Destroy());
        Assert.False(one.SceneObject.IsDestroyed);
        // Between the request and the end of the frame the two checks differ: IsDestroyed is still
        // false, while IsAlive already says no.
        Assert.False(SingleInstance.IsAlive(one));
        calls.Clear();
        host.Advance();
        // Destroy requested outside a frame: the object still runs this frame and is gone at its end.
        Assert.Contains("1.Update", calls);
        // The filter keeps just these two hooks, which fixes their order, disable before destroy,
        // and that each runs once.
        Assert.Equal(new[] { "1.OnDisable", "1.OnDestroy" }, calls.Where(c => c is "1.OnDisable" or "1.OnDestroy"));
        Assert.True(one.SceneObject.IsDestroyed);
        Assert.Null(host.Find("one"));
        calls.Clear();
        host.Advance();
        Assert.DoesNotContain(calls, c => c.StartsWith("1.", StringComparison.Ordinal));
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        var (host, calls, one, _) = TwoRecorders();
        using var _host = host;
        one.ThrowInUpdate = true;
        host.Advance(2);
        // The other object's update runs in both frames, and below, the thrower's own LateUpdate
        // does too: a fault costs only the rest of that one hook call.
        Assert.Equal(2, calls.Count(c => c == "2.Update"));
        Assert.Equal(2, calls.Count(c => c == "1.LateUpdate"));
        var error = host.MemoryLog.Entries.First(e => e.Level == LogLevel.Error && e.Message.Contains("Recorder.Update"));
        Assert.Contains(" at ", error.Message); // the stack trace
        // One entry for each of the two frames, so a repeated error is not folded into the first.
        Assert.Equal(2, host.MemoryLog.Count("boom", LogLevel.Error));
    }

    /// <summary>Shows its target from its own fixed step once asked to.</summary>
    private sealed class Shower : Behaviour
    {
        public SceneObject? Target;
        public bool Go;

        protected internal override void FixedUpdate()
        {
            if (Go) Target!.SetActive(true);
        }
    }

    /// <summary>
    /// These strings are matched by the scene builder and again by the switch in the test, so a new
    /// way needs a place in both. In the builder, "shown" and "shown from a fixed step" share the
    /// last branch, which hides the object itself.
    /// </summary>
    public static TheoryData<string> WaysToBecomeLive() => new("shown", "parent shown", "enabled", "added", "shown from a fixed step");

    /// <summary>After frames in which nothing had to start, each way a behaviour can go live still starts it once, before its first update.</summary>
    [Theory]
    [MemberData(nameof(WaysToBecomeLive))]
    public void A_behaviour_that_goes_live_later_starts_once_before_its_first_update(string way)
    {
        var calls = new List<string>();
        SceneObject? parent = null, obj = null;
        Recorder? recorder = null;
        Shower? shower = null;
        using var host = new TestHost(("A", _ =>
        {
            parent = new SceneObject("parent");
            obj = new SceneObject("late", parent.Transform);
            shower = new SceneObject("shower").AddComponent<Shower>();
            shower.Target = obj;
            // In this case no recorder exists until the switch adds one, so the idle frames run
            // with nothing waiting to start.
            if (way == "added") return;
            recorder = obj.AddComponent<Recorder>();
            recorder.Id = "r";
            recorder.Calls = calls;
            if (way == "parent shown") parent.SetActive(false);
            else if (way == "enabled") recorder.Enabled = false;
            else obj.SetActive(false);
        }
        ));
        host.FramesPerSecond = 50;
        host.Start(0);
        host.Advance(3);
        Assert.DoesNotContain("r.Start", calls);

        host.With(() =>
        {
            switch (way)
            {
                case "shown": obj!.SetActive(true); break;
                case "parent shown": parent!.SetActive(true); break;
                case "enabled": recorder!.Enabled = true; break;
                // Takes a recorder whose fields are already filled in, so the list is there
                // whenever the hooks begin.
                case "added": recorder = obj!.AddComponent(new Recorder { Id = "r", Calls = calls }); break;
                // Only sets a flag; the object goes live in the middle of the next frame, after
                // the point where that frame normally runs Start, and must still be started before
                // its Update.
                case "shown from a fixed step": shower!.Go = true; break;
            }
        });
        host.Advance(2);
        Assert.Single(calls, c => c == "r.Awake");
        Assert.Single(calls, c => c == "r.Start");
        // IndexOf gives -1 for a missing entry, so the comparison also fails if the update never
        // came.
        Assert.True(calls.IndexOf("r.Start") < calls.IndexOf("r.Update"), string.Join(", ", calls));
    }
}
