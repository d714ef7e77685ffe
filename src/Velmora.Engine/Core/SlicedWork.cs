using System.Diagnostics;

namespace Velmora.Engine.Core;

/// <summary>
/// Work that must run on the frame's thread (say, handing pictures to the GPU) spread over as many
/// frames as it takes: each frame runs pieces until the budget is spent, so no frame stalls.
/// </summary>
public static class SlicedWork
{
    /// <summary>
    /// Runs <paramref name="pieces"/> in order on <paramref name="host"/>'s frame thread through
    /// <see cref="Host.Post"/>, at least one piece a frame and no more than fit in
    /// <paramref name="perFrame"/>. Safe to call from any thread. <paramref name="clock"/> (elapsed
    /// time) is for tests; by default the wall clock.
    /// </summary>
    public static void PostInSlices(this Host host, IEnumerable<Action> pieces, TimeSpan perFrame, Func<TimeSpan>? clock = null)
    {
        var queue = new Queue<Action>(pieces);
        if (queue.Count == 0) return;
        clock ??= WallClock();

        void Slice()
        {
            var end = clock() + perFrame;
            do queue.Dequeue()();
            while (queue.Count > 0 && clock() < end);
            if (queue.Count > 0) host.Post(Slice);
        }

        host.Post(Slice);
    }

    private static Func<TimeSpan> WallClock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed;
    }
}
