using System.Diagnostics;
using System.Text.Json;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.Platform;
using Velmora.Progress;
using Velmora.Scenes;
using Velmora.Shell;
using Velmora.Story;
using Velmora.Tests.Story;
using Velmora.TestServers;

namespace Velmora.Benchmarks;

/// <summary>
/// A player's whole online life in the real window, against the local servers: a new player signs
/// in from the home menu (the game opens the provider's page through the system opener, which here
/// is a stand-in on PATH that follows the page as a player who approves would), plays the ten story
/// levels with their recorded steering on a fixed clock, buys a colour, saves to the cloud from the
/// shop's question, and finds the story's total on the online board. Then a second data folder signs
/// in as the same player, and its next start brings the same coins, looks and times down from the
/// cloud. Screenshots of each step go to the folder given; the figures are printed.
/// </summary>
public sealed class OnlineWalk
{
    /// <summary>One fixed step a frame, as the golden runs were recorded.</summary>
    private const float FrameSeconds = 1f / StoryReplay.FramesPerSecond;

    private readonly string shots;
    private readonly TextWriter output;
    private RaylibHost host = null!;
    private IAutomationDriver driver = null!;

    private OnlineWalk(string shots, TextWriter output)
    {
        this.shots = shots;
        this.output = output;
    }

    public static int Run(string shots, TextWriter output)
    {
        Directory.CreateDirectory(shots);
        var walk = new OnlineWalk(Path.GetFullPath(shots), output);
        try
        {
            return walk.RunAsync().GetAwaiter().GetResult();
        }
        catch (WalkFailed e)
        {
            output.WriteLine("online walk failed: " + e.Message);
            return 1;
        }
    }

    private sealed class WalkFailed(string message) : Exception(message);

    private async Task<int> RunAsync()
    {
        await using var servers = new LocalServers();
        output.WriteLine("starting the local servers…");
        await servers.StartAsync();
        var root = Path.Combine(Path.GetTempPath(), "velmora-online-walk", Guid.NewGuid().ToString("N"));
        var pages = Path.Combine(root, "pages.log");
        InstallOpener(Path.Combine(root, "bin"), pages);

        // The first machine: sign in, the story, the shop, the board.
        var first = DataFolder(root, "first", servers);
        if (!Open(first)) return 2;
        PastGreetings();
        SignInFromHome("walk-signin");
        if (!File.ReadAllText(pages).Contains(servers.Authority + "/auth", StringComparison.Ordinal))
            throw new WalkFailed("the provider's page was never opened");
        var story = PlayStory();
        BuyAndSave();
        var board = ShowBoard();
        host.Dispose();
        var firstSave = Progress(first);

        // The second machine: a sign-in, and at its next start the cloud copy.
        var second = DataFolder(root, "second", servers);
        if (!Open(second)) return 2;
        PastGreetings();
        SignInFromHome("walk-second-signin");
        host.Dispose();
        var before = Progress(second);
        var started = DateTime.UtcNow;
        if (!Open(second)) return 2;
        var opened = (DateTime.UtcNow - started).TotalMilliseconds;
        Until(() => host.MemoryLog.Contains("Downloaded") || host.MemoryLog.Contains("Cloud copy not loaded"), 30, "the cloud copy at start", realTime: true);
        if (!host.MemoryLog.Contains("Downloaded")) throw new WalkFailed("the cloud copy was not loaded: " + LastLines());
        var loaded = (host.MemoryLog.Entries.First(e => e.Message == "Downloaded").Time.ToUniversalTime() - started).TotalMilliseconds;
        Seconds(0.5);
        Shot("walk-second-start");
        var coinsShown = ShownText("Canvas/Coins/Text");
        host.Dispose();
        var secondSave = Progress(second);

        output.WriteLine($"story: {story.Levels} levels won, {story.Stars} stars, total {story.Score} (hundredths of a second), {story.GameSeconds:F0} s of play");
        output.WriteLine($"board: \"{board}\"");
        output.WriteLine($"first machine saved: {firstSave}");
        output.WriteLine($"second machine before: {before}");
        output.WriteLine($"second machine after its start: {secondSave} (the home shows {coinsShown} coins)");
        output.WriteLine($"start to the cloud copy loaded: {loaded:F0} ms (from creating the game's window; the home menu was up after {opened:F0} ms)");
        if (firstSave != secondSave) throw new WalkFailed("the second machine's progress differs from the first one's");
        if (new string((coinsShown ?? "").Where(char.IsAsciiDigit).ToArray()) != firstSave.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture))
            throw new WalkFailed($"the home shows {coinsShown} coins, the save holds {firstSave.Coins}");
        output.WriteLine("online walk: passed");
        return 0;
    }

    /// <summary>A data folder whose settings point the game at the local servers.</summary>
    private static string DataFolder(string root, string name, LocalServers servers)
    {
        var folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, GameSettings.FileName), JsonSerializer.Serialize(servers.Settings));
        return folder;
    }

    /// <summary>
    /// The system opener the game calls for the sign-in page, first on PATH: it follows the page
    /// (cookies kept across its redirects) to the game's loopback address, and notes what it opened.
    /// </summary>
    private static void InstallOpener(string bin, string pages)
    {
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener,
            "#!/bin/sh\n" +
            "# The walk's browser: follows the page it is given as a player who approves at once would.\n" +
            $"echo \"$1\" >> '{pages}'\n" +
            "jar=$(mktemp)\n" +
            $"( curl -sS -L --max-redirs 20 --max-time 20 -b \"$jar\" -c \"$jar\" -o /dev/null \"$1\" >> '{pages}' 2>&1; rm -f \"$jar\" ) &\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllText(pages, "");
        Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"));
    }

    private bool Open(string folder)
    {
        AppRun.StartFresh();
        host = new RaylibHost(GameHosts.Options(folder, seed: 1, consoleLog: false, fileLog: true),
            new WindowOptions { Width = 1280, Height = 720, Throttled = false, Title = "Velmora online walk" });
        if (!host.Open(out var problem))
        {
            output.WriteLine(problem);
            host.Dispose();
            return false;
        }

        driver = host.Automation ?? EventSystem.For(host);
        GameHosts.Prepare(host);
        host.Start(BuildList.Splash);
        Until(() => Shown("Canvas/Menu"), 10, "the home menu");
        return true;
    }

    /// <summary>A new player's questions and welcome, answered as a player would.</summary>
    private void PastGreetings()
    {
        Seconds(0.3);
        foreach (var greeting in (string[])["Canvas/GdprLocation/Card/Elsewhere", "Canvas/GdprSettings/Card/Yes", "Canvas/Reward_Panel/Card/Ok", "Canvas/Promote_Panel/Card/Later"])
        {
            if (!Shown(greeting)) continue;
            Click(greeting);
            Seconds(0.2);
        }
    }

    private void SignInFromHome(string shot)
    {
        // The prompt comes once a run to a player who is signed out; the menu's own button otherwise.
        if (!Shown("Canvas/Signin_Panel")) Click("Canvas/SignIn");
        Until(() => Shown("Canvas/Signin_Panel/Card/Google"), 3, "the sign-in panel");
        Shot(shot);
        Click("Canvas/Signin_Panel/Card/Google");
        Until(() => host.MemoryLog.Contains("User signed in successfully") || host.MemoryLog.Contains("SignInWithCredentialAsync"), 30, "the sign-in", realTime: true);
        if (!host.MemoryLog.Contains("User signed in successfully")) throw new WalkFailed("the sign-in did not succeed: " + LastLines());
        Seconds(0.5);
        Shot(shot + "-done");
        if (Shown("Canvas/Signin_Panel")) Click("Canvas/Signin_Panel/Card/Close");
        Seconds(0.3);
    }

    private sealed record StoryResult(int Levels, int Stars, long Score, double GameSeconds);

    /// <summary>The ten levels in order from the chooser, each steered by its recorded run.</summary>
    private StoryResult PlayStory()
    {
        var start = host.Time.Time;
        Click("Canvas/Menu/Story");
        Until(() => Shown("Canvas/CustomPanel"), 3, "the story's customisation page");
        Seconds(0.3);
        Click("Canvas/CustomPanel/Done");
        Until(() => Shown("Canvas/Levels_Panel"), 3, "the level chooser");
        for (var level = 0; level < GoldenSteering.Levels; level++)
        {
            if (Shown("Canvas/RateUsPanel")) Click("Canvas/RateUsPanel/Card/No");
            Click($"Canvas/Levels_Panel/levelsBTNHolder/Level{level + 1}");
            Steer(GoldenSteering.For(level), level);
            Seconds(0.5);
            if (level is 0 or 9) Shot($"walk-level-{level + 1:00}-won");
            Click(level < 9 ? "Canvas/Win_Panel/Card/Levels" : "Canvas/Win_Panel/Card/Home");
            Seconds(0.3);
        }

        Until(() => Shown("Canvas/Menu"), 5, "the home menu after the story");
        if (!host.MemoryLog.Contains("Story leaderboard: posting")) throw new WalkFailed("the story's score was not posted: " + LastLines());
        var posted = host.MemoryLog.Entries.Last(e => e.Message.StartsWith("Story leaderboard: posting", StringComparison.Ordinal)).Message;
        return new StoryResult(GoldenSteering.Levels, host.Preferences.GetInt("stars"), long.Parse(posted[(posted.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture), host.Time.Time - start);
    }

    /// <summary>Feeds one recorded value a step from the step the line is released, until the level is won.</summary>
    private void Steer(float[] steering, int level)
    {
        var next = -1;
        var end = host.Time.Time + 10 + steering.Length * FrameSeconds;
        while (!Shown("Canvas/Win_Panel"))
        {
            if (host.Time.Time > end) throw new WalkFailed($"level {level + 1} was not won");
            if (Shown("Canvas/Revive_Panel")) throw new WalkFailed($"level {level + 1}: the line crashed at step {next}");
            var manager = StoryModeManager.instance;
            if (next < 0 && manager is not null && SingleInstance.IsAlive(manager) && manager.isTimeCounterActive) next = 0;
            if (next >= 0)
            {
                host.Input.SetScripted(StoryReplay.Axis, next < steering.Length ? steering[next] : 0f);
                next++;
            }

            Frame();
            if (next == steering.Length / 2 && level is 0 or 9) Shot($"walk-level-{level + 1:00}-run");
        }

        host.Input.ReleaseScripted(StoryReplay.Axis);
    }

    /// <summary>A colour bought in the shop, then Back and "save to the cloud" on its question.</summary>
    private void BuyAndSave()
    {
        Click("Canvas/Menu/Shop");
        Until(() => Shown("Canvas/Back"), 3, "the shop");
        Seconds(0.3);
        Click("Canvas/Pages/Colours/Content/Lime");
        Seconds(0.3);
        if (!Shown("Canvas/Pages/Colours/Content/Lime/Owned")) throw new WalkFailed("Lime was not bought");
        Click("Canvas/Back");
        Until(() => Shown("Canvas/SavePanel/SaveInfo/Card/Yes"), 3, "the shop's save question");
        Shot("walk-save-question");
        var uploads = host.MemoryLog.Count("Finished uploading...");
        Click("Canvas/SavePanel/SaveInfo/Card/Yes");
        Until(() => host.MemoryLog.Count("Finished uploading...") > uploads || host.MemoryLog.Contains("Cloud save failed"), 30, "the upload", realTime: true);
        if (host.MemoryLog.Count("Finished uploading...") == uploads) throw new WalkFailed("the upload failed: " + LastLines());
        Shot("walk-saved");
        Until(() => Shown("Canvas/Menu"), 5, "the home menu after the shop");
    }

    /// <summary>The home's board: the top ten with this player on it, and their own place.</summary>
    private string ShowBoard()
    {
        Seconds(0.3);
        Click("Canvas/Leaderboard");
        Until(() => Shown("Canvas/Board/Card/Own") && !string.IsNullOrEmpty(ShownText("Canvas/Board/Card/Own")), 30, "the online board", realTime: true);
        Seconds(0.5);
        Shot("walk-board");
        var own = ShownText("Canvas/Board/Card/Own") ?? "";
        if (!own.Contains("Your place: 1", StringComparison.Ordinal)) throw new WalkFailed($"the board does not show this player first: \"{own}\"");
        return own;
    }

    internal sealed record SavedProgress(int Coins, string Colours, string Heads, string Effects, string Arenas, int Stars, string StarsLevels, string Times);

    private static SavedProgress Progress(string folder)
    {
        var read = SaveFileReader.ReadFile(Path.Combine(folder, SaveSystem.FileName));
        if (read.NewData is not { } data) return new SavedProgress(-1, "", "", "", "", 0, "", read.Error ?? read.Status.ToString());
        static string Owned(bool[]? flags) => flags is null ? "" : string.Concat(flags.Select(f => f ? '1' : '0'));
        return new SavedProgress(data.money, Owned(data.color), Owned(data.head), Owned(data.effect), Owned(data.arena), data.stars, data.starsLevels ?? "",
            string.Join(" ", (data.timeLevels ?? []).Select(t => t.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture))));
    }

    private string LastLines() => string.Join(" | ", host.MemoryLog.Entries.TakeLast(6).Select(e => e.Message));

    private void Frame()
    {
        host.Input.State.BeginFrame();
        host.RunFrame(FrameSeconds);
    }

    private void Seconds(double seconds)
    {
        for (var i = 0; i < Math.Round(seconds / FrameSeconds); i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/>; answers from the network count in real time, the rest in game time.</summary>
    private void Until(Func<bool> done, double maxSeconds, string what, bool realTime = false)
    {
        var end = host.Time.Time + maxSeconds;
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (realTime ? watch.Elapsed.TotalSeconds > maxSeconds : host.Time.Time > end)
                throw new WalkFailed($"{what} did not come within {maxSeconds} s: {LastLines()}");
            Frame();
            if (realTime) Thread.Sleep(1);
        }
    }

    private bool Shown(string path) => host.Find(path)?.ActiveInHierarchy == true;

    private string? ShownText(string path) => host.Find(path) is { } target ? driver.ShownText(target) : null;

    private void Click(string path)
    {
        var target = host.Find(path) ?? throw new WalkFailed($"no object at \"{path}\"");
        if (!driver.Click(target, out var reason)) throw new WalkFailed($"cannot click \"{path}\": {reason}");
        Frame();
        Frame();
    }

    private void Shot(string name)
    {
        host.TakeScreenshot(Path.Combine(shots, name + ".png"));
        Frame();
    }
}
