/*
 * Tests the timed command scripts that drive a game without a player: first the parser that turns
 * text into ordered commands, then the runner that carries them out frame by frame. The runner's
 * OnFrame is hooked to the host's BeforeFrame, or called directly where a single step is enough.
 * UI actions go to a fake driver that records them, while expectations write their failures to a
 * StringWriter. Exit code 0 means all went well, 1 that an expectation failed, and 2 that a step
 * could not be carried out.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;

namespace Velmora.Engine.Tests.Hosting;

public class ScriptParserTests
{
    /// <summary>
    /// The commands are deliberately out of time order. A hash starts a comment only outside
    /// quotes, and a backslash inside quotes escapes a quote or another backslash.
    /// </summary>
    [Fact]
    public void Every_command_form_parses_with_comments_quotes_and_time_order()
    {
        var script = ScriptParser.Parse("""
            # a comment line

            at 2 type Canvas/Name "Ann \"the\" \\ best"   # trailing comment
            at 1.5 click Canvas/Menu/Story
            at 2 hold Horizontal -0.5
            at 3 key Escape
            at 3 key KEY_LEFT_SHIFT
            at 4 drag Canvas/Cards -0.4 0
            at 5 shot out/home.png
            at 5 expect text Canvas/Title "VELMORA # not a comment"
            at 5 expect active Canvas/Menu false
            at 5 expect pref stars 3
            at 5 expect log "Window open"
            at 5 expect sound Click
            at 6 quit
            """);

        // Sorting is by time, and commands with equal times keep their order in the text: the
        // click at 1.5 moves ahead of the type at 2, which stays ahead of the hold at 2.
        Assert.Equal(
            [ScriptVerb.Click, ScriptVerb.Type, ScriptVerb.Hold, ScriptVerb.Key, ScriptVerb.Key, ScriptVerb.Drag, ScriptVerb.Shot,
             ScriptVerb.ExpectText, ScriptVerb.ExpectActive, ScriptVerb.ExpectPref, ScriptVerb.ExpectLog, ScriptVerb.ExpectSound, ScriptVerb.Quit],
            script.Select(c => c.Verb));
        Assert.Equal(4, script[0].Line);
        Assert.Equal(["Canvas/Name", "Ann \"the\" \\ best"], script[1].Args);
        // The word after expect becomes part of the verb, so argument 0 is the path and argument 1
        // the text.
        Assert.Equal("VELMORA # not a comment", script[7].Arg(1));
        Assert.Equal(Key.LeftShift, ScriptParser.ParseKey(script[4].Arg(0)));
    }

    [Theory]
    [InlineData("click Canvas/A", 1, "starts with \"at TIME\"")]
    [InlineData("at soon click Canvas/A", 1, "needs a time")]
    [InlineData("at -1 click Canvas/A", 1, "needs a time")]
    [InlineData("at 1", 1, "command is missing")]
    [InlineData("at 1 clack Canvas/A", 1, "unknown command \"clack\"")]
    [InlineData("at 1 click", 1, "missing arguments: click PATH")]
    [InlineData("at 1 click A B", 1, "too many arguments")]
    [InlineData("at 1 type Canvas/Name \"Ann", 1, "not closed")]
    [InlineData("at 1 hold Horizontal 2", 1, "from -1 to 1")]
    [InlineData("at 1 key Sprocket", 1, "unknown key \"Sprocket\"")]
    [InlineData("at 1 drag Canvas/A left 0", 1, "two numbers")]
    [InlineData("at 1 expect", 1, "expect needs one of")]
    [InlineData("at 1 expect colour Canvas/A red", 1, "unknown expectation")]
    [InlineData("at 1 expect active Canvas/A yes", 1, "true or false")]
    [InlineData("at 1 quit now", 1, "too many arguments")]
    [InlineData("# fine\nat 1 quit\n\nat 2 shot", 4, "missing arguments: shot")]
    public void A_malformed_line_is_named_with_its_problem(string text, int line, string problem)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith($"line {line}: ", e.Message);
    }
}

/// <summary>
/// Runs whole scripts against a small menu scene and checks what was driven, what was printed, when
/// the run stopped and with which exit code.
/// </summary>
public class ScriptRunnerTests
{
    /// <summary>Stands in for the UI's event system: records what was driven and shows fixed texts.</summary>
    private sealed class FakeDriver : IAutomationDriver
    {
        public readonly List<string> Done = new();

        /// <summary>
        /// Refuses hidden targets and gives a reason, which the runner puts into its error message.
        /// Type and Drag below accept any target.
        /// </summary>
        public bool Click(SceneObject target, out string reason)
        {
            reason = target.ActiveInHierarchy ? "" : "it is hidden";
            if (reason == "") Done.Add("click " + target.Path);
            return reason == "";
        }

        public bool Type(SceneObject target, string text, out string reason)
        {
            reason = "";
            Done.Add($"type {target.Path} {text}");
            return true;
        }

        public bool Drag(SceneObject target, float dx, float dy, out string reason)
        {
            reason = "";
            Done.Add($"drag {target.Path} {dx} {dy}");
            return true;
        }

        /// <summary>
        /// Null means that the object shows no text; only the one named Title has any.
        /// </summary>
        public string? ShownText(SceneObject target) => target.Name == "Title" ? "VELMORA" : null;
    }

    /// <summary>
    /// Builds the menu, connects the runner and advances until it asks to quit or the given game
    /// seconds have passed, so a script without a quit still ends. The caller must dispose the
    /// returned host.
    /// </summary>
    private static (TestHost Host, ScriptRunner Runner, StringWriter Output, FakeDriver Ui) Run(string script, double seconds = 10)
    {
        var host = new TestHost(("Menu", h =>
        {
            var canvas = new SceneObject(h, "Canvas");
            new SceneObject(h, "Title", canvas.Transform);
            new SceneObject(h, "Hidden", canvas.Transform).SetActive(false);
        }
        ));
        // The only axis bound here, so it is also the only one listed when a script names an
        // unknown axis.
        host.Input.Bind("Horizontal", Key.A, Key.D);
        var ui = new FakeDriver();
        host.Automation = ui;
        host.Start(0);
        var output = new StringWriter();
        var runner = new ScriptRunner(host, ScriptParser.Parse(script), output);
        // The script acts before each frame's own work, so the game sees its input in that same
        // frame.
        host.BeforeFrame += _ => runner.OnFrame();
        var limit = host.Time.Time + seconds;
        while (!runner.QuitRequested && host.Time.Time < limit) host.Advance();
        return (host, runner, output, ui);
    }

    [Fact]
    public void Commands_run_in_the_first_frame_at_their_time_and_quit_ends_the_run()
    {
        var (host, runner, output, ui) = Run("""
            at 0.5 click Canvas/Title
            at 1 type Canvas/Title "hi"
            at 1 drag Canvas/Title 0.25 -0.5
            at 1.5 quit
            at 3 click Canvas/Title
            """);
        using var _ = host;
        Assert.Equal(["click Canvas/Title", "type Canvas/Title hi", "drag Canvas/Title 0.25 -0.5"], ui.Done);
        Assert.True(runner.QuitRequested);
        // The upper bound leaves one and a half frames of 1/60 s, since quit can only act on a
        // frame boundary. The click at 3 is never reached.
        Assert.InRange(host.Time.Time, 1.5, 1.5 + 1.5 / 60);
        Assert.Equal(0, runner.ExitCode);
        Assert.Equal("", output.ToString());
    }

    /// <summary>
    /// The two hosts show that records are kept per host: Win was played only on the other one, so
    /// it counts as missing here.
    /// </summary>
    [Fact]
    public void Expect_sound_reads_its_hosts_record_and_names_what_played_when_a_sound_is_missing()
    {
        using var host = new TestHost(("A", _ => { }));
        using var other = new TestHost(("A", _ => { }));
        host.Start(0);
        foreach (var name in new[] { "Click", "Music", "Click" }) PlayedSounds.Of(host).Record(name);
        PlayedSounds.Of(other).Record("Win");
        var output = new StringWriter();
        var runner = new ScriptRunner(host, ScriptParser.Parse("""
            at 0 expect sound Click
            at 0 expect sound Win
            """), output);
        // Both commands are due at time 0, so one direct call runs them without advancing the
        // host.
        runner.OnFrame();
        // Click was recorded twice but is listed once, in the order of first playing.
        Assert.Equal("expect failed: line 2: sound \"Win\" was not played (played: Click, Music)", output.ToString().TrimEnd());
        Assert.Equal(1, runner.Failures);
    }

    [Fact]
    public void A_long_session_keeps_the_newest_played_sounds()
    {
        var played = new PlayedSounds();
        // Twice the limit is recorded, so old names must be dropped. The range below lets the
        // record shrink by up to a quarter at a time, as long as the newest name stays last.
        for (var i = 0; i < PlayedSounds.MaxNames * 2; i++) played.Record($"sound {i}");
        Assert.InRange(played.Count, PlayedSounds.MaxNames * 3 / 4, PlayedSounds.MaxNames);
        Assert.Equal($"sound {PlayedSounds.MaxNames * 2 - 1}", played[^1]);
    }

    [Fact]
    public void Failed_expectations_are_printed_with_their_line_and_give_exit_code_1()
    {
        var (host, runner, output, _) = Run("""
            at 0.1 expect text Canvas/Title "VELMORA"
            at 0.1 expect text Canvas/Title "Velmora"
            at 0.1 expect active Canvas/Hidden false
            at 0.1 expect active Canvas/Title false
            at 0.1 expect sound Click
            at 0.1 expect log "no such line"
            at 0.1 expect pref stars 3
            at 0.5 quit
            """);
        using var _ = host;
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, lines.Length);
        Assert.Equal("expect failed: line 2: Canvas/Title shows \"VELMORA\", not \"Velmora\"", lines[0].TrimEnd());
        Assert.StartsWith("expect failed: line 4: Canvas/Title is shown", lines[1]);
        Assert.StartsWith("expect failed: line 5: sound \"Click\" was not played", lines[2]);
        Assert.StartsWith("expect failed: line 6:", lines[3]);
        Assert.StartsWith("expect failed: line 7: preference \"stars\" is not set", lines[4]);
        Assert.Equal(1, runner.ExitCode);
        // A failed expectation does not stop the script, unlike a step that cannot be carried out.
        Assert.True(runner.QuitRequested, "the run went on to its quit");
    }

    /// <summary>
    /// Paths are looked up when the command is due and not when the script is parsed, so the run
    /// stops just after 0.2 s. There is no quit in this script: the error itself ends the loop.
    /// </summary>
    [Fact]
    public void An_unknown_path_stops_the_run_with_exit_code_2()
    {
        var (host, runner, output, ui) = Run("""
            at 0.2 click Canvas/Nothing
            at 0.4 click Canvas/Title
            """);
        using var _ = host;
        Assert.Equal("script error: line 1: no object at \"Canvas/Nothing\"", output.ToString().Trim());
        Assert.Equal(2, runner.ExitCode);
        Assert.Empty(ui.Done);
        Assert.InRange(host.Time.Time, 0.2, 0.25);
    }

    [Theory]
    [InlineData("at 0.2 click Canvas/Hidden", "script error: line 1: cannot click Canvas/Hidden: it is hidden")]
    [InlineData("at 0.2 hold Sideways 1", "script error: line 1: no axis \"Sideways\" (the axes are Horizontal)")]
    public void A_step_that_cannot_be_carried_out_stops_the_run_with_exit_code_2(string step, string message)
    {
        // The later click and quit must not run, which the empty record and the end time before
        // 0.25 s confirm.
        var (host, runner, output, ui) = Run(step + "\nat 0.4 click Canvas/Title\nat 0.5 quit");
        using var _ = host;
        Assert.Equal(message, output.ToString().Trim());
        Assert.Equal(2, runner.ExitCode);
        Assert.Empty(ui.Done);
        Assert.InRange(host.Time.Time, 0.2, 0.25);
    }

    /// <summary>
    /// The stored text also tells the type: quotes mean a string, a trailing f a float, anything
    /// else an int. Strings are compared with case.
    /// </summary>
    [Theory]
    [InlineData("7", "7", true)]
    [InlineData("7", "8", false)]
    [InlineData("2.5f", "2.5", true)]
    [InlineData("2.5f", "2.6", false)]
    [InlineData("\"Ann\"", "Ann", true)]
    [InlineData("\"Ann\"", "ann", false)]
    public void Preferences_compare_by_the_type_they_hold(string stored, string expected, bool same)
    {
        var (host, _, _, _) = Run("");
        using var _ = host;
        var prefs = host.Preferences;
        // Numbers are parsed with the invariant culture, so that 2.5 reads the same under every
        // regional setting.
        if (stored.StartsWith('"')) prefs.SetString("key", stored.Trim('"'));
        else if (stored.EndsWith('f')) prefs.SetFloat("key", float.Parse(stored.TrimEnd('f'), System.Globalization.CultureInfo.InvariantCulture));
        else prefs.SetInt("key", int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));

        var output = new StringWriter();
        // The host's clock is at or past 0, so this second runner finds its command due at once.
        var runner = new ScriptRunner(host, ScriptParser.Parse($"at 0 expect pref key {expected}"), output);
        runner.OnFrame();
        Assert.Equal(same ? 0 : 1, runner.ExitCode);
    }

    [Fact]
    public void Keys_are_down_for_one_frame_and_holds_last_until_the_next_hold()
    {
        var host = new TestHost(("Empty", _ => { }));
        using var _ = host;
        host.Input.Bind("Horizontal", Key.A, Key.D);
        host.Start(0);
        var runner = new ScriptRunner(host, ScriptParser.Parse("""
            at 0.1 key Escape
            at 0.1 hold Horizontal 1
            at 0.5 hold Horizontal -0.25
            """), new StringWriter());
        host.BeforeFrame += _ => runner.OnFrame();
        var pressedFrames = 0;
        var axis = new List<float>();
        // Sixty frames are about one second, which covers both holds. Entry i is read after i + 1
        // frames.
        for (var i = 0; i < 60; i++)
        {
            host.Advance();
            if (host.Input.State.IsKeyDown(Key.Escape)) pressedFrames++;
            axis.Add(host.Input.GetAxis("Horizontal"));
        }

        Assert.Equal(1, pressedFrames);
        // Entry 15 falls at about 0.27 s, between the two holds, and entry 40 at about 0.68 s,
        // after the second. Entry 0 comes before the first hold, so the axis is still at rest.
        Assert.Equal(1f, axis[15]);
        Assert.Equal(-0.25f, axis[40]);
        Assert.Equal(0f, axis[0]);
    }
}
