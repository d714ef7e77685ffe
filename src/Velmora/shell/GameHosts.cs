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

    /// <summary>Readies a new host for the game's scenes: binds the steering axes, registers the build list.</summary>
    public static void Prepare(Host host)
    {
        BindAxes(host.Input);
        BuildList.Register(host.Scenes);
    }

    /// <summary>Player 1 steers with A and D or the first gamepad, player 2 with the arrow keys or the second.</summary>
    public static void BindAxes(InputAxes input)
    {
        input.Bind("Horizontal", Key.A, Key.D, gamepad: 0);
        input.Bind("Horizontal2", Key.Left, Key.Right, gamepad: 1);
    }
}
