/*
 * Checks HoldScene, which stops the whole scene except one exempt object and its children, as when
 * an overlay opens on top of a game. Build gives most tests a recorder in the scene and another
 * under the overlay, already one frame old, so the two can be compared while a hold is on. The
 * tests cover hooks, timed waits, physics, the pause hook, late starts and input. They also check
 * how a hold ends: by Release, by Dispose, or along with its exempt object. Several holds and lost
 * window focus can overlap, and the scene runs again only when the last hold is gone.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.Core;

public class SceneHoldTests
{
    /// <summary>Counts its hooks, and when its sequence and delayed call come due.</summary>
    private sealed class Recorder : Behaviour
    {
        public int Starts, FixedSteps, Updates, LateUpdates;
        public readonly List<bool> Pauses = new();
        /// <summary>
        /// -1 means not yet; game time does not go below zero, so the value cannot be mistaken for
        /// a real one.
        /// </summary>
        public double SequenceDoneAt = -1, CallAt = -1;
        public int Entered;

        protected internal override void Start() => Starts++;
        protected internal override void FixedUpdate() => FixedSteps++;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => LateUpdates++;
        protected internal override void OnAppPause(bool paused) => Pauses.Add(paused);
        protected internal override void OnTriggerEnter(Collider other) => Entered++;

        /// <summary>
        /// Starts both kinds of wait at the same moment, so that one test can hold them to the same
        /// timing. The sequence and the delayed call each store the game time at which they finish.
        /// </summary>
        public void WaitASecond()
        {
            StartSequence(Wait());
            Invoke(nameof(Called), 1f);
        }

        private IEnumerator Wait()
        {
            yield return new WaitSeconds(1f);
            SequenceDoneAt = Time.Time;
        }

        /// <summary>
        /// Reached only through Invoke, which is given the method's name.
        /// </summary>
        private void Called() => CallAt = Time.Time;

        public (int, int, int) Hooks => (FixedSteps, Updates, LateUpdates);
    }

    /// <summary>A scene recorder at "Scene", and an overlay root "Overlay" with a recorder on its child "Overlay/Part".</summary>
    private static (TestHost Host, Recorder Scene, SceneObject Overlay, Recorder Part) Build()
    {
        Recorder? scene = null, part = null;
        SceneObject? overlay = null;
        var host = new TestHost(("A", _ =>
        {
            scene = new SceneObject("Scene").AddComponent<Recorder>();
            overlay = new SceneObject("Overlay");
            part = new SceneObject("Part", overlay.Transform).AddComponent<Recorder>();
        }
        ));
        host.FramesPerSecond = 50; // one fixed step per frame
        host.Start(0);
        // Leaves each hook count at 1, the base for the totals in the tests: 30 more frames make
        // 31.
        host.Advance();
        return (host, scene!, overlay!, part!);
    }

    [Fact]
    public void Held_behaviours_get_no_hooks_while_the_exempt_subtree_runs_on()
    {
        var (host, scene, overlay, part) = Build();
        using var _ = host;
        var before = scene.Hooks;
        var hold = host.HoldScene(overlay);
        Assert.True(host.IsSceneHeld);
        host.Advance(30);
        Assert.Equal(before, scene.Hooks);
        Assert.Equal((31, 31, 31), part.Hooks);

        // A second hold that exempts only the scene object: each object runs only where every hold exempts it.
        var second = host.HoldScene(scene.SceneObject);
        host.Advance(5);
        Assert.Equal(before, scene.Hooks);
        // Still 31: the first hold exempts the overlay but the second does not, so with both on,
        // neither object runs.
        Assert.Equal((31, 31, 31), part.Hooks);
        second.Release();
        host.Advance(5);
        // With the second hold gone the overlay gains its five frames, 31 + 5, while the scene is
        // still held by the first.
        Assert.Equal((36, 36, 36), part.Hooks);

        // Dispose releases the hold just as Release does, so a hold also fits a using statement.
        hold.Dispose();
        hold.Release(); // a second release does nothing
        Assert.False(host.IsSceneHeld);
        Assert.False(hold.IsActive);
        host.Advance(10);
        Assert.Equal((before.Item1 + 10, before.Item2 + 10, before.Item3 + 10), scene.Hooks);
        // 36 and the last ten frames: the overlay runs on without a break when the hold ends.
        Assert.Equal(46, part.Updates);
    }

    [Fact]
    public void Waits_of_held_sequences_and_delayed_calls_do_not_count_the_held_time()
    {
        var (host, scene, overlay, part) = Build();
        using var _ = host;
        var start = host.Time.Time;
        host.With(() =>
        {
            scene.WaitASecond();
            part.WaitASecond();
        });
        host.AdvanceSeconds(0.5);
        var heldFrom = host.Time.Time;
        var hold = host.HoldScene(overlay);
        // Two seconds is longer than the half second left on each wait, so a wait that counted
        // held time would end here.
        host.AdvanceSeconds(2);
        Assert.Equal(-1, scene.SequenceDoneAt);
        Assert.Equal(-1, scene.CallAt);
        // The overlay's own waits ran on time.
        Assert.InRange(part.SequenceDoneAt - start, 1 - OneFrame, 1 + OneFrame);
        Assert.InRange(part.CallAt - start, 1 - OneFrame, 1 + OneFrame);

        hold.Release();
        // Game time goes on during a hold, so the held span is measured on the same clock and
        // taken off the scene's finishing times below.
        var held = host.Time.Time - heldFrom;
        // 0.5 seconds before the hold and 0.4 after it make 0.9, just short of the second; the
        // next 0.2 bring it to 1.1.
        host.AdvanceSeconds(0.4);
        Assert.Equal(-1, scene.SequenceDoneAt);
        host.AdvanceSeconds(0.2);
        // The scene's second is made of the time before the hold and the time after it.
        Assert.InRange(scene.SequenceDoneAt - start - held, 1 - OneFrame, 1 + OneFrame);
        Assert.InRange(scene.CallAt - start - held, 1 - OneFrame, 1 + OneFrame);
    }

    // Game time adds up float frame lengths, so a wait may end one frame either side of the exact time.
    private const double OneFrame = 0.02 + 1e-6;

    [Fact]
    public void The_physics_world_waits_while_the_scene_is_held()
    {
        Recorder? head = null;
        SceneObject? overlay = null;
        using var host = new TestHost(("A", _ =>
        {
            var wall = new SceneObject("Wall");
            wall.AddComponent<BoxCollider>().IsTrigger = true;
            var obj = new SceneObject("Head");
            // Far enough from the wall at the origin that the first frame reports no contact.
            obj.Transform.Position = new Vector3(5, 0, 0);
            obj.AddComponent<CircleCollider>().IsTrigger = true;
            head = obj.AddComponent<Recorder>();
            overlay = new SceneObject("Overlay");
        }
        ));
        host.FramesPerSecond = 50;
        host.Start(0);
        host.Advance();

        var hold = host.HoldScene(overlay!);
        // Moves the head onto the wall during the hold, which creates an overlap that no physics
        // step has seen yet.
        head!.Transform.Position = Vector3.Zero;
        host.Advance(10);
        Assert.Equal(0, head.Entered);
        hold.Release();
        host.Advance();
        // The first step after the release finds the overlap and reports it once, so a contact
        // made during a hold is delayed and not lost.
        Assert.Equal(1, head.Entered);
    }

    [Fact]
    public void The_pause_hook_hears_a_hold_and_focus_together_as_one_pause()
    {
        var (host, scene, overlay, part) = Build();
        using var _ = host;
        var hold = host.HoldScene(overlay);
        // The hook fires inside HoldScene, before any frame, and the exempt part hears it too,
        // although it goes on running.
        Assert.Equal([true], scene.Pauses);
        Assert.Equal([true], part.Pauses);
        Assert.True(host.IsPaused);

        host.SetAppPaused(true); // the window loses focus under the overlay
        var second = host.HoldScene(overlay);
        hold.Release();
        second.Release();
        // By now there have been two holds and a loss of focus, yet the hook was called once: it
        // reports a change of the combined state, not each cause.
        Assert.Equal([true], scene.Pauses);
        Assert.True(host.IsPaused);

        host.SetAppPaused(false);
        // The holds are already gone, so the return of focus removes the last cause and brings the
        // one resume.
        Assert.Equal([true, false], scene.Pauses);

        // Focus first, then a hold that ends while the window is still away: one pause, one resume.
        host.SetAppPaused(true);
        hold = host.HoldScene(overlay);
        hold.Release();
        host.SetAppPaused(false);
        Assert.Equal([true, false, true, false], scene.Pauses);
        Assert.False(host.IsPaused);
    }

    [Fact]
    public void A_behaviour_shown_during_a_hold_starts_once_the_hold_ends()
    {
        var (host, _, overlay, _) = Build();
        using var __ = host;
        var hold = host.HoldScene(overlay);
        // Made outside the exempt subtree while the hold is on, so it counts as held from the
        // beginning.
        var late = host.With(() => new SceneObject("Late").AddComponent<Recorder>());
        host.Advance(5);
        Assert.Equal(0, late.Starts);
        hold.Release();
        host.Advance();
        // Start and the first Update come in the same frame, the first one after the release.
        Assert.Equal((1, 1), (late.Starts, late.Updates));
    }

    [Fact]
    public void A_hold_ends_with_its_exempt_object()
    {
        var (host, scene, overlay, _) = Build();
        using var _ = host;
        var hold = host.HoldScene(overlay);
        // Nothing calls Release here. The hold has to end with its object, or the scene would stay
        // stopped with no overlay left to close.
        overlay.Destroy();
        host.Advance();
        Assert.False(hold.IsActive);
        Assert.False(host.IsSceneHeld);
        // Ending this way also sends the resume, just as a normal release does.
        Assert.Equal([true, false], scene.Pauses);
        Assert.True(host.MemoryLog.Contains("The hold kept for \"Overlay\" ended", LogLevel.Warning));
        var updates = scene.Updates;
        host.Advance();
        Assert.Equal(updates + 1, scene.Updates);
    }

    [Fact]
    public void Only_the_exempt_canvas_takes_input_and_a_press_held_beneath_is_let_go()
    {
        Canvas? overlay = null;
        var clicks = new List<string>();
        using var host = new TestHost(("UI", h =>
        {
            var canvas = UiFactory.CreateCanvas(h);
            var below = UiFactory.CreateButton(canvas.Transform, "Below", "Below");
            Place(below.GetComponent<RectTransform>()!, new Vector2(300, 540));
            below.OnClick.AddListener(() => clicks.Add("below"));
            // While pressed, this button drives the "Horizontal" axis to 1, which lets the test
            // see through GetAxis whether the press still counts.
            var steer = UiFactory.CreateHoldButton(canvas.Transform, "Steer", "Horizontal", 1, Color.White);
            Place(steer.SceneObject.GetComponent<RectTransform>()!, new Vector2(960, 540));
            var field = UiFactory.CreateInputField(canvas.Transform, "Name");
            Place(field.SceneObject.GetComponent<RectTransform>()!, new Vector2(300, 200));

            // The overlay does not cover the scene's controls: what keeps them from input is the hold.
            overlay = UiFactory.CreateCanvas(h, "Overlay", sortingOrder: 100);
            var close = UiFactory.CreateButton(overlay.Transform, "Close", "Close");
            Place(close.GetComponent<RectTransform>()!, new Vector2(1600, 540));
            close.OnClick.AddListener(() => clicks.Add("close"));
        }
        ));
        host.Start(0);
        host.Advance();

        // A steering press and a focused field, then the overlay opens.
        var steerAt = new Vector2(960, 540);
        // The pointer goes down and stays down, so the press is still on when the hold begins.
        host.Input.State.SetPointer(new PointerInfo(0, steerAt, true));
        host.Advance();
        Assert.Equal(1, host.Input.GetAxis("Horizontal"));
        var events = EventSystem.For(host);
        var name = host.Find("Canvas/Name")!;
        events.SetSelectedGameObject(name);

        var hold = host.HoldScene(overlay!.SceneObject);
        host.Advance();
        // The axis falls back to 0 although the pointer has not been lifted; otherwise the
        // steering would stay stuck for the whole hold.
        Assert.Equal(0, host.Input.GetAxis("Horizontal"));
        Assert.Null(events.CurrentSelectedGameObject);
        // Lifts the pointer for real, so that the old press cannot disturb the clicks that follow.
        host.Input.State.SetPointer(new PointerInfo(0, steerAt, false));
        host.Advance();

        // Click and Type answer false and give the reason in the out parameter rather than
        // throwing.
        Assert.False(host.Click("Canvas/Below", out var reason));
        Assert.Contains("held beneath an overlay", reason);
        Assert.False(host.Type("Canvas/Name", "Bo", out reason));
        Assert.Contains("held beneath an overlay", reason);
        // A real pointer on the control beneath does nothing either.
        host.Input.State.SetPointer(new PointerInfo(1, new Vector2(300, 540), true));
        host.Advance();
        // Press and lift are set in separate frames so that each is seen; both in one frame would
        // leave only the lift.
        host.Input.State.SetPointer(new PointerInfo(1, new Vector2(300, 540), false));
        host.Advance();
        Assert.True(host.Click("Overlay/Close", out reason), reason);
        // One entry covers the refused Click and the real pointer alike: neither reached the
        // button below.
        Assert.Equal(["close"], clicks);

        hold.Release();
        // Works straight after the release, without a frame in between.
        Assert.True(host.Click("Canvas/Below", out reason), reason);
        Assert.True(host.Type("Canvas/Name", "Ann", out reason), reason);
        Assert.Equal(["close", "below"], clicks);
        // Exactly "Ann": the refused "Bo" left nothing in the field.
        Assert.Equal("Ann", name.GetComponent<InputField>()!.Text);
    }

    /// <summary>
    /// Puts a 200 by 100 control at a point given in window pixels, so the tests can use the same
    /// coordinates for the layout and the pointer.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 windowPixels)
    {
        // Canvas units equal window pixels at 1920 × 1080; the window's y runs down.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 100);
        // Turns the y axis over, as canvas y runs up from the bottom: window y 200 becomes 880,
        // while 540 is the middle and stays 540.
        rect.AnchoredPosition = new Vector2(windowPixels.X, 1080 - windowPixels.Y);
    }
}
