/*
 * Runs the save command in-process with string writers in place of the console, then checks the
 * exit code, the JSON on the output and the messages on the error writer. The codes seen here are
 * 0 for a printed save, 1 for a file that is not a save, 2 for bad arguments and 3 for no file.
 * Several tests also list the folder or compare bytes afterwards, because the command only
 * inspects: unlike the game's Load, it must not restore, convert or set aside anything.
 */
using System.Text.Json;
using Velmora.Progress;

namespace Velmora.Tests.Progress;

public sealed class SaveCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so each test gets its own folder, which Dispose
    /// removes with its contents.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-save-cli", Guid.NewGuid().ToString("N"));

    public SaveCommandTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Fresh writers per call keep the output of one run out of the next when a test runs the
    /// command twice.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SaveCommand.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Sorted because Directory.GetFiles promises no order; the result can then be compared with a
    /// fixed list.
    /// </summary>
    private string[] Files() => Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void Show_prints_every_member_with_floats_in_their_shortest_form_and_changes_nothing()
    {
        File.WriteAllBytes(Path.Combine(folder, "vm_data.qo"), Fixtures.ProgressMixed);
        var (code, output, _) = Run("show", "--data-dir", folder);

        Assert.Equal(0, code);
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Equal(Path.Combine(folder, "vm_data.qo"), json.GetProperty("file").GetString());
        Assert.Equal("PlayerNewData", json.GetProperty("root").GetString());
        Assert.Equal(12345, json.GetProperty("money").GetInt32());
        Assert.Equal(Fixtures.Owned(15, 0, 2, 14), json.GetProperty("color").EnumerateArray().Select(e => e.GetBoolean()));
        Assert.Equal([true, false, true, false], json.GetProperty("arena").EnumerateArray().Select(e => e.GetBoolean()));
        Assert.Equal(17, json.GetProperty("stars").GetInt32());
        Assert.Equal("3213120300", json.GetProperty("starsLevels").GetString());
        // With the whitespace removed, the comma marks the end of the number. A float widened to
        // double would print further digits after 35.2 and not match.
        Assert.Contains("35.2,", output.Replace(" ", "").Replace("\n", ""));
        Assert.Contains("59.9996,", output.Replace(" ", "").Replace("\n", ""));
        // Short as they are, the printed numbers must parse back to exactly the same floats.
        Assert.Equal(Fixtures.ProgressMixedRecord().timeLevels, json.GetProperty("timeLevels").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(["vm_data.qo"], Files());
    }

    [Fact]
    public void Show_lists_the_local_leaderboard_best_first_and_leaves_a_damaged_one_as_it_is()
    {
        File.WriteAllBytes(Path.Combine(folder, "vm_data.qo"), Fixtures.ProgressMixed);
        string board = Path.Combine(folder, "leaderboard.json");
        // The entries are stored worst first, 10500 before 10012, so the expected order below
        // proves that the command sorts, with the lower score as the better one.
        File.WriteAllText(board, """
            {"leaderboard_speedrun": [{"score": 10500, "player": "ann", "date": "2026-03-01T10:00:00Z"},
                                      {"score": 10012, "player": "bob", "date": "2026-02-01T09:30:00Z"}]}
            """);
        var (code, output, _) = Run("show", "--data-dir", folder);
        Assert.Equal(0, code);
        var entries = JsonDocument.Parse(output).RootElement.GetProperty("leaderboard").GetProperty("leaderboard_speedrun").EnumerateArray()
            .Select(e => (e.GetProperty("score").GetInt64(), e.GetProperty("player").GetString(), e.GetProperty("date").GetString()));
        Assert.Equal([(10012L, "bob", "2026-02-01T09:30:00Z"), (10500L, "ann", "2026-03-01T10:00:00Z")], entries);

        // A broken leaderboard must not hide the save: the exit code stays 0, the leaderboard is
        // printed as an empty object, and the complaint goes to the error writer alone.
        File.WriteAllText(board, "{ damaged");
        (code, output, var error) = Run("show", "--data-dir", folder);
        Assert.Equal(0, code);
        Assert.Empty(JsonDocument.Parse(output).RootElement.GetProperty("leaderboard").EnumerateObject());
        Assert.Contains("leaderboard.json: cannot be read", error);
        Assert.Equal("{ damaged", File.ReadAllText(board));
        Assert.Equal(["leaderboard.json", "vm_data.qo"], Files());
    }

    [Fact]
    public void Show_falls_back_to_the_old_file_and_prints_its_missing_members_as_null()
    {
        // Only the old file is present, so the command has to fall back to it.
        File.WriteAllBytes(Path.Combine(folder, "data.qo"), Fixtures.OldFormat);
        var (code, output, _) = Run("show", "--data-dir", folder);

        Assert.Equal(0, code);
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Equal("PlayerData", json.GetProperty("root").GetString());
        Assert.Equal(50, json.GetProperty("money").GetInt32());
        // GetProperty throws if the name is absent, so this also shows that a member the old
        // record lacks is printed as null and not left out.
        Assert.Equal(JsonValueKind.Null, json.GetProperty("timeLevels").ValueKind);
        Assert.Equal(["data.qo"], Files());
    }

    [Fact]
    public void Check_prints_null_members_as_null()
    {
        // Goes through the real writer, so the nulls are read from file bytes; the intact head
        // array shows that its neighbours are not disturbed.
        var record = Fixtures.FirstStartRecord();
        record.arena = null;
        record.starsLevels = null;
        string file = Path.Combine(folder, "some.qo");
        File.WriteAllBytes(file, SaveFileWriter.Write(record));

        var json = JsonDocument.Parse(Run("check", file).Out).RootElement;
        Assert.Equal(JsonValueKind.Null, json.GetProperty("arena").ValueKind);
        Assert.Equal(JsonValueKind.Null, json.GetProperty("starsLevels").ValueKind);
        Assert.Equal(15, json.GetProperty("head").GetArrayLength());
    }

    /// <summary>
    /// The three cases fail at different depths: a real save that breaks off, bytes with no record
    /// structure, and a well-formed record whose class is simply not a save.
    /// </summary>
    public static TheoryData<string, byte[]> NotSaves() => new()
    {
        { "truncated", Fixtures.FirstStart[..300] },
        { "garbage", "not a save"u8.ToArray() },
        {
            "another class",
            new RecordBytes().Header().Library().Class(1, "Settings", [("money", RecordBytes.Primitive, RecordBytes.Int32)]).Int(1).End().ToArray()
        },
    };

    [Theory]
    [MemberData(nameof(NotSaves))]
    public void A_file_that_is_not_a_save_gives_one_line_on_stderr_and_exit_1(string kind, byte[] bytes)
    {
        string file = Path.Combine(folder, "vm_data.qo");
        File.WriteAllBytes(file, bytes);

        // Both ways of reaching the same file must fail alike, whether it is named directly or
        // found through its folder.
        foreach (var args in new[] { new[] { "check", file }, ["show", "--data-dir", folder] })
        {
            var (code, output, error) = Run(args);
            Assert.True(code == 1, $"{kind} {args[0]}: {code}");
            Assert.Empty(output);
            // The trailing newline is trimmed first, or the split would yield an extra empty
            // entry.
            Assert.Single(error.TrimEnd('\n').Split('\n'));
        }
        // The bad file keeps its bytes and its name, and no .corrupt copy appears beside it.
        Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.Equal(["vm_data.qo"], Files());
    }

    [Fact]
    public void No_file_exits_3_and_bad_arguments_exit_2()
    {
        // The folder is still empty here, so nothing is found, neither a new save nor an old one.
        Assert.Equal(3, Run("show", "--data-dir", folder).Code);
        Assert.Equal(3, Run("check", Path.Combine(folder, "none.qo")).Code);
        // A misspelt option and an empty argument list count as usage errors, kept apart from the
        // missing file above.
        Assert.Equal(2, Run("show", "--data-folder", folder).Code);
        Assert.Equal(2, Run().Code);
    }
}
