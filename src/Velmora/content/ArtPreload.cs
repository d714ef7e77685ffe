using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Content;

/// <summary>
/// Makes every generated picture the scenes show on worker threads while the start menu (or the
/// splash) is up, so opening a scene finds them ready; in the window they then go to the GPU a few
/// at a time on the frame, within a small budget per frame. A scene opened before they are done
/// waits only for the pictures still being made, and makes the ones not started itself.
/// </summary>
public static class ArtPreload
{
    /// <summary>Frame time the GPU uploads may take, per frame.</summary>
    public static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(4);

    private static readonly object Gate = new();
    private static Task<Sprite[]>? making;
    private static Host? uploadedFor;

    static ArtPreload() => AppRun.RegisterReset(() =>
    {
        lock (Gate) uploadedFor = null;
    });

    /// <summary>The pictures, in the order a player meets them: the duel's panels, then its world, then the story's.</summary>
    private static readonly Func<IEnumerable<Sprite>>[] Groups =
    [
        () => [Icons.Disc, Icons.RingLarge, Icons.SquareRing, Icons.Lock, Icons.NoneIcon, Icons.ArrowLeft, Icons.ArrowRight, Icons.Crown, Icons.HomeIcon, Icons.Coin, Icons.Close],
        () => HeadShapes.Sprites,
        () => TrailEffects.Sprites,
        () => [DuelArt.LinePreview],
        .. Enumerable.Range(1, TrailEffects.Names.Length - 1).Select(i => (Func<IEnumerable<Sprite>>)(() => [DuelArt.EffectPreview(i)])),
        .. Enumerable.Range(0, Arenas.All.Length).Select(i => (Func<IEnumerable<Sprite>>)(() => [DuelArt.ArenaCard(i)])),
        () => Arenas.Floors,
        () => [Arenas.Wall, Arenas.Block],
        () => [StoryIcons.Star, StoryIcons.Pause, StoryIcons.Play, StoryIcons.Flag, StoryIcons.PadSquare, StoryIcons.Alert, StoryIcons.CountdownRing, .. CourseArt.Shared],
        () => LevelCourses.LoadAll().Courses.SelectMany(CourseArt.For),
    ];

    /// <summary>
    /// Starts making the pictures (once per process) and, in a window, queues their upload (once per
    /// host). The code of the game, the engine and the libraries it calls is compiled meanwhile too,
    /// so that a scene opening for the first time does not wait for the compiler. All of it begins
    /// after the first frame has been shown, so the start itself does not share the processor.
    /// </summary>
    public static void Begin(Host host) => host.Post(() => host.Post(() => Start(host)));

    private static void Start(Host host)
    {
        CodeWarmup.Begin(typeof(ArtPreload).Assembly, typeof(Host).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly,
            typeof(System.Formats.Nrbf.NrbfDecoder).Assembly);
        Task<Sprite[]> task;
        lock (Gate)
        {
            making ??= Task.Run(MakeAll);
            task = making;
            if (!host.HasWindow || uploadedFor == host) return;
            uploadedFor = host;
        }

        task.ContinueWith(done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                host.Log.Warning($"Making the pictures ahead failed; scenes make them when they open: {done.Exception?.GetBaseException().Message}");
                return;
            }

            var uploads = done.Result.Select(s => (Action)(() => SpriteTextures.GetTexture(s)));
            // Last, the trail picture's drawing paths, which the driver is slow to prepare the first time.
            if (host is RaylibHost window) uploads = uploads.Append(window.World.WarmUp);
            host.PostInSlices(uploads, UploadBudget);
        }, TaskScheduler.Default);
    }

    /// <summary>Waits until every picture is made (tests and benchmarks); false when the making has not begun or did not end in time.</summary>
    public static bool WaitMade(TimeSpan timeout)
    {
        Task<Sprite[]>? task;
        lock (Gate) task = making;
        return task is not null && task.Wait(timeout);
    }

    /// <summary>The pictures made ahead, once the making has ended (tests).</summary>
    internal static IReadOnlyList<Sprite>? Made
    {
        get
        {
            lock (Gate) return making is { IsCompletedSuccessfully: true } done ? done.Result : null;
        }
    }

    // A few workers: the pictures are independent, and the menu's own frames need little.
    private static Sprite[] MakeAll()
    {
        var made = new IEnumerable<Sprite>[Groups.Length];
        Parallel.For(0, Groups.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) },
            i => made[i] = Groups[i]().ToArray());
        return made.SelectMany(s => s).ToArray();
    }
}
