using Velmora.Benchmarks;

public static class BenchProgram
{
    public static void Main(string[] args)
    {
        // "drawing-shot FILE.png": a picture of the drawing benchmark's frame, to see what is measured.
        if (args.Length == 2 && args[0] == "drawing-shot")
        {
            var scene = DrawingScene.Open();
            if (scene is null) Environment.Exit(2);
            scene.Host.TakeScreenshot(args[1]);
            scene.Frame(true);
            scene.Host.Dispose();
            return;
        }

        // "drawing-quick": a rough stopwatch figure of the same frames, for a fast look without the harness.
        if (args.Length == 1 && args[0] == "drawing-quick")
        {
            var scene = DrawingScene.Open();
            if (scene is null) Environment.Exit(2);
            foreach (var trails in new[] { false, true, false, true })
            {
                scene.Reset();
                for (var i = 0; i < 60; i++) scene.Frame(trails);
                var watch = System.Diagnostics.Stopwatch.StartNew();
                for (var i = 0; i < 300; i++) scene.Frame(trails);
                Console.WriteLine($"{(trails ? "two trails" : "clear only")}: {watch.Elapsed.TotalMilliseconds / 300:F2} ms per frame, {scene.Host.World.LayerRepaints} layer repaints so far");
            }

            // Frame by frame: which frames cost what.
            var times = new List<double>();
            for (var i = 0; i < 1800; i++)
            {
                var w = System.Diagnostics.Stopwatch.StartNew();
                scene.Frame(true);
                times.Add(w.Elapsed.TotalMilliseconds);
            }

            for (var phase = 0; phase < 3; phase++)
            {
                var sel = times.Where((_, i) => i % 3 == phase).OrderBy(t => t).ToList();
                Console.WriteLine($"phase {phase}: median {sel[sel.Count / 2]:F2} ms, p90 {sel[sel.Count * 9 / 10]:F2}, max {sel[^1]:F2}");
            }

            scene.Host.Dispose();
            return;
        }

        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
