/*
 * Renders two scenarios twice each, changing only the RepaintLayerEveryFrame flag, and tests
 * whether the screens agree. Run drives it: Play handles the match and Crossing the long-trail
 * race, each returning its shots, or null when its window or scene did not open. Compare pairs the
 * two lists by position, so both runs must advance alike, frame for frame; in the match the shared
 * seed and the fixed frame time see to that.
 */
using Raylib_cs;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.Scenes;
using Velmora.Shell;

namespace Velmora.Benchmarks;

/// <summary>
/// Plays the same seeded two-player match twice in the window on a fixed clock, once with the
/// cached trail picture brought up to date frame by frame and once painted whole every frame,
/// and compares the two screens pixel for pixel every few frames. Also counts the full repaints
/// the first run needed during its races; then the same for the drawing benchmark's race, where
/// the lines run over each other's long trails. Exit code 0 when every compared frame matched.
/// </summary>
public static class TrailCheck
{
    /// <summary>
    /// The seed feeds both the host and the steering generator. CompareEvery counts frames in Play
    /// but loop passes in Crossing.
    /// </summary>
    private const int Seed = 21, CompareEvery = 10;

    /// <summary>
    /// Returns 1 when a picture or the number of shots differs, and 2 when a window or scene did
    /// not open. The folder receives only pictures of differing frames.
    /// </summary>
    public static int Run(string? folder)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "velmora-bench", "trail-check");
        Directory.CreateDirectory(folder);
        var incremental = Play(repaintWhole: false, out var raceFrames, out var raceRepaints);
        if (incremental is null) return 2;
        var whole = Play(repaintWhole: true, out _, out _);
        if (whole is null) return 2;

        var (matched, report) = Compare(incremental, whole, folder, "match");
        Console.WriteLine($"trail check, a seeded three-round match: {report}");
        Console.WriteLine($"full repaints of the trail picture during the races: {raceRepaints} in {raceFrames} race frames");

        // The drawing benchmark's race: heads circling over both 5,000-point trails, so new segments
        // pass under the other line's old ones.
        var crossingIncremental = Crossing(repaintWhole: false, out var crossingRepaints);
        var crossingWhole = Crossing(repaintWhole: true, out _);
        if (crossingIncremental is null || crossingWhole is null) return 2;
        var (crossed, crossingReport) = Compare(crossingIncremental, crossingWhole, folder, "crossing");
        Console.WriteLine($"trail check, lines crossing over 5,000-point trails: {crossingReport}, {crossingRepaints} full repaints after the first frame");
        return matched && crossed ? 0 : 1;
    }

    private static (bool Same, string Report) Compare(List<Shot> incremental, List<Shot> whole, string folder, string name)
    {
        // Shots beyond the shorter list are not compared, but unequal counts still fail the check
        // in the result below.
        var frames = Math.Min(incremental.Count, whole.Count);
        var differing = 0;
        long pixels = 0;
        for (var i = 0; i < frames; i++)
        {
            var diff = Differences(incremental[i].Pixels, whole[i].Pixels);
            if (diff == 0) continue;
            differing++;
            pixels += diff;
            // Keeps the first three differing pairs only, which bounds the disk space used. The
            // files are raw RGBA bytes without a header, so a viewer must be told the width and
            // height.
            if (differing <= 3)
            {
                File.WriteAllBytes(Path.Combine(folder, $"{name}-frame{incremental[i].Frame}-incremental.rgba"), incremental[i].Pixels);
                File.WriteAllBytes(Path.Combine(folder, $"{name}-frame{incremental[i].Frame}-whole.rgba"), whole[i].Pixels);
            }
        }

        var lengths = incremental.Count == whole.Count ? "" : $" (the runs differ in length: {incremental.Count} and {whole.Count} shots)";
        return (differing == 0 && incremental.Count == whole.Count, $"{frames} frames compared, every {CompareEvery}th, {differing} differ ({pixels} pixels){lengths}");
    }

    private static List<Shot>? Crossing(bool repaintWhole, out long repaints)
    {
        repaints = 0;
        using var scene = DuelDrawingScene.Open();
        if (scene is null) return null;
        scene.Host.World.RepaintLayerEveryFrame = repaintWhole;
        scene.LongTrails(DrawingBenchmarks.TrailPoints);
        scene.Frame();
        // Read after the first frame, so painting the newly laid trails is left out of the count.
        var before = scene.Repaints;
        var shots = new List<Shot>();
        var file = Path.Combine(Path.GetTempPath(), "velmora-bench", $"crossing-{Guid.NewGuid():N}.png");
        // Shots fall at i = 0, 10, … 590, which makes 60. Each one runs a second frame, so 660
        // frames follow the count taken above.
        for (var i = 0; i < 600; i++)
        {
            scene.Frame();
            if (i % CompareEvery != 0) continue;
            scene.Host.TakeScreenshot(file);
            scene.Frame();
            shots.Add(new Shot(scene.Host.Time.FrameCount, ReadPixels(file)));
        }

        repaints = scene.Repaints - before;
        File.Delete(file);
        return shots;
    }

    private static unsafe byte[] ReadPixels(string file)
    {
        var image = Raylib.LoadImage(file);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            // The image's data is native memory that UnloadImage frees, so it is copied to a
            // managed array first.
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private sealed record Shot(long Frame, byte[] Pixels);

    private static int Differences(byte[] a, byte[] b)
    {
        // Pictures of unequal size count as wholly different, by the larger one's pixels at four
        // bytes each. Otherwise a pixel differs when its red, green or blue does; alpha is
        // ignored.
        if (a.Length != b.Length) return Math.Max(a.Length, b.Length) / 4;
        var n = 0;
        for (var i = 0; i < a.Length; i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2]) n++;
        return n;
    }

    private static List<Shot>? Play(bool repaintWhole, out long raceFrames, out long raceRepaints)
    {
        raceFrames = raceRepaints = 0;
        // A local function cannot capture out parameters, so Frame counts in these locals and they
        // are copied out at the end.
        long racing = 0, repaints = 0;
        // Both plays share one process, and state such as Head's scores is static, so this comes
        // before each play's host is made.
        AppRun.StartFresh();
        var data = Path.Combine(Path.GetTempPath(), "velmora-bench", "trail-check-" + Guid.NewGuid().ToString("N"));
        using var host = new RaylibHost(GameHosts.Options(data, Seed, consoleLog: false, fileLog: false),
            new WindowOptions { Width = 1280, Height = 720, Throttled = false, Title = "Velmora trail check" });
        if (!host.Open(out var problem))
        {
            Console.Error.WriteLine(problem);
            return null;
        }

        host.World.RepaintLayerEveryFrame = repaintWhole;
        GameHosts.Prepare(host);
        OwnedLooks.WriteSave(data);
        host.Start(BuildList.Duel);
        var driver = host.Automation ?? EventSystem.For(host);
        var steering = new Random(Seed);
        var nextChange = 0.0;
        var shots = new List<Shot>();

        void Frame()
        {
            // Changes fall due by game time, 0.2 to 0.8 s apart, and take three draws in a fixed
            // order. An extra or reordered draw in one run would steer the two matches apart.
            if (host.Time.Time >= nextChange)
            {
                // Both players wander, sometimes turning hard, as the determinism match does.
                host.Input.SetScripted("Horizontal", (float)(steering.NextDouble() * 2 - 1));
                host.Input.SetScripted("Horizontal2", (float)(steering.NextDouble() * 2 - 1));
                nextChange = host.Time.Time + 0.2 + steering.NextDouble() * 0.6;
            }

            // Line1 must be active both before and after the frame, so the frames where a race
            // begins or ends, and their repaints, are not counted.
            var inRace = host.Find("Line1")?.ActiveSelf == true;
            var before = host.World.LayerRepaints;
            host.Input.State.BeginFrame();
            host.RunFrame(SceneWalk.FrameSeconds);
            if (inRace && host.Find("Line1")?.ActiveSelf == true)
            {
                racing++;
                repaints += host.World.LayerRepaints - before;
            }
        }

        void Click(string path)
        {
            if (!driver.Click(host.Find(path)!, out var reason)) throw new InvalidOperationException($"cannot click \"{path}\": {reason}");
            Frame();
            Frame();
        }

        Frame();
        Click("Canvas/CustomPanel/Columns/Player1/Effects/Spark");
        Click("Canvas/CustomPanel/Bottom/Play");
        Click("Canvas/ArenasPanel/Arenas/Crossroads");
        // The bound of 18,000 passes, at least 300 s of game time, ends a match that never reaches
        // its result screen.
        for (var i = 0; i < 60 * 300 && host.Find("Canvas/WinPanel")?.ActiveSelf != true; i++)
        {
            Frame();
            if (host.Time.FrameCount % CompareEvery != 0) continue;
            host.TakeScreenshot(Path.Combine(data, "shot.png"));
            // This extra frame also advances the match, so both runs must take it at the same
            // points. The shot carries the later number: one triggered at frame 120 is stored as
            // 121.
            Frame();
            shots.Add(new Shot(host.Time.FrameCount, ReadPixels(Path.Combine(data, "shot.png"))));
        }

        raceFrames = racing;
        raceRepaints = repaints;
        // Matching frame counts and scores on the two printed lines show that both runs played the
        // same match.
        Console.WriteLine($"{(repaintWhole ? "painted whole" : "incremental")}: {host.Time.FrameCount} frames, score {Head.scorePlayer1}–{Head.scorePlayer2}");
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        return shots;
    }
}
