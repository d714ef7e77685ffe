/*
 * Drives a TestHost frame by frame and checks what a frame does: how many fixed steps it runs,
 * which hooks it calls, and where posted actions fall between input, fixed step and update. Small
 * behaviours placed in scene "A" count or list their own hook calls. RecordingStages prepares a
 * started host at one fixed step per frame, with a list that the behaviour, the input event and
 * the posted actions share. The last test needs no host and checks GameRandom alone.
 */
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Core;

public class FrameLoopTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void FixedUpdate()
        {
            Steps++;
            // Read inside the fixed step, where DeltaTime must be the fixed step length and not
            // the length of the frame around it.
            SeenDelta = Time.DeltaTime;
        }
    }

    [Theory]
    [InlineData(60)]
    [InlineData(50)]
    [InlineData(144)]
    [InlineData(30)]
    public void One_second_of_game_time_runs_exactly_fifty_fixed_steps(int fps)
    {
        StepCounter? counter = null;
        using var host = new TestHost(("A", _ => counter = new SceneObject("c").AddComponent<StepCounter>()));
        host.FramesPerSecond = fps;
        host.Start(0);
        // Advancing fps frames makes one second at any rate. At 144 many frames run no step and at
        // 30 some run two, yet the sum must stay 50.
        host.Advance(fps);
        Assert.Equal(50, counter!.Steps);
        Assert.Equal(GameTime.FixedStep, counter.SeenDelta);
    }

    // A hook written by a base class counts for the classes below it; only Behaviour's own empty hooks are skipped.
    private class LateWriter : Behaviour
    {
        public int Late;
        protected internal override void LateUpdate() => Late++;
    }

    private sealed class InheritsLate : LateWriter
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    private sealed class WritesNone : Behaviour;

    [Fact]
    public void The_frame_calls_the_hooks_a_behaviour_writes_including_inherited_ones()
    {
        InheritsLate? inherits = null;
        using var host = new TestHost(("A", _ =>
        {
            var o = new SceneObject("o");
            inherits = o.AddComponent<InheritsLate>();
            o.AddComponent<WritesNone>();
        }
        ));
        host.Start(0);
        host.Advance(3);
        Assert.Equal(3, inherits!.Updates);
        Assert.Equal(3, inherits.Late);
        // The value holds both flags: Update from the class itself and LateUpdate from its base
        // class.
        Assert.Equal(Behaviour.FrameHooks.Update | Behaviour.FrameHooks.LateUpdate, inherits.FrameHooksWritten);
        Assert.Equal(Behaviour.FrameHooks.None, host.Find("o")!.GetComponent<WritesNone>()!.FrameHooksWritten);
    }

    [Fact]
    public void A_long_stall_catches_up_to_the_cap_and_no_further()
    {
        StepCounter? counter = null;
        using var host = new TestHost(("A", _ => counter = new SceneObject("c").AddComponent<StepCounter>()));
        host.Start(0);
        // Five seconds at fifty steps a second would be 250 steps, but one frame may run only
        // MaxStepsPerFrame of them.
        host.RunFrame(5f);
        Assert.Equal(GameTime.MaxStepsPerFrame, counter!.Steps);
        host.RunFrame(0.02f);
        // One more step for a 0.02 second frame shows that the time above the cap was dropped; a
        // kept backlog would run several steps here.
        Assert.Equal(GameTime.MaxStepsPerFrame + 1, counter.Steps);
    }

    private sealed class StageRecorder : Behaviour
    {
        public List<string> Seen = null!;
        protected internal override void FixedUpdate() => Seen.Add("fixed step");
        protected internal override void Update() => Seen.Add("update");
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The list comes back empty, so it
    /// holds only the frames the test itself advances.
    /// </summary>
    private static (TestHost Host, List<string> Seen) RecordingStages()
    {
        var seen = new List<string>();
        var host = new TestHost(("A", _ => new SceneObject("r").AddComponent<StageRecorder>().Seen = seen));
        host.FramesPerSecond = 50; // one fixed step per frame
        host.BeforeFrame += _ => seen.Add("input");
        host.Start(0);
        // This first frame gets the start-up work out of the way before the list is cleared.
        host.Advance();
        seen.Clear();
        return (host, seen);
    }

    [Fact]
    public async Task Actions_posted_from_a_pool_thread_run_in_order_on_the_frame_thread_after_input()
    {
        var (host, seen) = RecordingStages();
        using var _ = host;
        var ranOn = new List<int>();
        using var posted = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var poster = Task.Run(() =>
        {
            Assert.True(Thread.CurrentThread.IsThreadPoolThread);
            foreach (var name in new[] { "first", "second" })
                host.Post(() =>
                {
                    seen.Add(name);
                    ranOn.Add(Environment.CurrentManagedThreadId);
                });
            // Queued between good actions on purpose: the one after it must still run, and the
            // fault must reach the log rather than the caller of Advance.
            host.Post(() => throw new InvalidOperationException("a faulty action"));
            host.Post(() => seen.Add("after the faulty one"));
            posted.Set();
            release.Wait(); // the poster stays busy, so the actions cannot be running on it
        });

        Assert.True(posted.Wait(TimeSpan.FromSeconds(10)));
        // Posting only queues; nothing runs until the next frame, even though the poster has
        // finished posting.
        Assert.Empty(seen);
        var frameThread = Environment.CurrentManagedThreadId;
        host.Advance();
        // Released only after the frame, since the poster has to be blocked while the actions run
        // for the thread check to mean anything.
        release.Set();
        await poster;

        Assert.Equal(["input", "first", "second", "after the faulty one", "fixed step", "update"], seen);
        // Only "first" and "second" note their thread, hence two entries.
        Assert.Equal([frameThread, frameThread], ranOn);
        var error = Assert.Single(host.MemoryLog.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Posted action failed", error.Message);
        Assert.Contains("a faulty action", error.Message);
    }

    [Fact]
    public void An_action_posted_while_the_queue_runs_waits_for_the_next_frame()
    {
        var (host, seen) = RecordingStages();
        using var _ = host;
        host.Post(() =>
        {
            seen.Add("posted");
            // If the queue were drained until empty, this inner action would run in the same
            // frame, and an action that keeps posting itself would never let the frame end.
            host.Post(() => seen.Add("posted by the posted one"));
        });

        host.Advance();
        Assert.Equal(["input", "posted", "fixed step", "update"], seen);
        seen.Clear();
        host.Advance();
        Assert.Equal(["input", "posted by the posted one", "fixed step", "update"], seen);
        seen.Clear();
        host.Advance();
        Assert.Equal(["input", "fixed step", "update"], seen);
    }

    [Fact]
    public void Random_is_repeatable_for_a_seed_and_keeps_to_its_ranges()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (var i = 0; i < 1000; i++)
        {
            // The upper bound of the integer range is exclusive: Range(-1, 2) gives -1, 0 or 1.
            // Both generators must be drawn from in the same order to stay in step.
            var n = a.Range(-1, 2);
            Assert.Equal(n, b.Range(-1, 2));
            Assert.InRange(n, -1, 1);
            var f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
        }

        // An empty range, with both ends equal, gives that value instead of failing.
        Assert.Equal(3, a.Range(3, 3));
    }
}
