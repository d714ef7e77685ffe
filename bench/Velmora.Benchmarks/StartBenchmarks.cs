using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;

namespace Velmora.Benchmarks;

/// <summary>
/// The whole process from launch to exit: the game's <c>--frames 1</c> in the window and headless,
/// against a bare Raylib-cs program that opens a 1280 × 720 window, draws one frame and exits
/// (bench/Velmora.BareWindow). The Ratio column is the figure; the goal is at most 3.
/// The windowed cases need a display (xvfb-run).
/// </summary>
[Config(typeof(StartConfig))]
public class StartBenchmarks
{
    private string data = "";

    [GlobalSetup]
    public void Setup()
    {
        data = Path.Combine(Path.GetTempPath(), "velmora-bench", "start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Baseline = true)]
    public int BareWindow() => Launch(nameof(BareWindow), Builds.BareWindow);

    [Benchmark]
    public int GameWindowFirstFrame() => Launch(nameof(GameWindowFirstFrame), Builds.Game, "--frames", "1", "--data-dir", data);

    [Benchmark]
    public int GameHeadlessFirstFrame() => Launch(nameof(GameHeadlessFirstFrame), Builds.Game, "--headless", "--frames", "1", "--data-dir", data);

    /// <summary>Runs the program to its end; a run that fails is counted (the Exits column), not hidden.</summary>
    private static int Launch(string benchmark, string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Figures.Record(Figures.Key(benchmark), "exit", process.ExitCode);
        if (process.ExitCode != 0) Console.Error.WriteLine($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {process.ExitCode}: {errors.Result}");
        return process.ExitCode;
    }

    private sealed class StartConfig : ManualConfig
    {
        public StartConfig()
        {
            AddJob(Job.Default.WithToolchain(InProcessNoEmitToolchain.Instance).WithStrategy(RunStrategy.Monitoring)
                .WithWarmupCount(2).WithIterationCount(10).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(new FigureColumn("Exits", "failed runs", "runs that did not exit with 0 (their exit codes)", c =>
            {
                var failed = Figures.Read(Figures.Key(c), "exit").Where(e => e != 0).ToList();
                return failed.Count == 0 ? "0" : $"{failed.Count} ({string.Join(", ", failed)})";
            }));
        }
    }
}

/// <summary>Where the programs the start benchmark launches were built (the same configuration as the benchmarks).</summary>
internal static class Builds
{
    private static readonly string Root = FindRoot();

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public static string Game => Existing(Path.Combine(Root, "src", "Velmora", "bin", Configuration, "net10.0", "velmora.dll"));

    public static string BareWindow => Existing(Path.Combine(Root, "bench", "Velmora.BareWindow", "bin", Configuration, "net10.0", "bare-window.dll"));

    private static string Existing(string path) =>
        File.Exists(path) ? path : throw new FileNotFoundException($"{path} is not built: dotnet build -c {Configuration}");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Velmora.sln not found above " + AppContext.BaseDirectory);
    }
}
