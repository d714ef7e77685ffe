using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Input;

namespace Velmora.Engine.Hosting;

/// <summary>
/// Runs a parsed script against a host, one frame at a time: call <see cref="OnFrame"/> at the start
/// of every frame, after the devices were read. A command runs in the first frame whose game time
/// has reached its time. A failed expectation prints "expect failed: line N: …" and the run goes on
/// (exit code 1); a step that cannot be carried out — a path that names no object, a control the UI
/// cannot drive (hidden, disabled, covered), an axis the host does not have — stops the run with
/// "script error: line N: …" (exit code 2).
/// </summary>
public sealed class ScriptRunner
{
    private readonly Host host;
    private readonly IReadOnlyList<ScriptCommand> commands;
    private readonly TextWriter output;
    private readonly List<Key> releaseNextFrame = new();
    private int next;

    public ScriptRunner(Host host, IReadOnlyList<ScriptCommand> commands, TextWriter output)
    {
        this.host = host;
        this.commands = commands;
        this.output = output;
    }

    /// <summary>0 all went well, 1 an expectation failed, 2 the script could not be carried out.</summary>
    public int ExitCode { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Every command has run (or the run was stopped).</summary>
    public bool Finished => next >= commands.Count || QuitRequested;

    public int Failures { get; private set; }

    public void OnFrame()
    {
        foreach (var key in releaseNextFrame) host.Input.State.SetKey(key, false);
        releaseNextFrame.Clear();
        while (!QuitRequested && next < commands.Count && commands[next].Time <= host.Time.Time + 1e-9)
        {
            var command = commands[next++];
            try
            {
                Run(command);
            }
            catch (Exception e)
            {
                Stop(command, $"{Describe(command)} failed: {e.Message}");
                host.Log.Error($"Script line {command.Line} failed: {e}");
            }
        }
    }

    private void Run(ScriptCommand c)
    {
        // The log is what "expect log" searches: its own text must not be logged before the check.
        host.Log.Info($"Script line {c.Line} at {host.Time.Time:F2} s: {(c.Verb == ScriptVerb.ExpectLog ? "expect log" : Describe(c))}");
        switch (c.Verb)
        {
            case ScriptVerb.Click:
                {
                    if (Target(c, 0) is not { } target || Driver(c) is not { } ui) return;
                    if (!ui.Click(target, out var reason)) Stop(c, $"cannot click {c.Arg(0)}: {reason}");
                    break;
                }

            case ScriptVerb.Type:
                {
                    if (Target(c, 0) is not { } target || Driver(c) is not { } ui) return;
                    if (!ui.Type(target, c.Arg(1), out var reason)) Stop(c, $"cannot type into {c.Arg(0)}: {reason}");
                    break;
                }

            case ScriptVerb.Drag:
                {
                    if (Target(c, 0) is not { } target || Driver(c) is not { } ui) return;
                    ScriptParser.TryFloat(c.Arg(1), out var dx);
                    ScriptParser.TryFloat(c.Arg(2), out var dy);
                    if (!ui.Drag(target, dx, dy, out var reason)) Stop(c, $"cannot drag {c.Arg(0)}: {reason}");
                    break;
                }

            case ScriptVerb.Hold:
                if (ScriptParser.UnknownAxis(c, host.Input.AxisNames.ToList()) is { } unknown)
                {
                    Stop(c, unknown);
                    return;
                }

                ScriptParser.TryFloat(c.Arg(1), out var value);
                host.Input.SetScripted(c.Arg(0), value);
                break;
            case ScriptVerb.Key:
                var key = ScriptParser.ParseKey(c.Arg(0))!.Value;
                host.Input.State.SetKey(key, true);
                releaseNextFrame.Add(key);
                break;
            case ScriptVerb.Shot:
                host.TakeScreenshot(c.Arg(0));
                break;
            case ScriptVerb.Quit:
                QuitRequested = true;
                break;
            case ScriptVerb.ExpectText:
                {
                    if (Target(c, 0) is not { } target || Driver(c) is not { } ui) return;
                    var shown = ui.ShownText(target);
                    if (shown is null) Fail(c, $"{c.Arg(0)} shows no text");
                    else if (shown != c.Arg(1)) Fail(c, $"{c.Arg(0)} shows \"{shown}\", not \"{c.Arg(1)}\"");
                    break;
                }

            case ScriptVerb.ExpectActive:
                {
                    if (Target(c, 0) is not { } target) return;
                    var wanted = c.Arg(1) == "true";
                    if (target.ActiveInHierarchy != wanted) Fail(c, $"{c.Arg(0)} is {(target.ActiveInHierarchy ? "shown" : "hidden")}, not {(wanted ? "shown" : "hidden")}");
                    break;
                }

            case ScriptVerb.ExpectPref:
                CheckPreference(c);
                break;
            case ScriptVerb.ExpectLog:
                if (!host.MemoryLog.Contains(c.Arg(0))) Fail(c, $"nothing logged contains \"{c.Arg(0)}\"");
                break;
            case ScriptVerb.ExpectSound:
                var played = PlayedSounds.Of(host);
                if (!played.Contains(c.Arg(0)))
                    Fail(c, $"sound \"{c.Arg(0)}\" was not played (played: {(played.Count == 0 ? "none" : string.Join(", ", played.Distinct()))})");
                break;
        }
    }

    private void CheckPreference(ScriptCommand c)
    {
        var prefs = host.Preferences;
        var key = c.Arg(0);
        var expected = c.Arg(1);
        if (!prefs.HasKey(key))
        {
            Fail(c, $"preference \"{key}\" is not set");
            return;
        }

        // The store answers the default for a key of another type: two defaults tell which type it holds.
        string actual;
        bool same;
        if (prefs.GetInt(key, 1) == prefs.GetInt(key, 2))
        {
            var v = prefs.GetInt(key);
            actual = v.ToString(CultureInfo.InvariantCulture);
            same = int.TryParse(expected, NumberStyles.Integer, CultureInfo.InvariantCulture, out var e) && e == v;
        }
        else if (prefs.GetFloat(key, 1) == prefs.GetFloat(key, 2))
        {
            var v = prefs.GetFloat(key);
            actual = v.ToString("R", CultureInfo.InvariantCulture);
            same = ScriptParser.TryFloat(expected, out var e) && Math.Abs(e - v) <= 1e-4f * Math.Max(1, Math.Abs(v));
        }
        else
        {
            actual = prefs.GetString(key);
            same = actual == expected;
        }

        if (!same) Fail(c, $"preference \"{key}\" is {actual}, not {expected}");
    }

    private SceneObject? Target(ScriptCommand c, int arg)
    {
        var path = c.Arg(arg);
        var target = host.Find(path);
        if (target is null) Stop(c, $"no object at \"{path}\"");
        return target;
    }

    private IAutomationDriver? Driver(ScriptCommand c)
    {
        if (host.Automation is { } driver) return driver;
        Stop(c, "this scene has no UI to drive (no event system)");
        return null;
    }

    private void Fail(ScriptCommand c, string what)
    {
        Failures++;
        ExitCode = Math.Max(ExitCode, 1);
        var message = $"expect failed: line {c.Line}: {what}";
        output.WriteLine(message);
        host.Log.Warning(message);
    }

    private void Stop(ScriptCommand c, string what)
    {
        ExitCode = 2;
        QuitRequested = true;
        var message = $"script error: line {c.Line}: {what}";
        output.WriteLine(message);
        host.Log.Error(message);
    }

    private static string Describe(ScriptCommand c) =>
        (c.Verb switch
        {
            ScriptVerb.ExpectText => "expect text",
            ScriptVerb.ExpectActive => "expect active",
            ScriptVerb.ExpectPref => "expect pref",
            ScriptVerb.ExpectLog => "expect log",
            ScriptVerb.ExpectSound => "expect sound",
            _ => c.Verb.ToString().ToLowerInvariant(),
        }) + (c.Args.Count > 0 ? " " + string.Join(" ", c.Args.Select(a => a.Contains(' ') || a.Length == 0 ? $"\"{a}\"" : a)) : "");
}
