using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Shell;

namespace Velmora.Benchmarks;

/// <summary>
/// One fixed step of the duel's physics: two moving circle triggers, the computer's fan of six
/// rays, and two edge trails that grow by a point every third step, or hold still. The heads run
/// at the newest end of their trails, or head 1 sweeps up and down across all the old rows
/// (touching and leaving segments all the way) while head 2 stays at its newest end. The three
/// trail sizes take turns in every measured iteration of one process, so that the machine's ups
/// and downs fall on all of them alike: the summary's own time column is their mean, the figures
/// are each size's median time a step and the ratios to the 100-point case (goal at most 1.5).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PhysicsConfig))]
public class PhysicsStepBenchmarks
{
    private const int StepsPerInvoke = 300;
    public static readonly int[] Sizes = [100, 5_000, 20_000];

    /// <summary>False holds the trails still, to show what a step costs apart from laying points.</summary>
    [Params(true, false)]
    public bool Grow;

    public enum HeadPath { NewestEnd, AcrossOldRows }

    [Params(HeadPath.NewestEnd, HeadPath.AcrossOldRows)]
    public HeadPath Heads;

    private PhysicsField[] fields = [];
    private int iteration;

    // Each size's time a step in the iteration running, written out after it (the write allocates).
    private readonly double[] measured = new double[3];

    /// <summary>
    /// Steady state before anything is measured: every case's step run in turn for two seconds (a new
    /// process starts with code compiled quickly and recompiles the busy parts in the background,
    /// guided by what ran so far, which took about a second here), then a pause for the compiler's
    /// background work. Each case's process warms on the same mix, so the compiled code is alike.
    /// </summary>
    [GlobalSetup]
    public void Warm()
    {
        PhysicsField.Warm();
        fields = Sizes.Select(size => new PhysicsField(size, Grow, Heads)).ToArray();
    }

    /// <summary>Fresh trails of each size (a growing one must start at its size).</summary>
    [IterationSetup]
    public void Setup()
    {
        foreach (var field in fields) field.Setup();
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke * 3)]
    public int FixedStep()
    {
        // Each iteration starts with another size, so none is always first.
        iteration++;
        var hits = 0;
        for (var k = 0; k < fields.Length; k++)
        {
            var f = (k + iteration) % fields.Length;
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < StepsPerInvoke; i++) hits += fields[f].Step();
            measured[f] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / StepsPerInvoke;
        }

        return hits;
    }

    [IterationCleanup]
    public void Write()
    {
        var key = Figures.Key(nameof(FixedStep), $"Grow={Grow}, Heads={Heads}");
        for (var f = 0; f < fields.Length; f++)
            Figures.Record(key, Sizes[f].ToString(System.Globalization.CultureInfo.InvariantCulture), measured[f]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var field in fields) field.Cleanup();
    }

    private sealed class PhysicsConfig : ManualConfig
    {
        public PhysicsConfig()
        {
            AddJob(Job.Default.WithWarmupCount(5).WithIterationCount(40));
            foreach (var size in Sizes)
                AddColumn(new FigureColumn("P" + size, $"{size:N0} points", $"median µs a step with trails of {size:N0} points", c => $"{Median(c, size):F2} µs"));
            foreach (var size in Sizes.Skip(1))
                AddColumn(new FigureColumn("R" + size, $"{size:N0} ÷ 100", $"the {size:N0}-point case ÷ the 100-point case (medians)", c => $"{Median(c, size) / Median(c, Sizes[0]):F2}"));
        }

        // The warm-up iterations come first: each size's first five records are left out.
        private static double Median(BenchmarkDotNet.Running.BenchmarkCase c, int size) =>
            Figures.Median(Figures.Read(Figures.Key(c), size.ToString(System.Globalization.CultureInfo.InvariantCulture)).Skip(5).ToList());
    }

    /// <summary>
    /// Every case with a stopwatch, the cases taking turns for 40 rounds of 300 steps so that the
    /// machine's ups and downs fall on all of them: the quickest and the median round of each, and
    /// the physics step alone (the rest is the rays and moving the heads).
    /// </summary>
    public static int QuickLook(TextWriter output)
    {
        var cases = PhysicsField.EveryKind().ToList();
        PhysicsField.Warm();
        var whole = cases.Select(_ => new List<double>()).ToList();
        var physics = cases.Select(_ => new List<double>()).ToList();
        for (var round = 0; round < 40; round++)
        {
            for (var c = 0; c < cases.Count; c++)
            {
                var b = cases[c];
                b.Setup();
                long p = 0, all = 0;
                for (var i = 0; i < StepsPerInvoke; i++)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    var t1 = b.TimedStep(out var physicsTicks);
                    all += t1 - t0;
                    p += physicsTicks;
                }

                whole[c].Add(all * 1e6 / Stopwatch.Frequency / StepsPerInvoke);
                physics[c].Add(p * 1e6 / Stopwatch.Frequency / StepsPerInvoke);
            }
        }

        for (var c = 0; c < cases.Count; c++)
        {
            var b = cases[c];
            var first = cases.FindIndex(o => o.Grow == b.Grow && o.Heads == b.Heads);
            double Min(List<double> v) => v.Min();
            double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
            output.WriteLine($"{(b.Grow ? "growing" : "still"),-7} {b.Heads,-13} {b.TrailPoints,6}: quickest {Min(whole[c]),5:F2} µs ({Min(whole[c]) / Min(whole[first]):F2} ×), median {Median(whole[c]),5:F2} µs ({Median(whole[c]) / Median(whole[first]):F2} ×); physics step quickest {Min(physics[c]):F2} µs");
            b.Cleanup();
        }

        return 0;
    }

    /// <summary>Bytes allocated by each part of a growing step (points laid, physics step, rays), after warm-up.</summary>
    public static int AllocationProbe(TextWriter output)
    {
        var b = new PhysicsField(5_000, true, HeadPath.NewestEnd);
        b.Setup();
        long lay = 0, physics = 0, rays = 0, allocating = 0;
        var pairsAtStart = b.Host.Physics.ShapePairCount;
        var mostPairs = pairsAtStart;
        const int steps = 3000;
        for (var s = 0; s < steps; s++)
        {
            var (l, p, r) = b.MeasuredStep();
            mostPairs = Math.Max(mostPairs, b.Host.Physics.ShapePairCount);
            lay += l;
            physics += p;
            rays += r;
            if (l + p + r > 0)
            {
                allocating++;
                if (allocating <= 5) output.WriteLine($"step {s}: laying {l} B, physics {p} B, rays {r} B, shape pairs {b.Host.Physics.ShapePairCount}");
            }
        }

        output.WriteLine($"{steps} steps: laying points {lay} B, physics step {physics} B, rays {rays} B; {allocating} steps allocated");
        output.WriteLine($"shape pairs the library tracks (moving shapes only): {pairsAtStart} at the start, at most {mostPairs}");
        b.Cleanup();
        return 0;
    }
}

/// <summary>One field of the physics benchmark: a headless world with two serpentine trails of a size and two heads.</summary>
public sealed class PhysicsField(int trailPoints, bool grow, PhysicsStepBenchmarks.HeadPath heads)
{
    public int TrailPoints { get; } = trailPoints;
    public bool Grow { get; } = grow;
    public PhysicsStepBenchmarks.HeadPath Heads { get; } = heads;

    private HeadlessHost host = null!;
    private float sweepTop, sweepBottom;
    private readonly EdgeCollider[] trails = new EdgeCollider[2];
    private readonly List<Vector2>[] points = [new(), new()];
    private readonly SceneObject[] headObjects = new SceneObject[2];
    private int step;

    internal HeadlessHost Host => host;

    /// <summary>Runs every kind of field for two seconds, then pauses for the compiler's background work.</summary>
    public static void Warm()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(2))
        {
            foreach (var warm in EveryKind())
            {
                warm.Setup();
                for (var i = 0; i < 300; i++) warm.Step();
                warm.Cleanup();
            }
        }

        Thread.Sleep(500);
    }

    /// <summary>One field of each kind: still and growing, each head path, each size (sizes innermost).</summary>
    public static IEnumerable<PhysicsField> EveryKind() =>
        from grow in new[] { false, true }
        from heads in new[] { PhysicsStepBenchmarks.HeadPath.NewestEnd, PhysicsStepBenchmarks.HeadPath.AcrossOldRows }
        from size in PhysicsStepBenchmarks.Sizes
        select new PhysicsField(size, grow, heads);

    public void Setup()
    {
        host?.Dispose();
        host = new HeadlessHost(GameHosts.Options(Path.Combine(Path.GetTempPath(), "velmora-bench"), consoleLog: false, fileLog: false));
        host.Scenes.Add("Bench", _ =>
        {
            for (var t = 0; t < 2; t++)
            {
                points[t].Clear();
                // A serpentine trail with the spacing a head lays at duel speed.
                for (var i = 0; i < TrailPoints; i++) points[t].Add(Serpentine(t, i));
                var trail = new SceneObject("trail" + t) { Tag = "Tail" };
                trails[t] = trail.AddComponent<EdgeCollider>();
                trails[t].IsTrigger = true;
                // Warm as after an earlier, longer round: the physics world has held more segments.
                var longer = new List<Vector2>(points[t]);
                for (var i = 0; i < 1000; i++) longer.Add(Serpentine(t, TrailPoints + i));
                trails[t].SetPoints(longer);
                trails[t].SetPoints(points[t]);
                // As a trail does at its start: room for the points it will lay.
                trails[t].EnsureCapacity(TrailPoints + 2000);
                points[t].EnsureCapacity(TrailPoints + 2000);

                headObjects[t] = new SceneObject("head" + t) { Tag = "Head" };
                headObjects[t].Transform.Position = new Vector3(points[t][^1] + new Vector2(0, 0.2f), 0);
                var c = headObjects[t].AddComponent<CircleCollider>();
                c.Radius = 0.08f;
                c.IsTrigger = true;
            }
        });
        host.Start(0);
        step = 0;
        sweepBottom = -1f;
        sweepTop = (int)(TrailPoints * 0.13f / 20f) * 0.35f + 1f;
        if (Heads == PhysicsStepBenchmarks.HeadPath.AcrossOldRows)
        {
            headObjects[0].Transform.Position = new Vector3(-9.5f, sweepBottom, 0);
            headObjects[0].Transform.Angle = 0;
        }

        for (var i = 0; i < 200; i++) Step(); // warm the contact lists and dictionaries
    }

    public void Cleanup() => host?.Dispose();

    private static Vector2 Serpentine(int trail, int i)
    {
        const float spacing = 0.13f, rowLength = 20f, rowGap = 0.35f;
        var along = i * spacing;
        var row = (int)(along / rowLength);
        var x = along % rowLength;
        if (row % 2 == 1) x = rowLength - x;
        return new Vector2(x - 10f, row * rowGap + trail * 0.17f);
    }

    // Turns and moves the heads, and lays the new points behind them.
    private void MoveHeads()
    {
        step++;
        for (var t = 0; t < 2; t++)
        {
            var head = headObjects[t].Transform;
            if (t == 0 && Heads == PhysicsStepBenchmarks.HeadPath.AcrossOldRows) Sweep(head);
            else head.Rotate(3f);
            head.Translate(0, 0.04f);
            if (Grow && step % 3 == 0)
            {
                // The new point lies behind the head, where a trail lays it.
                var back = -0.15f * head.Up;
                points[t].Add(new Vector2(head.Position.X + back.X, head.Position.Y + back.Y));
                trails[t].SetPoints(points[t]);
            }
        }
    }

    /// <summary>One step: the heads, the physics step, the fan of rays; how many rays hit.</summary>
    public int Step()
    {
        MoveHeads();
        host.Physics.Step(GameTime.FixedStep);
        return Rays();
    }

    /// <summary>One step; returns the time stamp at its end and the ticks its physics step took.</summary>
    public long TimedStep(out long physicsTicks)
    {
        MoveHeads();
        var p0 = Stopwatch.GetTimestamp();
        host.Physics.Step(GameTime.FixedStep);
        physicsTicks = Stopwatch.GetTimestamp() - p0;
        Rays();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>One step with the bytes allocated by laying points, the physics step and the rays.</summary>
    public (long Lay, long Physics, long Rays) MeasuredStep()
    {
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        MoveHeads();
        var a1 = GC.GetAllocatedBytesForCurrentThread();
        host.Physics.Step(GameTime.FixedStep);
        var a2 = GC.GetAllocatedBytesForCurrentThread();
        Rays();
        return (a1 - a0, a2 - a1, GC.GetAllocatedBytesForCurrentThread() - a2);
    }

    // The computer's fan of six rays from head 2, as the game casts it each step; how many hit.
    private int Rays()
    {
        var head = headObjects[1].Transform;
        Span<bool> hits = stackalloc bool[6];
        Velmora.Duel.Bot.Look(host.Physics, new Vector2(head.Position.X, head.Position.Y), head.Angle, GameTime.FixedStep * 0.875f, 2f, hits);
        var count = 0;
        foreach (var hit in hits) if (hit) count++;
        return count;
    }

    /// <summary>Up across every row, a step to the side, down again; from one side of the field to the other and back.</summary>
    private void Sweep(Transform head)
    {
        var p = head.Position;
        var up = head.Angle < 90 || head.Angle > 270;
        if ((up && p.Y < sweepTop) || (!up && p.Y > sweepBottom)) return;
        head.Angle = up ? 180 : 0;
        var x = p.X + 0.7f;
        head.Position = new Vector3(x > 9.5f ? -9.5f : x, p.Y, 0);
    }
}
