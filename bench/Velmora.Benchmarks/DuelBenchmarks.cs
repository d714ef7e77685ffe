using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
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
/// A whole 10-round match against the computer, run headless, player 1 steered by a seeded random
/// axis: how many times faster than real time it plays.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(DuelConfig))]
public class DuelBenchmarks
{
    public const int MatchSeed = 7;

    [Benchmark]
    public double WholeMatchVsComputer()
    {
        using var match = DuelMatch.Create(MatchSeed);
        return match.PlayToResult();
    }

}

/// <summary>One frame of a race once warm (in the second round), in each duel scene: time and bytes allocated per frame.</summary>
[MemoryDiagnoser]
public class DuelRaceBenchmarks
{
    private const int RaceFrames = 120;
    private HeadlessHost? host;

    [Params(2, 3)]
    public int Scene;

    [IterationSetup(Target = nameof(RaceFrame))]
    public void StartRace()
    {
        host?.Dispose();
        host = DuelMatch.NewHost(1);
        host.Start(Scene);
        host.Advance();
        host.Click("Canvas/CustomPanel/Bottom/Play");
        host.Click("Canvas/ArenasPanel/Arenas/Classic");
        var line = host.Find("Line1")!;
        host.AdvanceUntil(() => line.ActiveSelf, 20);
        // Warm: a first round runs to its crash (the physics world's pools and trees grow to a
        // round's size), then the measured frames are half a second into the next round's race.
        host.AdvanceUntil(() => Head.scorePlayer1 + Head.scorePlayer2 > 0, 120);
        host.Advance(2);
        line = host.Find("Line1")!;
        host.AdvanceUntil(() => line.ActiveSelf, 20);
        host.AdvanceSeconds(0.5);
    }

    [Benchmark(OperationsPerInvoke = RaceFrames)]
    public long RaceFrame()
    {
        // Two seconds more: both lines run straight on, nobody reaches a wall.
        var h = host!;
        for (var i = 0; i < RaceFrames; i++) h.Advance();
        return h.Time.FrameCount;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}

internal sealed class DuelConfig : ManualConfig
{
    public DuelConfig() => AddColumn(new TimesRealTimeColumn());

    /// <summary>Game seconds played per second of wall time, for the whole-match benchmark.</summary>
    private sealed class TimesRealTimeColumn : IColumn
    {
        private static double? gameSeconds;

        public string Id => "TimesRealTime";
        public string ColumnName => "× real time";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "seconds of game time played per second of wall time";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            if (benchmarkCase.Descriptor.WorkloadMethod.Name != nameof(DuelBenchmarks.WholeMatchVsComputer)) return "-";
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            if (mean is null) return "?";
            // The match is the same run every time (seeded), so its length is measured once here.
            gameSeconds ??= MeasureGameSeconds();
            return $"{gameSeconds.Value / (mean.Value / 1e9):N0} × ({gameSeconds.Value:N0} s of play)";
        }

        private static double MeasureGameSeconds()
        {
            using var match = DuelMatch.Create(DuelBenchmarks.MatchSeed);
            return match.PlayToResult();
        }
    }
}

/// <summary>A whole match in the versus-computer scene, player 1 on a seeded random axis.</summary>
internal sealed class DuelMatch : IDisposable
{
    private readonly HeadlessHost host;
    private readonly Random steering;
    private double nextChange;

    private DuelMatch(int seed)
    {
        host = NewHost(seed);
        steering = new Random(seed);
        host.BeforeFrame += Steer;
    }

    public static HeadlessHost NewHost(int seed)
    {
        AppRun.StartFresh();
        var host = new HeadlessHost(GameHosts.Options(Path.Combine(Path.GetTempPath(), "velmora-bench"), seed, consoleLog: false, fileLog: false));
        GameHosts.Prepare(host);
        return host;
    }

    public static DuelMatch Create(int seed) => new(seed);

    private void Steer(HeadlessHost h)
    {
        if (h.Time.Time < nextChange) return;
        // A new steer every 0.1 to 0.6 s: wanders, sometimes turns hard.
        h.Input.SetScripted("Horizontal", (float)(steering.NextDouble() * 2 - 1));
        nextChange = h.Time.Time + 0.1 + steering.NextDouble() * 0.5;
    }

    /// <summary>Plays from the customisation panel to the result screen; returns the game seconds it took.</summary>
    public double PlayToResult()
    {
        host.Start(BuildList.DuelComputer);
        host.Advance();
        host.Click("Canvas/CustomPanel/Bottom/Rounds");
        host.Click("Canvas/Dropdown List/Item 2");
        host.Click("Canvas/CustomPanel/Bottom/Play");
        host.Click("Canvas/ArenasPanel/Arenas/Classic");
        var start = host.Time.Time;
        if (!host.AdvanceUntil(() => host.Find("Canvas/WinPanel")?.ActiveSelf == true, 3600))
            throw new InvalidOperationException($"No result after an hour of play ({Head.scorePlayer1}–{Head.scorePlayer2}).");
        return host.Time.Time - start;
    }

    public void Dispose() => host.Dispose();
}

internal static class HostExtensions
{
    public static void With(this HeadlessHost host, Action action)
    {
        using (host.MakeCurrent()) action();
    }
}
