/*
 * Runs the game from the command line and turns the outcome into a process exit code. Main first
 * hands the subcommands to their own code, and otherwise parses the options, reads and checks the
 * script, and picks the headless or the window run. Both runs go through the same stages: create a
 * host, start a scene through StartScene, attach a ScriptRunner if there is a script, loop until a
 * quit or the frame limit, and let Finish report. The host must still be alive when Finish runs,
 * because the scene dump reads from it. Messages about bad input go to standard error, and a run
 * without a script ends with 0 once its scene has started.
 */
using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;
using Velmora.Platform;
using Velmora.Scenes;
using Velmora.Shell;

namespace Velmora;

/// <summary>
/// The command line: runs the game in a window (or headless), optionally by script; "save" tools;
/// "png-check" for CI. Exit codes: 0 fine, 1 a script expectation failed or no window could open,
/// 2 bad arguments, a malformed script or a script step that could not be carried out.
/// </summary>
public static class Program
{
    /// <summary>
    /// Goes to standard output when asked for with --help, and to standard error after a bad
    /// argument. The sizes and rate named as defaults here repeat the initial values in Options, so
    /// change both together.
    /// </summary>
    public const string Usage = """
        usage: velmora [options]
          --data-dir DIR        data folder (preferences, save file, logs)
          --scene NAME|INDEX    start in that scene (default Splash)
          --headless            no window, no sound: a fixed clock (needs --frames or --script)
          --frames N            quit after N frames
          --fps N               frames per second of the headless clock (default 60)
          --seed N              seed of the game's random numbers
          --size WxH            window size (default 1280x720)
          --fullscreen          start fullscreen (F11 or Alt+Enter toggles)
          --script FILE         run a script (see README, "Scripts")
          --dump-scene          print the active scene's object tree at the end
        velmora save ...        save-file tools
        velmora sounds export DIR   every named sound and the music as DIR/NAME.wav
        velmora duel selfplay [SEED]   a match with both lines on the computer's rule: its length, longest trail, score
        """;

    public static int Main(string[] args)
    {
        // Subcommands are matched on the first argument only and receive the rest, so they must be
        // tested before option parsing, which would reject their names as unknown options.
        if (args is ["save", ..]) return Progress.SaveCommand.Run(args[1..]);
        if (args is ["sounds", ..]) return SoundsCommand.Run(args[1..]);
        if (args is ["duel", ..]) return Duel.SelfPlay.Run(args[1..], Console.Out, Console.Error);
        // Matches exactly two arguments; with none or several paths the line falls through to the
        // option parser and ends with exit code 2.
        if (args is ["png-check", var png]) return CheckPng(png);

        if (!Options.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"velmora: {error}");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // Looked at only after the whole line has parsed, so --help beside an unknown option still
        // ends with 2.
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        IReadOnlyList<ScriptCommand>? script = null;
        if (options.Script is { } file)
        {
            try
            {
                script = ScriptParser.ParseFile(file);
                // Refused before the game starts, like any other line it cannot run.
                var axes = new InputAxes();
                // A fresh set of axes gets the game's bindings, so the script's axis names can be
                // checked without creating a host.
                GameHosts.BindAxes(axes);
                ScriptParser.CheckAxes(script, axes.AxisNames);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"script error: {file}: {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"velmora: cannot read the script {file}: {e.Message}");
                return 2;
            }
        }

        // Without a window there is nobody to close the game, so a run with neither a limit nor a
        // script would have no end.
        if (options.Headless && options.Frames is null && script is null)
        {
            Console.Error.WriteLine("velmora: --headless runs until --frames N or a script's quit: give one of them.");
            return 2;
        }

        // Covers the whole run. The host is disposed while the exception leaves the run method,
        // before the message is printed.
        try
        {
            return options.Headless ? RunHeadless(options, script) : RunWindow(options, script);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"velmora: {e.Message}; choose another with --data-dir.");
            return 2;
        }
    }

    /// <summary>
    /// Only the data folder and seed are common to both hosts; frame rate and window size are
    /// passed separately by each run method.
    /// </summary>
    private static HostOptions HostOptions(Options o) => GameHosts.Options(o.DataDir, o.Seed);

    private static int RunHeadless(Options options, IReadOnlyList<ScriptCommand>? script)
    {
        using var host = new HeadlessHost(HostOptions(options), options.Fps);
        if (!StartScene(host, options.Scene)) return 2;
        var runner = script is null ? null : new ScriptRunner(host, script, Console.Error);
        if (runner is not null) host.BeforeFrame += _ => runner.OnFrame();
        long frames = 0;
        // The limit is tested before each frame: --frames 2 advances at counts 0 and 1 and stops
        // at 2, while --frames 0 advances not at all.
        while (!(runner?.QuitRequested ?? false) && (options.Frames is null || frames < options.Frames))
        {
            // With no frame limit, a script that ran its last command without a quit ends the run.
            if (options.Frames is null && runner is { Finished: true }) break;
            host.Advance();
            frames++;
        }

        return Finish(host, options, runner);
    }

    private static int RunWindow(Options options, IReadOnlyList<ScriptCommand>? script)
    {
        using var host = new RaylibHost(HostOptions(options), new WindowOptions { Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen });
        // The settings are read with this host made current, and the font choices are set before
        // the window opens.
        using (host.MakeCurrent())
        {
            var settings = GameSettings.Current;
            FontSettings.Regular = settings.Font;
            FontSettings.Bold = settings.FontBold;
        }

        Content.Sounds.LoadInBackground(host);
        if (!host.Open(out var problem))
        {
            Console.Error.WriteLine($"velmora: {problem}");
            return 1;
        }

        if (!StartScene(host, options.Scene)) return 2;
        var runner = script is null ? null : new ScriptRunner(host, script, Console.Error);
        // The script is driven from InputRead here, while the headless run uses BeforeFrame.
        if (runner is not null) host.InputRead += _ => runner.OnFrame();
        long frames = 0;
        // The counter rises each time the condition is asked, after the comparison: with a limit
        // of 2 the answers are false, false, true. A finished script does not end this run by
        // itself; the window stays until a quit, the limit or the host's own end.
        host.Run(() => (runner?.QuitRequested ?? false) || (options.Frames is { } n && frames++ >= n));
        var code = Finish(host, options, runner);
        using (host.MakeCurrent()) SystemServices.Current.KeepScreenAwake(false);
        return code;
    }

    private static bool StartScene(Host host, string? scene)
    {
        // Must come first, because the build list is read from the host right after it.
        GameHosts.Prepare(host);
        var names = string.Join(", ", host.Scenes.BuildList.Select((s, i) => $"{i} {s.Name}"));
        if (scene is null)
        {
            host.Start(BuildList.StartScene);
            return true;
        }

        // A number is tried before a name, so -1 is refused as an index. Digits too large for an
        // int fail to parse and are looked up as a name instead.
        if (int.TryParse(scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            if (index < 0 || index >= host.Scenes.BuildList.Count)
            {
                Console.Error.WriteLine($"velmora: no scene with build index {index}; the scenes are: {names}");
                return false;
            }

            host.Start(index);
            return true;
        }

        if (host.Scenes.IndexOf(scene) < 0)
        {
            Console.Error.WriteLine($"velmora: no scene \"{scene}\"; the scenes are: {names}");
            return false;
        }

        host.Start(scene);
        return true;
    }

    private static int Finish(Host host, Options options, ScriptRunner? runner)
    {
        // The dump is written even when expectations failed, and before their count is reported.
        if (options.DumpScene) SceneDump.Write(host, Console.Out);
        if (runner is { Failures: > 0 }) Console.Error.WriteLine($"{runner.Failures} expectation(s) failed.");
        return runner?.ExitCode ?? 0;
    }

    private static int CheckPng(string path)
    {
        try
        {
            var result = PngCheck.Analyse(path);
            // Too few distinct colours counts as blank and gives 1, which keeps it apart from 2
            // for a file that cannot be read.
            var blank = result.Colours < PngCheck.MinColours;
            Console.WriteLine($"{path}: {result.Width} × {result.Height}, {result.Colours} distinct colours{(blank ? " — looks blank" : "")}");
            return blank ? 1 : 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            Console.Error.WriteLine($"png-check: {path}: {e.Message}");
            return 2;
        }
    }

    /// <summary>The parsed command line.</summary>
    internal sealed class Options
    {
        public string? DataDir { get; private set; }
        public string? Scene { get; private set; }
        public bool Headless { get; private set; }
        /// <summary>
        /// Null means no limit, which differs from 0.
        /// </summary>
        public long? Frames { get; private set; }
        public int Fps { get; private set; } = 60;
        public int? Seed { get; private set; }
        public int Width { get; private set; } = 1280;
        public int Height { get; private set; } = 720;
        public bool Fullscreen { get; private set; }
        public string? Script { get; private set; }
        public bool DumpScene { get; private set; }
        public bool Help { get; private set; }

        /// <summary>
        /// Reads left to right, so a repeated option keeps its last value. On false, options holds
        /// whatever was set before the error and should not be used.
        /// </summary>
        public static bool TryParse(string[] args, out Options options, out string error)
        {
            options = new Options();
            error = "";
            for (var i = 0; i < args.Length; i++)
            {
                var a = args[i];
                // Moves the loop's own index past the value, so the loop does not read it again as
                // an option. The next argument is taken whatever it looks like, which lets --seed
                // -5 work.
                string Value()
                {
                    if (i + 1 >= args.Length) throw new FormatException($"{a} needs a value");
                    return args[++i];
                }

                try
                {
                    switch (a)
                    {
                        case "--data-dir":
                            options.DataDir = Value();
                            if (string.IsNullOrWhiteSpace(options.DataDir)) throw new FormatException("--data-dir needs a folder, not an empty text");
                            break;
                        case "--scene": options.Scene = Value(); break;
                        case "--headless": options.Headless = true; break;
                        case "--frames": options.Frames = Number(a, Value(), 0, long.MaxValue); break;
                        // The casts to int here and below cannot overflow, because Number has
                        // already held the value within int's range.
                        case "--fps": options.Fps = (int)Number(a, Value(), 1, 10_000); break;
                        case "--seed": options.Seed = (int)Number(a, Value(), int.MinValue, int.MaxValue); break;
                        case "--size":
                            var size = Value();
                            var parts = size.Split('x', 'X');
                            // "1280x720" gives two parts; "1280" gives one and "1x2x3" three, both
                            // refused here. "1280x" passes with an empty second part, which Number
                            // then refuses.
                            if (parts.Length != 2) throw new FormatException($"--size takes WIDTHxHEIGHT, e.g. 1280x720, not \"{size}\"");
                            options.Width = (int)Number(a, parts[0], 320, 16_384);
                            options.Height = (int)Number(a, parts[1], 240, 16_384);
                            break;
                        case "--fullscreen": options.Fullscreen = true; break;
                        case "--script": options.Script = Value(); break;
                        case "--dump-scene": options.DumpScene = true; break;
                        case "--help" or "-h": options.Help = true; break;
                        default: throw new FormatException($"unknown option \"{a}\"");
                    }
                }
                catch (FormatException e)
                {
                    error = e.Message;
                    return false;
                }
            }

            return true;
        }

        /// <summary>
        /// Text that is no number, a value too big for a long and one outside min to max all end in
        /// the same FormatException, which TryParse turns into its error text. Both bounds are
        /// allowed values.
        /// </summary>
        private static long Number(string option, string text, long min, long max)
        {
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                throw new FormatException($"{option} takes a whole number from {min} to {max}, not \"{text}\"");
            return n;
        }
    }
}
