using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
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
    public GameTestHost(int seed = 1, string? dataFolder = null)
        : base(GameHosts.Options(dataFolder ?? NewDataFolder(), seed, consoleLog: false, fileLog: false))
    {
        AppRun.StartFresh();
        GameHosts.Prepare(this);
    }

    public string DataFolder => DataFolderPath;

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
