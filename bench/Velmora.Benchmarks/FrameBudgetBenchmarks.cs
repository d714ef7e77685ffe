using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Velmora.Benchmarks;

/// <summary>
/// The longest frame of <see cref="SceneWalk"/>: each launch is a fresh process, so every picture,
/// glyph and scene is met for the first time, as a player meets them. Needs the window (xvfb-run).
/// The time column is the whole walk; the figures to read are the longest frame and where it fell,
/// and the longest frame of the first click on "Two players".
/// </summary>
[Config(typeof(WalkConfig))]
public class FrameBudgetBenchmarks
{
    public const int Launches = 3;

    // Only a process's first walk meets everything for the first time.
    private static bool walked;

    [Benchmark]
    public double SceneWalkInWindow()
    {
        var walk = SceneWalk.Run() ?? throw new InvalidOperationException("No display for the scene walk: run it under xvfb-run.");
        var key = Figures.Key(nameof(SceneWalkInWindow));
        var longest = walk.Longest;
        if (walked) return longest.LongestMs;
        walked = true;
        Figures.Record(key, "longest", longest.LongestMs);
        Figures.Record(key, "where", longest.Name);
        Figures.Record(key, "first-click", walk.Stages.First(s => s.Name == SceneWalk.FirstTwoPlayers).LongestMs);
        Figures.Record(key, "first-frame", walk.FirstFrameMs);
        return longest.LongestMs;
    }

    private sealed class WalkConfig : ManualConfig
    {
        public WalkConfig()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(Launches).WithWarmupCount(0).WithIterationCount(1).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(new FigureColumn("Longest", "longest frame (each launch)", "the longest frame after the first, in ms, and the stage it fell in", c =>
            {
                var key = Figures.Key(c);
                var ms = Figures.Read(key, "longest");
                var where = Figures.ReadText(key, "where");
                return string.Join("; ", ms.Select((m, i) => $"{m:F1} ms ({(i < where.Count ? where[i] : "?")})"));
            }));
            AddColumn(new FigureColumn("FirstClick", "first click on Two players", "the longest frame from the click to the open customisation panel, ms, each launch", c =>
                string.Join(", ", Figures.Read(Figures.Key(c), "first-click").Select(m => $"{m:F1} ms"))));
            AddColumn(new FigureColumn("FirstFrame", "first frame", "the process's first frame (part of the start), ms, each launch", c =>
                string.Join(", ", Figures.Read(Figures.Key(c), "first-frame").Select(m => $"{m:F0} ms"))));
        }
    }
}
