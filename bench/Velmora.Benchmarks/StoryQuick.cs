using System.Diagnostics;
using Velmora.Engine.Core;
using Velmora.Progress;
using Velmora.Shell;
using Velmora.Tests.Story;

namespace Velmora.Benchmarks;

/// <summary>
/// The golden runs with a stopwatch, level by level: the scene load (the chooser up to the click)
/// apart from the frames that play it, and one save of changed progress timed on its own.
/// </summary>
public static class StoryQuick
{
    public static int Run(int rounds)
    {
        using var replay = new StoryReplay(Path.Combine(Path.GetTempPath(), "velmora-bench-story", Guid.NewGuid().ToString("N")));
        for (var round = 0; round < rounds; round++)
        {
            double play = 0, load = 0, seconds = 0;
            long frames = 0;
            for (var level = 0; level < GoldenSteering.Levels; level++)
            {
                var before = replay.Host.Time.FrameCount;
                var watch = Stopwatch.StartNew();
                var outcome = replay.Play(level, GoldenSteering.For(level));
                play += watch.Elapsed.TotalMilliseconds;
                frames += replay.Host.Time.FrameCount - before;
                seconds += outcome.GameSeconds;
            }

            for (var level = 0; level < GoldenSteering.Levels; level++)
            {
                var watch = Stopwatch.StartNew();
                replay.Begin(level, GoldenSteering.For(level));
                load += watch.Elapsed.TotalMilliseconds;
            }

            Console.WriteLine($"round {round + 1}: {seconds / (play / 1000):N0} × real time ({seconds:F0} game s in {play:F0} ms, {frames} frames); the ten scene loads alone {load:F1} ms");
        }

        var folder = Path.Combine(Path.GetTempPath(), "velmora-bench-story", Guid.NewGuid().ToString("N"));
        SaveSystem.DataFolderPath = folder;
        var saves = new List<double>();
        for (var i = 0; i < 50; i++)
        {
            // A change each time: a save of unchanged progress writes nothing.
            MoneyManager.MoneyNumber++;
            var watch = Stopwatch.StartNew();
            SaveSystem.SaveData();
            saves.Add(watch.Elapsed.TotalMilliseconds);
        }

        saves.Sort();
        Console.WriteLine($"one save: median {saves[saves.Count / 2]:F3} ms, min {saves[0]:F3} ms");
        return 0;
    }
}
