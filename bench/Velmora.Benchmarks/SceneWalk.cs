using System.Diagnostics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.Scenes;
using Velmora.Shell;

namespace Velmora.Benchmarks;

/// <summary>
/// A player's walk through every scene in the real window on a fixed clock (1/60 s a frame, paced
/// at 60 frames a second as the display would, so work the game does in the background gets the
/// time it would get): splash, start menu, a whole two-player match to its result screen, a race
/// against the computer, story, shop and the splash again. Every frame's wall time is kept per
/// stage, so the longest frame says where a player would see the game stall.
/// </summary>
public sealed class SceneWalk
{
    public const float FrameSeconds = 1f / 60;

    /// <summary>The stage in which the start menu's "Two players" is clicked for the first time.</summary>
    public const string FirstTwoPlayers = "Home → Two players (first click)";

    public sealed class Stage(string name)
    {
        public string Name { get; } = name;
        public List<double> FrameMs { get; } = new();

        /// <summary>The garbage collector's pause in each frame, ms (part of the frame's time).</summary>
        public List<double> GcPauseMs { get; } = new();
        public double LongestMs => FrameMs.Count == 0 ? 0 : FrameMs.Max();
    }

    private readonly RaylibHost host;
    private readonly IAutomationDriver driver;
    private readonly Stopwatch pace = Stopwatch.StartNew();
    private double nextFrameMs;
    private Stage current = new("start");

    private SceneWalk(RaylibHost host)
    {
        this.host = host;
        driver = host.Automation ?? EventSystem.For(host);
    }

    /// <summary>The first frame of the process (the start; measured apart).</summary>
    public double FirstFrameMs { get; private set; }

    public List<Stage> Stages { get; } = new();

    public Stage Longest => Stages.MaxBy(s => s.LongestMs)!;

    /// <summary>Opens the window, walks and closes it. Null when no window can be opened.</summary>
    public static SceneWalk? Run(TextWriter? progress = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "velmora-bench", "walk-" + Guid.NewGuid().ToString("N"));
        var host = new RaylibHost(GameHosts.Options(data, seed: 11, consoleLog: false, fileLog: false),
            new WindowOptions { Width = 1280, Height = 720, Throttled = false, Title = "Velmora scene walk" });
        try
        {
            if (!host.Open(out var problem))
            {
                Console.Error.WriteLine(problem);
                return null;
            }

            var walk = new SceneWalk(host);
            GameHosts.Prepare(host);
            host.Start(BuildList.Splash);
            walk.Walk(progress);
            return walk;
        }
        finally
        {
            host.Dispose();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void Walk(TextWriter? progress)
    {
        var watch = Stopwatch.StartNew();
        host.Input.State.BeginFrame();
        host.RunFrame(FrameSeconds);
        FirstFrameMs = watch.Elapsed.TotalMilliseconds;

        Begin("Splash");
        Until(() => Shown("Canvas/Menu"), 5);
        Begin("Home");
        Seconds(0.3);
        // A new player's greetings are answered first, as a player would.
        foreach (var greeting in (string[])["Canvas/GdprLocation/Card/Elsewhere", "Canvas/GdprSettings/Card/Yes", "Canvas/Reward_Panel/Card/Ok", "Canvas/Promote_Panel/Card/Later"])
        {
            if (!Shown(greeting)) continue;
            Click(greeting);
            Seconds(0.1);
        }

        OwnedLooks.OwnAll();
        Begin(FirstTwoPlayers);
        Click("Canvas/Menu/TwoPlayers");
        Until(() => Shown("Canvas/CustomPanel"), 2);
        Seconds(0.3);

        Begin("customisation panel");
        foreach (var path in new[]
        {
            "Canvas/CustomPanel/Columns/Player1/Colours/Lime", "Canvas/CustomPanel/Columns/Player2/Colours/Violet",
            "Canvas/CustomPanel/Columns/Player1/Heads/Star", "Canvas/CustomPanel/Columns/Player2/Heads/Arrow",
            "Canvas/CustomPanel/Columns/Player1/Effects/Spark", "Canvas/CustomPanel/Columns/Player2/Effects/Hearts",
        })
        {
            Click(path);
            Seconds(0.1);
        }

        Begin("arena chooser");
        Click("Canvas/CustomPanel/Bottom/Play");
        Until(() => Shown("Canvas/ArenasPanel"), 2);
        Seconds(0.3);
        Click("Canvas/ArenasPanel/Arenas/Pillars");

        // Three rounds: player 1 turns hard and meets its own loop each time; the third ends the match.
        for (var round = 1; round <= 3; round++)
        {
            Begin(round == 1 ? "rounds banner and countdown" : $"round {round}: reload and countdown");
            host.Input.SetScripted("Horizontal", 0);
            Until(() => Shown("Line1"), 12);
            Begin($"race, round {round}");
            host.Input.SetScripted("Horizontal", 1);
            var score = host.ShownText("Canvas/UI/Player2/Score");
            Until(() => host.ShownText("Canvas/UI/Player2/Score") != score, 10);
            if (round < 3) Until(() => !Shown("Line1"), 3);
        }

        host.Input.SetScripted("Horizontal", 0);
        Begin("result screen");
        Until(() => Shown("Canvas/WinPanel"), 3);
        Seconds(0.5);
        if (Shown("Canvas/RateUsPanel")) Click("Canvas/RateUsPanel/Card/No");
        Click("Canvas/WinPanel/Card/Home");
        Until(() => Shown("Canvas/Menu"), 3);

        Begin("Home → Versus computer");
        Click("Canvas/Menu/VersusComputer");
        Until(() => Shown("Canvas/CustomPanel"), 2);
        Seconds(0.3);
        Click("Canvas/CustomPanel/Bottom/Play");
        Until(() => Shown("Canvas/ArenasPanel"), 2);
        Click("Canvas/ArenasPanel/Arenas/Gates");
        Until(() => Shown("Line1"), 12);
        Begin("race against the computer");
        Seconds(2.5);
        Click("Canvas/UI/Home");
        Until(() => Shown("Canvas/Menu"), 3);

        Begin("Home → story: the chooser, level 1's first seconds, home");
        Click("Canvas/Menu/Story");
        Until(() => Shown("Canvas/CustomPanel"), 2);
        Seconds(0.3);
        Click("Canvas/CustomPanel/Done");
        Click("Canvas/Levels_Panel/levelsBTNHolder/Level1");
        Until(() => Shown("Canvas/UI_Panel/Pause"), 5);
        Seconds(2);
        Click("Canvas/UI_Panel/Pause");
        Click("Canvas/Pause_Panel/Buttons/Home");
        Until(() => Shown("Canvas/Menu"), 2);

        foreach (var (button, back) in new[] { ("Shop", "Canvas/Back") })
        {
            Begin($"Home → {button} and back");
            Click("Canvas/Menu/" + button);
            Until(() => host.Find(back) is not null, 2);
            Seconds(0.3);
            Click(back);
            Until(() => Shown("Canvas/Menu"), 2);
        }

        Begin("Home → Splash → Home");
        // The home menu has no way to the splash; it is loaded as the game does at start.
        host.Scenes.LoadScene("Splash");
        Until(() => !Shown("Canvas/Menu"), 2);
        Until(() => Shown("Canvas/Menu"), 5);
        Seconds(0.3);

        progress?.WriteLine($"walk: {Stages.Sum(s => s.FrameMs.Count)} frames, {host.Time.Time:F1} s of game time");
    }

    private void Begin(string name)
    {
        current = new Stage(name);
        Stages.Add(current);
    }

    private void Frame()
    {
        // Wait for the frame's slot, as vsync would; a late frame starts the next slot at once.
        nextFrameMs += FrameSeconds * 1000;
        var wait = nextFrameMs - pace.Elapsed.TotalMilliseconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        else nextFrameMs = pace.Elapsed.TotalMilliseconds;

        var paused = GC.GetTotalPauseDuration();
        var watch = Stopwatch.StartNew();
        host.Input.State.BeginFrame();
        host.RunFrame(FrameSeconds);
        current.FrameMs.Add(watch.Elapsed.TotalMilliseconds);
        current.GcPauseMs.Add((GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
    }

    private void Seconds(double seconds)
    {
        for (var i = 0; i < Math.Round(seconds / FrameSeconds); i++) Frame();
    }

    private void Until(Func<bool> done, double maxSeconds)
    {
        var end = host.Time.Time + maxSeconds;
        while (!done())
        {
            if (host.Time.Time > end) throw new InvalidOperationException($"scene walk: \"{current.Name}\" did not finish in {maxSeconds} s of game time");
            Frame();
        }
    }

    private bool Shown(string path) => host.Find(path)?.ActiveInHierarchy == true;

    /// <summary>Presses and releases the control, then runs the two frames a click takes.</summary>
    private void Click(string path)
    {
        var target = host.Find(path) ?? throw new InvalidOperationException($"scene walk: no object at \"{path}\"");
        if (!driver.Click(target, out var reason)) throw new InvalidOperationException($"scene walk: cannot click \"{path}\": {reason}");
        Frame();
        Frame();
    }
}
