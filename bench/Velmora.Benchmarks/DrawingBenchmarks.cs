using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Scenes;
using Velmora.Shell;

namespace Velmora.Benchmarks;

/// <summary>
/// Race frames of the real two-player duel in the window at 1280 × 720 — arena floor and walls,
/// both lines with their particle effects, the in-round interface — in two states that take turns
/// in one run, one window: the first second of a race (trails of a few points), and a race whose
/// trails hold 5,000 points each. The summary's own time column mixes the two; the figures are
/// the per-state columns, their ratio (goal at most 1.5) and the full repaints of the cached trail
/// picture during the measured frames (goal 0). Runs in this process (the GL context is the thread's).
/// </summary>
[Config(typeof(DrawingConfig))]
public class DrawingBenchmarks
{
    public const int TrailPoints = 5_000;
    private const int FramesPerOp = 60;
    private const string Short = "first race second", Long = "5,000-point trails";

    private DuelDrawingScene? scene;
    private int iteration;

    [GlobalSetup]
    public void Setup()
    {
        scene = DuelDrawingScene.Open() ?? throw new InvalidOperationException("No display for the drawing benchmark: run it under xvfb-run.");
        iteration = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene?.Dispose();
        scene = null;
    }

    private string State => iteration % 2 == 0 ? Short : Long;

    /// <summary>Puts the scene in the next state; the repaint that a new state needs falls here, untimed.</summary>
    [IterationSetup]
    public void NextState()
    {
        iteration++;
        if (State == Short) scene!.FirstRace();
        else scene!.LongTrails(TrailPoints);
        scene.Frame();
        scene.Frame();
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void RaceFrame()
    {
        var s = scene!;
        var repaints = s.Repaints;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < FramesPerOp; i++) s.Frame();
        var ms = watch.Elapsed.TotalMilliseconds / FramesPerOp;
        var key = Figures.Key(nameof(RaceFrame));
        Figures.Record(key, State, ms);
        Figures.Record(key, State + " repaints", s.Repaints - repaints);
    }

    private sealed class DrawingConfig : ManualConfig
    {
        public DrawingConfig()
        {
            AddJob(Job.Default.WithToolchain(InProcessNoEmitToolchain.Instance).WithWarmupCount(4).WithIterationCount(40));
            AddColumn(new FigureColumn("Short", "first race second", "median ms per frame, trails of a few points", c => Ms(c, Short)));
            AddColumn(new FigureColumn("Long", "5,000-point trails", "median ms per frame, two trails of 5,000 points and more", c => Ms(c, Long)));
            AddColumn(new FigureColumn("DrawRatio", "ratio", "long trails ÷ first race second (medians)", c =>
                $"{Figures.Median(Measured(c, Long)) / Figures.Median(Measured(c, Short)):F2}"));
            AddColumn(new FigureColumn("Repaints", "full repaints", "whole repaints of the trail picture in the measured frames of both states", c =>
                $"{Measured(c, Short + " repaints").Sum() + Measured(c, Long + " repaints").Sum():F0} in {(Measured(c, Short).Count + Measured(c, Long).Count) * FramesPerOp} frames"));
        }

        private static string Ms(BenchmarkDotNet.Running.BenchmarkCase c, string state) => $"{Figures.Median(Measured(c, state)):F2} ms";

        // The warm-up iterations come first: each state's first two records are left out.
        private static IReadOnlyList<double> Measured(BenchmarkDotNet.Running.BenchmarkCase c, string name) =>
            Figures.Read(Figures.Key(c), name).Skip(2).ToList();
    }
}

/// <summary>The two-player duel in a window, in a race that never ends: the heads' colliders are moved far off, so they run circles over the trails.</summary>
public sealed class DuelDrawingScene : IDisposable
{
    private readonly RaylibHost host;
    private readonly string data;
    private Tail[] tails = [];

    private DuelDrawingScene(RaylibHost host, string data)
    {
        this.host = host;
        this.data = data;
    }

    public RaylibHost Host => host;

    /// <summary>Whole repaints of the cached trail picture so far.</summary>
    public long Repaints => host.World.LayerRepaints;

    public static DuelDrawingScene? Open()
    {
        AppRun.StartFresh();
        var data = Path.Combine(Path.GetTempPath(), "velmora-bench", "drawing-" + Guid.NewGuid().ToString("N"));
        var host = new RaylibHost(GameHosts.Options(data, seed: 5, consoleLog: false, fileLog: false),
            new WindowOptions { Width = 1280, Height = 720, Throttled = false, Title = "Velmora drawing benchmark" });
        if (!host.Open(out var problem))
        {
            Console.Error.WriteLine(problem);
            host.Dispose();
            return null;
        }

        var scene = new DuelDrawingScene(host, data);
        GameHosts.Prepare(host);
        OwnedLooks.WriteSave(data);
        host.Start(BuildList.Duel);
        scene.Frame();
        scene.Click("Canvas/CustomPanel/Columns/Player1/Effects/Spark");
        scene.Click("Canvas/CustomPanel/Columns/Player2/Effects/Glow");
        scene.Click("Canvas/CustomPanel/Bottom/Play");
        scene.Click("Canvas/ArenasPanel/Arenas/Pillars");
        var line = host.Find("Line1")!;
        for (var i = 0; i < 60 * 12 && !line.ActiveSelf; i++) scene.Frame();
        if (!line.ActiveSelf) throw new InvalidOperationException("The race never started.");
        scene.Frame();
        scene.tails = [Tail(host, 1), Tail(host, 2)];
        foreach (var player in new[] { 1, 2 })
            host.Find($"Line{player}/Head")!.GetComponent<CircleCollider>()!.Offset = new Vector2(1000, 1000);
        // Gentle opposite circles: the heads stay inside the arena and keep laying points.
        host.Input.SetScripted("Horizontal", 0.35f);
        host.Input.SetScripted("Horizontal2", -0.35f);
        for (var i = 0; i < 30; i++) scene.Frame(); // upload what the race draws, warm the driver
        return scene;
    }

    private static Tail Tail(Host host, int player) => host.Find($"Line{player}/Tail")!.GetComponent<Tail>()!;

    /// <summary>Back to a fresh race: heads at their start, trails of one point, as at kick-off.</summary>
    public void FirstRace()
    {
        var starts = new[] { Content.Arenas.Start1, Content.Arenas.Start2 };
        for (var t = 0; t < 2; t++)
        {
            var head = tails[t].snake!;
            head.Position = new Vector3(starts[t].Position, 0);
            head.Angle = starts[t].Angle;
            SetTrail(tails[t], [new Vector2(head.Position.X, head.Position.Y)]);
        }
    }

    /// <summary>Trails of <paramref name="points"/> points each: a serpentine over the whole arena, the two interleaved.</summary>
    public void LongTrails(int points)
    {
        for (var t = 0; t < 2; t++)
        {
            var list = new List<Vector2>(points);
            for (var i = 0; i < points - 1; i++) list.Add(Serpentine(t, i));
            var head = tails[t].snake!.Position;
            list.Add(new Vector2(head.X, head.Y));
            SetTrail(tails[t], list);
        }
    }

    private static void SetTrail(Tail tail, List<Vector2> points)
    {
        tail.points.Clear();
        tail.points.AddRange(points);
        var line = tail.GetComponent<LineRenderer>()!;
        line.PositionCount = points.Count;
        for (var i = 0; i < points.Count; i++) line.SetPosition(i, new Vector3(points[i], 0));
        tail.GetComponent<EdgeCollider>()!.SetPoints(points);
    }

    /// <summary>Rows across the arena with the spacing a head lays at duel speed; the other trail's rows lie between.</summary>
    public static Vector2 Serpentine(int trail, int i)
    {
        const float spacing = 0.13f, rowLength = 16.4f, rowGap = 0.2f;
        var along = i * spacing;
        var row = (int)(along / rowLength);
        var x = along % rowLength;
        if (row % 2 == 1) x = rowLength - x;
        return new Vector2(x - 8.2f, row * rowGap - 4.4f + trail * 0.1f);
    }

    public void Frame()
    {
        host.Input.State.BeginFrame();
        host.RunFrame(SceneWalk.FrameSeconds);
    }

    private void Click(string path)
    {
        var target = host.Find(path) ?? throw new InvalidOperationException($"no object at \"{path}\"");
        if (!(host.Automation ?? EventSystem.For(host)).Click(target, out var reason)) throw new InvalidOperationException($"cannot click \"{path}\": {reason}");
        Frame();
        Frame();
    }

    public void Dispose()
    {
        host.Dispose();
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
