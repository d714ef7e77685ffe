using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Shell;

namespace Velmora.Benchmarks;

/// <summary>
/// One whole window frame at 1280 × 720: a frame that only clears, against a frame that also draws
/// two 5,000-point trails that grow as in a duel (a point every third frame at 2 units/s). Every
/// 300 new points the trails are cut back to 5,000, which repaints the cached layer whole, as a
/// new round would: that cost is part of the figure. Runs in this process because it needs the window (xvfb-run without a display).
/// The Ratio column is the figure to watch: trails should cost at most 1.5 × the clear.
/// </summary>
[Config(typeof(InProcessConfig))]
public class DrawingBenchmarks
{
    private sealed class InProcessConfig : BenchmarkDotNet.Configs.ManualConfig
    {
        public InProcessConfig()
        {
            AddJob(Job.Default.WithToolchain(InProcessNoEmitToolchain.Instance).WithWarmupCount(5).WithIterationCount(20));
        }
    }

    public const int TrailPoints = 5_000;
    private DrawingScene? scene;

    // The harness may run each case on its own thread, and a GL context belongs to the thread that
    // made it: every case opens and closes its own window.
    [GlobalSetup]
    public void Setup()
    {
        scene = DrawingScene.Open();
        if (scene is null) throw new InvalidOperationException("No display for the drawing benchmark: run it under xvfb-run.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene?.Host.Dispose();
        scene = null;
    }

    private const int FramesPerOp = 60;

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerOp)]
    public void ClearOnly()
    {
        for (var i = 0; i < FramesPerOp; i++) scene!.Frame(withTrails: false);
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void TwoTrails()
    {
        for (var i = 0; i < FramesPerOp; i++) scene!.Frame(withTrails: true);
    }
}

/// <summary>The benchmark's window and scene: a camera and two long serpentine trails with particles off.</summary>
public sealed class DrawingScene
{
    private readonly RaylibHost host;
    private readonly SceneObject trails;
    private readonly LineRenderer[] lines = new LineRenderer[2];
    private int tick;

    private DrawingScene(RaylibHost host, SceneObject trails, LineRenderer[] lines)
    {
        this.host = host;
        this.trails = trails;
        this.lines = lines;
    }

    public RaylibHost Host => host;

    public static DrawingScene? Open(bool throttled = false)
    {
        var host = new RaylibHost(
            GameHosts.Options(Path.Combine(Path.GetTempPath(), "velmora-bench"), consoleLog: false, fileLog: false),
            new WindowOptions { Width = 1280, Height = 720, Throttled = throttled, Title = "Velmora drawing benchmark" });
        SceneObject? root = null;
        var lines = new LineRenderer[2];
        host.Scenes.Add("Drawing", _ =>
        {
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.OrthographicSize = 5;
            root = new SceneObject("Trails");
            Color[] colours = [new(0.98f, 0.36f, 0.42f), new(0.30f, 0.78f, 0.98f)];
            for (var t = 0; t < 2; t++)
            {
                var line = new SceneObject("Trail" + t, root.Transform).AddComponent<LineRenderer>();
                line.Width = 0.06f;
                line.StartColor = line.EndColor = colours[t];
                line.PositionCount = DrawingBenchmarks.TrailPoints;
                for (var i = 0; i < DrawingBenchmarks.TrailPoints; i++) line.SetPosition(i, Serpentine(t, i));
                lines[t] = line;
            }
        });
        if (!host.Open(out var problem))
        {
            Console.Error.WriteLine(problem);
            host.Dispose();
            return null;
        }

        host.Start(0);
        var scene = new DrawingScene(host, root!, lines);
        for (var i = 0; i < 30; i++) scene.Frame(true); // upload the ribbons and warm the driver
        return scene;
    }

    /// <summary>A serpentine filling the arena with the point spacing a head lays at duel speed.</summary>
    public static Vector3 Serpentine(int trail, int i)
    {
        const float spacing = 0.13f, rowLength = 16f, rowGap = 0.24f;
        var along = i * spacing;
        var row = (int)(along / rowLength);
        var x = along % rowLength;
        if (row % 2 == 1) x = rowLength - x;
        return new Vector3(x - 8f, row * rowGap - 4.6f + trail * 0.12f, 0);
    }

    /// <summary>Back to 5,000 points each (a trimmed trail: the next frame paints the layer whole).</summary>
    public void Reset()
    {
        foreach (var line in lines) line.PositionCount = DrawingBenchmarks.TrailPoints;
    }

    public void Frame(bool withTrails)
    {
        if (trails.ActiveSelf != withTrails) trails.SetActive(withTrails);
        if (withTrails && ++tick % 3 == 0)
        {
            if (lines[0].PositionCount >= DrawingBenchmarks.TrailPoints + 300) Reset();
            // The heads move on and lay a point, as the trail does every 0.1 units of travel.
            foreach (var line in lines)
            {
                var n = line.PositionCount;
                var previous = line.GetPosition(n - 1);
                line.PositionCount = n + 1;
                line.SetPosition(n, previous + new Vector3(0.13f * MathF.Cos(tick * 0.01f), 0.13f * MathF.Sin(tick * 0.01f), 0));
            }
        }

        host.Input.State.BeginFrame();
        host.RunFrame(1f / 60);
    }
}
