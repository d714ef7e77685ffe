using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.Scenes;
using Velmora.Shell;

namespace Velmora.Benchmarks;

/// <summary>
/// A whole 10-round match in the versus-computer scene with both lines on the computer's rule
/// (seeded), run headless: game seconds played per second of wall time (goal at least 2000 in
/// every iteration) and the longest trail the match grew.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(MatchConfig))]
public class DuelBenchmarks
{
    public const int MatchSeed = 7;

    [Benchmark]
    public double WholeMatchComputerVsComputer()
    {
        using var match = DuelMatch.Create(MatchSeed);
        var seconds = match.PlayToResult();
        var key = Figures.Key(nameof(WholeMatchComputerVsComputer));
        Figures.Record(key, "seconds", seconds);
        Figures.Record(key, "longest", match.LongestTrail);
        return seconds;
    }

    private sealed class MatchConfig : ManualConfig
    {
        public MatchConfig()
        {
            AddColumn(new FigureColumn("TimesRealTime", "× real time (slowest run, median)", "game seconds played per second of wall time: the slowest measured run of the match, and the median", (summary, c) =>
            {
                var stats = summary[c]?.ResultStatistics;
                var seconds = Figures.Read(Figures.Key(c), "seconds");
                if (stats is null || seconds.Count == 0) return "?";
                return $"{seconds[0] / (stats.Max / 1e9):N0} ×, {seconds[0] / (stats.Median / 1e9):N0} × ({stats.N} runs)";
            }));
            AddColumn(new FigureColumn("Play", "match", "game seconds the match lasts and the longest trail it grew (points)", c =>
            {
                var key = Figures.Key(c);
                var seconds = Figures.Read(key, "seconds");
                var longest = Figures.Read(key, "longest");
                return seconds.Count == 0 ? "?" : $"{seconds[0]:N0} s, longest trail {longest.Max():N0} points";
            }));
        }
    }
}

/// <summary>
/// One frame of a race in each duel scene, once the code is warm: time and bytes allocated per frame.
/// Rounds are replayed in the same host, so tiered compilation settles over the warm-up rounds
/// before any frame is measured.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RaceConfig))]
public class DuelRaceBenchmarks
{
    private const int RaceFrames = 120;
    private HeadlessHost? host;

    [Params(2, 3)]
    public int Scene;

    [GlobalSetup]
    public void Setup()
    {
        host = DuelMatch.NewHost(1);
        host.Start(Scene);
        host.Advance();
        host.Click("Canvas/CustomPanel/Bottom/Rounds");
        host.Click("Canvas/Dropdown List/Item 2");
        host.Click("Canvas/CustomPanel/Bottom/Play");
        host.Click("Canvas/ArenasPanel/Arenas/Classic");
        // Warm: whole rounds to their crash (the physics world's pools and trees grow to a round's
        // size, and the frame's code is called thousands of times), then a pause for the compiler's
        // background work.
        for (var round = 0; round < 6; round++)
        {
            StartRace();
            RaceFrame();
        }

        Thread.Sleep(500);
    }

    /// <summary>Half a second into a fresh round's race: the round before is ended by a crash.</summary>
    [IterationSetup(Target = nameof(RaceFrame))]
    public void StartRace()
    {
        var h = host!;
        if (RaceGoesOn()) CrashPlayer1();
        var line = h.Find("Line1")!;
        h.AdvanceUntil(() => line.ActiveSelf, 20);
        h.AdvanceSeconds(0.5);
    }

    private bool RaceGoesOn() => host!.Find("Line1/Head")?.GetComponent<Head>() is { speed: > 0 } && host.Find("Line1")!.ActiveSelf;

    /// <summary>Sends player 1 into the bottom wall, which ends the round (a new one loads).</summary>
    private void CrashPlayer1()
    {
        var h = host!;
        var head = h.Find("Line1/Head")!.Transform;
        head.Position = new System.Numerics.Vector3(head.Position.X, Content.Arenas.Bottom - 0.05f, 0);
        var scene = h.Find("Line1");
        h.AdvanceUntil(() => h.Find("Line1") != scene, 5);
        if (Head.scorePlayer1 + Head.scorePlayer2 >= 8)
        {
            Head.scorePlayer1 = Head.scorePlayer2 = 0; // the match never ends: it would show its result
        }
    }

    [Benchmark(OperationsPerInvoke = RaceFrames)]
    public long RaceFrame()
    {
        // Two seconds: both lines run straight on, nobody reaches a wall.
        var h = host!;
        for (var i = 0; i < RaceFrames; i++) h.Advance();
        return h.Time.FrameCount;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    private sealed class RaceConfig : ManualConfig
    {
        public RaceConfig() => AddJob(Job.Default.WithWarmupCount(10).WithIterationCount(30));
    }
}

/// <summary>The match benchmark's match: where its hosts keep their data.</summary>
internal static class DuelMatch
{
    public static readonly string DataFolder = Path.Combine(Path.GetTempPath(), "velmora-bench");

    public static HeadlessHost NewHost(int seed) => SelfPlay.NewHost(seed, DataFolder);

    public static SelfPlay Create(int seed) => new(seed, DataFolder);
}

internal static class HostExtensions
{
    public static void With(this HeadlessHost host, Action action)
    {
        using (host.MakeCurrent()) action();
    }
}
