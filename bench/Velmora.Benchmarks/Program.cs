using Velmora.Benchmarks;

public static class BenchProgram
{
    public static int Main(string[] args)
    {
        switch (args)
        {
            // A picture of the drawing benchmark's long-trail frame, to see what is measured.
            case ["drawing-shot", var file]:
                {
                    using var scene = DuelDrawingScene.Open();
                    if (scene is null) return 2;
                    scene.LongTrails(DrawingBenchmarks.TrailPoints);
                    for (var i = 0; i < 30; i++) scene.Frame();
                    scene.Host.TakeScreenshot(file);
                    scene.Frame();
                    return 0;
                }

            // A rough stopwatch figure of the drawing benchmark's two states, for a fast look without the harness.
            case ["drawing-quick"]:
                return DrawingQuick();

            // The scene walk once, stage by stage.
            case ["walk"]:
                {
                    var walk = SceneWalk.Run(Console.Out);
                    if (walk is null) return 2;
                    Console.WriteLine($"first frame (the start): {walk.FirstFrameMs:F0} ms");
                    foreach (var stage in walk.Stages)
                        Console.WriteLine($"{stage.LongestMs,8:F1} ms longest of {stage.FrameMs.Count,4} frames (frame {stage.FrameMs.IndexOf(stage.LongestMs) + 1})  {stage.Name}");
                    Console.WriteLine($"longest: {walk.Longest.LongestMs:F1} ms in \"{walk.Longest.Name}\"");
                    var worst = walk.Longest.FrameMs.Select((ms, i) => (ms, i)).OrderByDescending(f => f.ms).Take(5);
                    Console.WriteLine($"its longest frames: {string.Join(", ", worst.Select(f => $"{f.ms:F1} ms (frame {f.i + 1}, {walk.Longest.GcPauseMs[f.i]:F1} ms collecting garbage)"))}");
                    return 0;
                }

            // Whole matches with a stopwatch, for a fast look (or a profiler) without the harness.
            case ["match-quick", .. var rest]:
                {
                    var runs = rest.Length > 0 ? int.Parse(rest[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
                    for (var i = 0; i < runs; i++)
                    {
                        using var match = DuelMatch.Create(DuelBenchmarks.MatchSeed);
                        var watch = System.Diagnostics.Stopwatch.StartNew();
                        var seconds = match.PlayToResult();
                        Console.WriteLine($"{seconds / watch.Elapsed.TotalSeconds:N0} × real time ({seconds:N0} s in {watch.Elapsed.TotalMilliseconds:N0} ms, longest trail {match.LongestTrail}, score {Velmora.Duel.Head.scorePlayer1}–{Velmora.Duel.Head.scorePlayer2})");
                    }

                    return 0;
                }

            // The golden runs with a stopwatch: the whole, the scene loads, one save.
            case ["story-quick", .. var rest]:
                return StoryQuick.Run(rest.Length > 0 ? int.Parse(rest[0], System.Globalization.CultureInfo.InvariantCulture) : 5);

            // The physics step's cases with a stopwatch, the step and the rays apart, for a fast look.
            case ["physics-quick"]:
                return PhysicsStepBenchmarks.QuickLook(Console.Out);

            // Which part of a growing trail's physics step allocates, step by step.
            case ["physics-alloc"]:
                return PhysicsStepBenchmarks.AllocationProbe(Console.Out);

            // Sign-in, the whole story, a cloud save and the board in the window against the local servers, then a second machine's start.
            case ["online-walk", .. var rest]:
                return OnlineWalk.Run(rest.Length > 0 ? rest[0] : "online-walk", Console.Out);

            // A recorded round drawn with the cached trail picture and painted whole, compared pixel for pixel.
            case ["trail-check", .. var rest]:
                return TrailCheck.Run(rest.Length > 0 ? rest[0] : null);
        }

        Figures.Clear();
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }

    private static int DrawingQuick()
    {
        using var scene = DuelDrawingScene.Open();
        if (scene is null) return 2;
        foreach (var longTrails in new[] { false, true, false, true })
        {
            if (longTrails) scene.LongTrails(DrawingBenchmarks.TrailPoints);
            else scene.FirstRace();
            for (var i = 0; i < 5; i++) scene.Frame();
            var repaints = scene.Repaints;
            var times = new List<double>();
            for (var i = 0; i < 120; i++)
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                scene.Frame();
                times.Add(watch.Elapsed.TotalMilliseconds);
            }

            times.Sort();
            Console.WriteLine($"{(longTrails ? "5,000-point trails" : "first race second")}: median {times[times.Count / 2]:F2} ms, max {times[^1]:F2} ms per frame, {scene.Repaints - repaints} full repaints in {times.Count} frames");
        }

        return 0;
    }
}
