using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Velmora.Tests.Story;

namespace Velmora.Benchmarks;

/// <summary>
/// The ten recorded golden runs of the story played back to back headless, each to its finish:
/// game seconds played per second of wall time (goal at least 2000).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(StoryConfig))]
public class StoryBenchmarks
{
    [Benchmark]
    public double TenGoldenRuns()
    {
        using var replay = new StoryReplay(Path.Combine(Path.GetTempPath(), "velmora-bench-story", Guid.NewGuid().ToString("N")));
        var seconds = 0.0;
        for (var level = 0; level < GoldenSteering.Levels; level++)
        {
            var outcome = replay.Play(level, GoldenSteering.For(level));
            if (!outcome.Won) throw new InvalidOperationException($"Level {level + 1} was not won: {outcome}");
            seconds += outcome.GameSeconds;
        }

        var key = Figures.Key(nameof(TenGoldenRuns));
        Figures.Record(key, "seconds", seconds);
        return seconds;
    }

    private sealed class StoryConfig : ManualConfig
    {
        public StoryConfig()
        {
            AddJob(Job.Default.WithWarmupCount(2).WithIterationCount(10));
            AddColumn(new FigureColumn("TimesRealTime", "× real time (slowest run, median)", "game seconds played per second of wall time: the slowest measured run of the ten levels, and the median", (summary, c) =>
            {
                var stats = summary[c]?.ResultStatistics;
                var seconds = Figures.Read(Figures.Key(c), "seconds");
                if (stats is null || seconds.Count == 0) return "?";
                return $"{seconds[0] / (stats.Max / 1e9):N0} ×, {seconds[0] / (stats.Median / 1e9):N0} × ({seconds[0]:N0} game s)";
            }));
        }
    }
}

/// <summary>
/// One frame of a running story level once warm (the level played through three times before):
/// time and bytes allocated per frame (goal 0 B). The measured stretch, 9 to 11 s into level 1, holds
/// no pickup: each coin or star is saved at once, and a save writes the save file.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FrameConfig))]
public class StoryFrameBenchmarks
{
    private const int Frames = 100;
    private const int Level = 0;
    private StoryReplay? replay;

    [GlobalSetup]
    public void Setup()
    {
        replay = new StoryReplay(Path.Combine(Path.GetTempPath(), "velmora-bench-story", Guid.NewGuid().ToString("N")));
        for (var i = 0; i < 3; i++) replay.Play(Level, GoldenSteering.For(Level));
        Thread.Sleep(500);
    }

    /// <summary>Each measured stretch starts nine seconds into a fresh start of the level.</summary>
    [IterationSetup]
    public void StartLevel()
    {
        var r = replay!;
        r.Begin(Level, GoldenSteering.For(Level));
        r.Host.AdvanceUntil(() => r.Fed > 0, 10);
        r.Host.AdvanceSeconds(9);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public long LevelFrame()
    {
        var h = replay!.Host;
        for (var i = 0; i < Frames; i++) h.Advance();
        return h.Time.FrameCount;
    }

    [GlobalCleanup]
    public void Cleanup() => replay?.Dispose();

    private sealed class FrameConfig : ManualConfig
    {
        public FrameConfig() => AddJob(Job.Default.WithWarmupCount(10).WithIterationCount(30));
    }
}
