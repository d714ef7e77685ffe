using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Scenes;

namespace Velmora.Shell;

/// <summary>
/// What every host of the game starts from, in the window, headless, in tests and in benchmarks:
/// the game's name (its window title, data folder, log file and environment variables), its input
/// axes and its scenes.
/// </summary>
public static class GameHosts
{
    public const string AppName = "Velmora";

    /// <summary>The names the game goes by: "velmora" folders and log, VELMORA_ variables.</summary>
    public static readonly AppIdentity App = new(AppName);

    public static HostOptions Options(string? dataFolder = null, int? seed = null, bool consoleLog = true, bool fileLog = true) =>
        new() { AppName = AppName, DataFolder = dataFolder, Seed = seed, ConsoleLog = consoleLog, FileLog = fileLog };

    /// <summary>Readies a new host for the game's scenes: binds the steering axes (the player's keys), applies the kept settings, registers the build list, writes a frame's saves once.</summary>
    public static void Prepare(Host host)
    {
        PlayerSettings.ApplyAtStart(host);
        BuildList.Register(host.Scenes);
        host.AddSystem(new Progress.FrameSaves(host));
    }

    /// <summary>The steering axes with their default keys (see <see cref="KeyBindings"/>).</summary>
    public static void BindAxes(InputAxes input) => KeyBindings.BindDefaults(input);
}
