namespace Velmora.Engine.Tests;

/// <summary>Measures what a warm loop allocates on this thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes the thread allocated over <paramref name="calls"/> calls, window after window until one
    /// is clean (at most <paramref name="tries"/>). The thread's counter can also jump by the unused
    /// rest of its allocation context (always under 8 KB) when the runtime retires that context while
    /// other tests run, even in a loop that allocates nothing at all; such a jump lands in one window,
    /// whereas an allocation per call shows in every window.
    /// </summary>
    public static List<long> PerWindow(Action call, int calls, int tries = 4)
    {
        var windows = new List<long>(tries);
        for (var w = 0; w < tries; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < calls; i++) call();
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (windows[^1] == 0) break;
        }

        return windows;
    }

    /// <summary>Fails unless some window of <paramref name="calls"/> calls allocated nothing.</summary>
    public static void AssertNone(Action call, int calls)
    {
        var windows = PerWindow(call, calls);
        Assert.True(windows[^1] == 0, $"bytes allocated in each window of {calls} calls: {string.Join(", ", windows)}");
    }
}
