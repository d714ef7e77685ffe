using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests;

/// <summary>A headless host on a fresh temporary data folder, with scenes given as builders.</summary>
public sealed class TestHost : HeadlessHost
{
    public TestHost(params (string Name, Action<Host> Build)[] scenes)
        : this(null, scenes)
    {
    }

    public TestHost(string? dataFolder, params (string Name, Action<Host> Build)[] scenes)
        : base(new HostOptions { AppName = "Velmora", DataFolder = dataFolder ?? NewDataFolder(), ConsoleLog = false, Seed = 1 })
    {
        foreach (var (name, build) in scenes) Scenes.Add(name, build);
    }

    public static string NewDataFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Runs code with this host current (creating objects outside a frame).</summary>
    public T With<T>(Func<T> action)
    {
        using (MakeCurrent()) return action();
    }

    public void With(Action action)
    {
        using (MakeCurrent()) action();
    }
}
