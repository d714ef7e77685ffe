/*
 * Serves the save command line: it picks an action from the arguments, writes its results to the
 * given writers and returns a process exit code. The show and check actions meet in one printing
 * step, which has SaveFileReader read the file, maps the read status to an exit code and renders
 * the record as indented JSON. The soak action instead writes saves: it loads numbered records
 * into the static progress fields and calls DataManager.SaveProgress, under a headless host made
 * current for the duration.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Storage;
using Velmora.Platform;
using Velmora.Shell;
using Velmora.Story;

namespace Velmora.Progress;

/// <summary>
/// <c>velmora save ...</c>: looks into save files without running the game and without
/// changing anything on disk.
/// </summary>
public static class SaveCommand
{
    /// <summary>
    /// The exit codes separate a file that is absent (3) from one that exists but gives no record
    /// (1), so a calling script can tell them apart without parsing the messages.
    /// </summary>
    public const int Ok = 0;
    public const int Unreadable = 1;
    public const int Usage = 2;
    public const int NoFile = 3;

    private const string UsageText =
        "usage: velmora save show [--data-dir DIR]   print the save file of the data folder as JSON\n" +
        "       velmora save check FILE              print any save file as JSON";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // A list pattern matches the whole array, so count, order and letter case must all fit.
        // For example, "show --data-dir" with no folder after it matches nothing and ends in the
        // usage text.
        switch (args)
        {
            case ["show"]:
                return Show(DefaultFolder(), stdout, stderr);
            case ["show", "--data-dir", var dir]:
                return Show(Path.GetFullPath(dir), stdout, stderr);
            case ["check", var file]:
                return Print(Path.GetFullPath(file), stdout, stderr);
            case ["soak", var dir]:
                return Soak(Path.GetFullPath(dir), long.MaxValue, stdout);
            // A count that does not parse fails the guard and falls through to the usage text.
            // Zero or a negative count is accepted, but the loop then makes no save and prints no
            // "ready".
            case ["soak", var dir, "--count", var count] when long.TryParse(count, CultureInfo.InvariantCulture, out long n):
                return Soak(Path.GetFullPath(dir), n, stdout);
            default:
                stderr.WriteLine(UsageText);
                return Usage;
        }
    }

    /// <summary>The folder the game would use, found without creating it.</summary>
    private static string DefaultFolder() =>
        Path.GetFullPath(Environment.GetEnvironmentVariable(GameHosts.App.DataFolderVariable) is { Length: > 0 } env
            ? env
            : DataFolder.PlatformDefault(GameHosts.App));

    private static int Show(string folder, TextWriter stdout, TextWriter stderr)
    {
        string newFile = Path.Combine(folder, SaveSystem.FileName);
        string oldFile = Path.Combine(folder, SaveSystem.OldFileName);
        // The new format's file wins whenever it exists, even if it is damaged: the result is then
        // Unreadable, and the old file is not tried in its place.
        if (File.Exists(newFile))
            return Print(newFile, stdout, stderr, folder);
        if (File.Exists(oldFile))
            return Print(oldFile, stdout, stderr, folder);
        stderr.WriteLine($"no save file in {folder}");
        return NoFile;
    }

    /// <summary>Prints a save file; with <paramref name="folder"/>, that data folder's local leaderboards too.</summary>
    private static int Print(string path, TextWriter stdout, TextWriter stderr, string? folder = null)
    {
        var result = SaveFileReader.ReadFile(path);
        switch (result.Status)
        {
            case SaveReadStatus.Missing:
                stderr.WriteLine($"no such file: {path}");
                return NoFile;
            case SaveReadStatus.Parsed:
                // The check action passes no folder, so its JSON has no leaderboard section.
                // Trouble with the boards goes to standard error only; the exit code stays Ok
                // because the save itself was read.
                stdout.WriteLine(ToJson(path, result, folder is null ? null : Leaderboards(folder, stderr)));
                return Ok;
            default:
                stderr.WriteLine($"{path}: cannot be read: {result.Error}");
                return Unreadable;
        }
    }

    /// <summary>The local boards, read without changing the file; what cannot be read is said on standard error.</summary>
    private static Dictionary<string, List<LeaderboardFile.Entry>> Leaderboards(string folder, TextWriter stderr)
    {
        var path = Path.Combine(folder, LeaderboardFile.FileName);
        var boards = LeaderboardFile.Look(path, out var unreadable, out var dropped);
        if (unreadable is not null) stderr.WriteLine($"{path}: cannot be read: {unreadable}");
        else if (dropped.Count > 0) stderr.WriteLine($"{path}: left out {string.Join("; ", dropped)}");
        return boards;
    }

    internal static string ToJson(string path, SaveReadResult result, Dictionary<string, List<LeaderboardFile.Entry>>? leaderboards = null)
    {
        var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, so it has to be disposed before the
        // buffer is turned into text; otherwise the end of the JSON could be missing.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("file", path);
            json.WriteString("root", result.RootClass);
            switch (result.Record)
            {
                case PlayerNewData d:
                    WriteMembers(json, d.money, d.color, d.head, d.effect, d.arena);
                    json.WriteNumber("stars", d.stars);
                    json.WriteString("starsLevels", d.starsLevels);
                    WriteFloats(json, "timeLevels", d.timeLevels);
                    break;
                case PlayerData d:
                    // The old format has no story members at all.
                    WriteMembers(json, d.money, d.color, d.head, d.effect, d.arena);
                    // Explicit nulls keep the same set of keys for both formats, so a consumer of
                    // the JSON need not test which one it got.
                    json.WriteNull("stars");
                    json.WriteNull("starsLevels");
                    json.WriteNull("timeLevels");
                    break;
            }
            if (leaderboards is not null)
            {
                json.WriteStartObject("leaderboard");
                LeaderboardFile.WriteBoards(json, leaderboards);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Takes loose values because the two record classes share no base type, only these five
    /// members.
    /// </summary>
    private static void WriteMembers(Utf8JsonWriter json, int money, bool[]? color, bool[]? head, bool[]? effect, bool[]? arena)
    {
        json.WriteNumber("money", money);
        WriteFlags(json, "color", color);
        WriteFlags(json, "head", head);
        WriteFlags(json, "effect", effect);
        WriteFlags(json, "arena", arena);
    }

    private static void WriteFlags(Utf8JsonWriter json, string name, bool[]? flags)
    {
        // A null array prints as null and an empty one as [], which keeps the two states
        // distinguishable in the output.
        if (flags is null)
        {
            json.WriteNull(name);
            return;
        }
        json.WriteStartArray(name);
        foreach (bool f in flags)
            json.WriteBooleanValue(f);
        json.WriteEndArray();
    }

    private static void WriteFloats(Utf8JsonWriter json, string name, float[]? values)
    {
        if (values is null)
        {
            json.WriteNull(name);
            return;
        }
        json.WriteStartArray(name);
        // Each value keeps its position, so an entry's index still names its level: 12.5, NaN, -1
        // prints as 12.5, "NaN", -1.
        foreach (float v in values)
        {
            // JSON has no numbers for these; a damaged time is still worth seeing.
            if (float.IsFinite(v))
                json.WriteNumberValue(v);
            else
                json.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// Saves in a loop, each save a different record that <see cref="SoakRecord"/> rebuilds from
    /// its coin count, so a harness can kill this process at any instant and check that the
    /// file on disk is always one whole record. Not for players; hence not in the usage text.
    /// </summary>
    private static int Soak(string folder, long count, TextWriter stdout)
    {
        using var host = new HeadlessHost(GameHosts.Options(folder, consoleLog: false, fileLog: false));
        using var current = host.MakeCurrent();
        // The addition binds tighter than ??, so a file holding 41 coins resumes at 42, and a read
        // that yields no NewData starts at 1.
        int next = SaveFileReader.ReadFile(Path.Combine(folder, SaveSystem.FileName)).NewData?.money + 1 ?? 1;

        for (long n = 0; n < count; n++, next++)
        {
            // Every static must come from the same record before the save, or the file would mix
            // two numbers and no longer match its coin count. The level times need no assignment,
            // since SoakRecord takes them from their own manager.
            var r = SoakRecord(next);
            MoneyManager.MoneyNumber = r.money;
            DataManager.colorSave = r.color;
            DataManager.headSave = r.head;
            DataManager.effectSave = r.effect;
            DataManager.arenaSave = r.arena;
            StoryModeStarManager.Stars = r.stars;
            StoryModeStarManager._starsLevels = r.starsLevels!;
            DataManager.SaveProgress();
            // Printed only once the first save call has returned, so a harness waiting for this
            // line does not kill the process before then. The flush pushes it out even through a
            // buffering writer.
            if (n == 0)
            {
                stdout.WriteLine("ready");
                stdout.Flush();
            }
        }
        return Ok;
    }

    /// <summary>The record a soak run saves as its save number <paramref name="i"/>.</summary>
    internal static PlayerNewData SoakRecord(int i)
    {
        static bool[] One(int length, int index)
        {
            var flags = new bool[length];
            // Throws if the index is outside the array, so the record number must not be negative:
            // its remainder would be negative too.
            flags[index] = true;
            return flags;
        }
        // Colour, head and effect act as base-15 digits of the number. For 500 they are 5, 3 and 2
        // (2×225 + 3×15 + 5), the arena is 0, and starsLevels is "0000000500" followed by 50
        // sevens, 60 characters in all.
        return new PlayerNewData
        {
            money = i,
            color = One(15, i % 15),
            head = One(15, i / 15 % 15),
            effect = One(15, i / 225 % 15),
            arena = One(4, i % 4),
            stars = i % 1000,
            // The length wanders across 128 bytes, so the file's size and prefix width change.
            starsLevels = i.ToString("D10", CultureInfo.InvariantCulture) + new string('7', i % 150),
            timeLevels = StoryModeTimeCounterManager.GetTimeLevels(),
        };
    }
}
