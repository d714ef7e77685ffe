/*
 * Pins down the frame timing and lifetime of sequences (enumerators resumed by the host) and of
 * delayed calls made by method name. A worker logs each step together with the frame count, so the
 * tests can compare exact frames. Setup leaves the host at frame 1, and all expected frame numbers
 * count from there at 1/60 s a frame.
 */
using System.Collections;
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Core;

public class SequenceTests
{
    private sealed class Worker : Behaviour
    {
        public readonly List<string> Log = new();
        public bool Flag;

        /// <summary>
        /// Passes through three kinds of wait in turn: a time, a single frame and a condition. Each
        /// log entry is written on the frame in which the sequence resumed.
        /// </summary>
        public IEnumerator Steps(float seconds)
        {
            Log.Add($"begin@{Time.FrameCount}");
            yield return new WaitSeconds(seconds);
            Log.Add($"after-wait@{Time.FrameCount}");
            yield return null;
            Log.Add($"next-frame@{Time.FrameCount}");
            yield return new WaitUntil(() => Flag);
            Log.Add($"flag@{Time.FrameCount}");
        }

        public void Delayed() => Log.Add($"delayed@{Time.FrameCount}");
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using on
    /// the deconstructed value.
    /// </summary>
    private static (TestHost, Worker) Setup()
    {
        Worker? w = null;
        var host = new TestHost(("A", _ => w = new SceneObject("w").AddComponent<Worker>()));
        host.Start(0);
        host.Advance(); // frame 1
        return (host, w!);
    }

    [Theory]
    [InlineData(0f, 2)]      // a wait of 0 ends on the next frame
    [InlineData(0.01f, 2)]   // shorter than a frame: the next frame
    [InlineData(0.1f, 7)]    // 6 frames of 1/60 s pass 0.1 s at frame 7
    public void Waits_end_no_earlier_than_the_next_frame(float seconds, int expectedFrame)
    {
        var (host, w) = Setup();
        using var _ = host;
        host.With(() => w.StartSequence(w.Steps(seconds)));
        // No frame has passed since the start, so the sequence must run up to its first yield
        // inside StartSequence.
        Assert.Equal(new[] { "begin@1" }, w.Log);
        host.Advance(10);
        Assert.Equal(new[] { "begin@1", $"after-wait@{expectedFrame}", $"next-frame@{expectedFrame + 1}" }, w.Log);
        // The ten frames end at frame 11 with the sequence held at WaitUntil. The flag is
        // therefore seen at frame 12, whatever the first wait was.
        w.Flag = true;
        host.Advance();
        Assert.Equal("flag@12", w.Log[^1]);
    }

    [Fact]
    public void Hiding_the_object_ends_its_sequences_but_not_its_delayed_calls()
    {
        var (host, w) = Setup();
        using var _ = host;
        host.With(() =>
        {
            w.StartSequence(w.Steps(0.5f));
            w.Invoke(nameof(Worker.Delayed), 0.2f);
        });
        w.SceneObject.SetActive(false);
        // One second is longer than both the 0.5 s wait and the 0.2 s delay, so both would be due
        // while the object is hidden.
        host.AdvanceSeconds(1);
        w.SceneObject.SetActive(true);
        host.AdvanceSeconds(1);
        Assert.Equal("begin@1", w.Log[0]);
        // Showing the object again must not resume the old sequence, and the delayed call may
        // appear only once over both seconds.
        Assert.DoesNotContain(w.Log, l => l.StartsWith("after-wait", StringComparison.Ordinal));
        Assert.Single(w.Log, l => l.StartsWith("delayed@", StringComparison.Ordinal));
        Assert.Equal(0, host.Sequences.RunningCount);
    }

    [Fact]
    public void Destroying_the_object_drops_its_delayed_calls()
    {
        var (host, w) = Setup();
        using var _ = host;
        host.With(() =>
        {
            w.Invoke(nameof(Worker.Delayed), 0.1f);
            w.SceneObject.Destroy();
        });
        host.AdvanceSeconds(1);
        Assert.Empty(w.Log);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay_and_a_missing_method_is_logged()
    {
        var (host, w) = Setup();
        using var _ = host;
        host.With(() =>
        {
            w.Invoke(nameof(Worker.Delayed), 0.1f);
            // Invoke accepts an unknown name without throwing; the error is looked for in the log
            // once the time has passed.
            w.Invoke("NoSuchMethod", 0.1f);
        });
        Assert.True(w.IsInvoking(nameof(Worker.Delayed)));
        host.Advance(5); // 5 frames: 0.083 s of the 0.1 s
        Assert.Empty(w.Log);
        host.AdvanceSeconds(1);
        Assert.Single(w.Log);
        Assert.True(host.MemoryLog.Contains("NoSuchMethod", LogLevel.Error));
    }
}
