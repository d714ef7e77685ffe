using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.Shell;

namespace Velmora.Tests;

/// <summary>Game tests share static state of the app run, so they never run side by side.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;

/// <summary>
/// The game's real build list on a headless host with a fresh temporary data folder. Creating
/// one starts a fresh app run (every static of the game back to its first value).
/// </summary>
public sealed class GameTestHost : HeadlessHost
{
    public GameTestHost(int seed = 1, string? dataFolder = null, bool fileLog = false)
        : base(GameHosts.Options(dataFolder ?? NewDataFolder(), seed, consoleLog: false, fileLog: fileLog))
    {
        AppRun.StartFresh();
        GameHosts.Prepare(this);
    }

    public string DataFolder => DataFolderPath;

    /// <summary>
    /// Writes a save file into the data folder before the first scene starts: <paramref name="coins"/>
    /// coins and the listed shop items owned by kind ("color", "head", "effect", "arena"), or all of
    /// them with <paramref name="ownAll"/>.
    /// </summary>
    public void WriteSave(int coins, bool ownAll = false, params (string Kind, int Index)[] owned)
    {
        bool[] Flags(string kind, int length)
        {
            var flags = Enumerable.Repeat(ownAll, length).ToArray();
            foreach (var (k, i) in owned)
                if (k == kind) flags[i] = true;
            return flags;
        }

        var data = new Velmora.Progress.PlayerNewData
        {
            money = coins,
            color = Flags("color", 15),
            head = Flags("head", 15),
            effect = Flags("effect", 15),
            arena = Flags("arena", 4),
            stars = 0,
            starsLevels = "0000000000",
            timeLevels = Enumerable.Repeat(-1f, 10).ToArray(),
        };
        File.WriteAllBytes(Path.Combine(DataFolderPath, Velmora.Progress.SaveSystem.FileName), Velmora.Progress.SaveFileWriter.Write(data));
    }

    /// <summary>The home menu's greetings of a new player, in the order they lie on top: where they play, consent, the welcome, the promotion.</summary>
    public static readonly string[] HomeGreetings =
        ["Canvas/GdprLocation/Card/Elsewhere", "Canvas/GdprSettings/Card/Yes", "Canvas/Reward_Panel/Card/Ok", "Canvas/Promote_Panel/Card/Later"];

    /// <summary>Answers whatever greeting the home menu shows, as a player would, so its buttons can be pressed.</summary>
    public void PassHomeGreetings()
    {
        // A home menu loaded in the last frame asks its questions in the next one.
        Advance();
        // A signed-in player's cloud load covers the menu until the server answers, in real time.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (Find("Canvas/LoadingData_Panel") is { ActiveInHierarchy: true } && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            Advance();
            Thread.Sleep(2);
        }

        foreach (var path in HomeGreetings)
        {
            if (Find(path) is not { ActiveInHierarchy: true }) continue;
            if (!this.Click(path, out var reason)) throw new Xunit.Sdk.XunitException($"cannot answer {path}: {reason}");
            Advance(2);
        }
    }

    public static string NewDataFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "velmora-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The object at a path, or a failed test naming the path.</summary>
    public SceneObject Get(string path) => Find(path) ?? throw new Xunit.Sdk.XunitException($"No object at \"{path}\".");

    public T Get<T>(string path) where T : class =>
        Get(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"\"{path}\" has no {typeof(T).Name}.");

    /// <summary>Runs frames until at least one more fixed step has run.</summary>
    public void Step(int steps = 1)
    {
        var target = Time.FixedStepCount + steps;
        while (Time.FixedStepCount < target) Advance();
    }

    public void With(Action action)
    {
        using (MakeCurrent()) action();
    }

    public T With<T>(Func<T> action)
    {
        using (MakeCurrent()) return action();
    }
}
