/*
 * Checks that preferences survive being written and read again, including from damaged files, with
 * a blocked disk path and when changed in the middle of a frame. Most tests open a TestHost on a
 * folder, change values, close it, and open a second host on the same folder, so that what is read
 * comes from the file and not from memory. Problems are judged by the entries in the host's memory
 * log.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_round_trip_through_the_file_exactly()
    {
        var folder = TestHost.NewDataFolder();
        // Covers values that a decimal text could round or fail to hold, such as a third, NaN,
        // infinity and negative zero.
        float[] floats = [35.2f, 83.456f, -1f, float.Epsilon, float.MaxValue, 1f / 3f, float.NaN, float.NegativeInfinity, -0f];
        using (var host = new TestHost(folder))
        {
            for (var i = 0; i < floats.Length; i++) host.Preferences.SetFloat($"f{i}", floats[i]);
            host.Preferences.SetInt("int", int.MinValue);
            host.Preferences.SetString("text", "Ä é ✓ \"quoted\" \n line");
            host.Preferences.SetInt("gone", 1);
            host.Preferences.DeleteKey("gone");
        }

        using var again = new TestHost(folder);
        var p = again.Preferences;
        // Bits are compared because 0 and -0 are equal as floats, so a lost sign would go
        // unnoticed. The default of 99 gives away a missing key.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(p.GetFloat($"f{i}", 99)));
        Assert.Equal(int.MinValue, p.GetInt("int"));
        Assert.Equal("Ä é ✓ \"quoted\" \n line", p.GetString("text"));
        Assert.False(p.HasKey("gone"));
        Assert.Equal(7, p.GetInt("gone", 7));
        // Saving goes through a temporary file beside the real one, which must not be left behind.
        Assert.False(File.Exists(p.FilePath + ".tmp"));
    }

    [Fact]
    public void Reading_a_key_as_another_type_answers_the_default()
    {
        using var host = new TestHost();
        var p = host.Preferences;
        p.SetInt("n", 5);
        p.SetString("s", "5");
        // Nothing is converted between types: the whole number 5 is not read as a float, nor the
        // text "5" as a number. The key still counts as present.
        Assert.Equal(-1f, p.GetFloat("n", -1f));
        Assert.Equal("dflt", p.GetString("n", "dflt"));
        Assert.Equal(3, p.GetInt("s", 3));
        Assert.True(p.HasKey("n"));
    }

    /// <summary>
    /// What a hostile preferences file holds, and what the store makes of it: the values of "a"
    /// (a whole number) and "b" (a text) it could still read, whether the whole file had to be set
    /// aside, and what the log says about it.
    /// </summary>
    private sealed record Hostile(Action<string> Make, int? A, string? B, bool WholeFileAside, string Logged);

    /// <summary>
    /// Returns the action without running it, so a row touches the disk only when its test calls
    /// Make with a path.
    /// </summary>
    private static Action<string> Text(string json) => path => File.WriteAllText(path, json);

    /// <summary>
    /// A null for A or B means the key must be absent, and an empty Logged means no complaint at
    /// all. A file unreadable as a whole is set aside with an error; a single bad entry costs only
    /// itself and a warning. Of a repeated key the first value stays, so "a" is 1 and not 2.
    /// </summary>
    private static readonly Dictionary<string, Hostile> HostileCases = new()
    {
        ["not JSON"] = new(Text("{ not json"), null, null, true, "cannot be read"),
        ["an array"] = new(Text("[1, 2, 3]"), null, null, true, "does not hold an object"),
        ["empty"] = new(Text(""), null, null, true, "cannot be read"),
        ["nesting past any entry"] = new(Text("{\"a\": " + new string('[', 300) + new string(']', 300) + "}"), null, null, true, "cannot be read"),
        ["a bare number for an entry"] = new(Text("{\"k\": 5, \"b\": {\"text\": \"x\"}}"), null, "x", false, "\"k\" is not an entry"),
        ["a text where a number belongs"] = new(Text("{\"k\": {\"int\": \"five\"}, \"a\": {\"int\": 4}}"), 4, null, false, "\"k\" holds"),
        ["float bits that are not a whole number"] = new(Text("{\"f\": {\"float\": 1.5}, \"a\": {\"int\": 4}}"), 4, null, false, "\"f\" holds"),
        ["an entry with no value"] = new(Text("{\"k\": {\"colour\": 1}, \"b\": {\"text\": \"x\"}}"), null, "x", false, "\"k\" has no value"),
        ["a repeated key"] = new(Text("{\"a\": {\"int\": 1}, \"b\": {\"text\": \"x\"}, \"a\": {\"int\": 2}}"), 1, "x", false, "\"a\" is repeated"),
        ["a byte-order mark"] = new(path => File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"a\": {\"int\": 1}, \"b\": {\"text\": \"x\"}}"u8]), 1, "x", false, ""),
        ["a trailing comma"] = new(Text("{\"a\": {\"int\": 1}, \"b\": {\"text\": \"x\"},}"), 1, "x", false, ""),
        ["a named pipe"] = new(HostileFiles.Pipe, null, null, true, "it is a named pipe, not a file"),
        ["a link to an endless device"] = new(HostileFiles.Endless, null, null, true, "it is a character device, not a file"),
        ["a huge file"] = new(path => HostileFiles.Huge(path), null, null, true, "it is larger than 4 MiB"),
        ["a folder"] = new(path => Directory.CreateDirectory(path), null, null, true, "it is a folder, not a file"),
    };

    public static TheoryData<string> HostileFileCases() => new(HostileCases.Keys);

    [Theory]
    [MemberData(nameof(HostileFileCases))]
    public void A_hostile_file_gives_what_can_be_read_keeps_the_original_and_never_throws(string name)
    {
        var hostile = HostileCases[name];
        var folder = TestHost.NewDataFolder();
        var path = Path.Combine(folder, PreferenceStore.FileName);
        hostile.Make(path);
        // The kind of file is tested first, because reading a pipe could block and an endless
        // device would never finish. Large files are left out as well, and null then skips the
        // comparison of contents further down.
        var original = CappedFile.NotAFile(path) is null && new FileInfo(path).Length < 1024 ? File.ReadAllBytes(path) : null;

        using (var host = new TestHost(folder))
        {
            var p = host.Preferences;
            // Asking HasKey first tells an absent key, which gives null, from one that is present
            // but answers the default of -99.
            Assert.True(hostile.A == (p.HasKey("a") ? p.GetInt("a", -99) : null), $"{name}: a");
            Assert.True(hostile.B == (p.HasKey("b") ? p.GetString("b", "-") : null), $"{name}: b");
            var problems = host.MemoryLog.Entries.Where(e => e.Level != LogLevel.Information).ToList();
            if (hostile.Logged == "")
            {
                Assert.Empty(problems);
            }
            else
            {
                // Exactly one entry above information level is allowed, so one problem must not be
                // reported twice.
                var line = Assert.Single(problems);
                Assert.True(line.Message.Contains(hostile.Logged, StringComparison.Ordinal), $"{name}: {line.Message}");
                Assert.Equal(hostile.WholeFileAside ? LogLevel.Error : LogLevel.Warning, line.Level);
                Assert.Contains(path, line.Message);
            }

            // At this point only a file that failed as a whole has been moved aside. For a file
            // with one bad entry the copy must not exist yet, but it must by the time the host has
            // closed after the write below.
            Assert.Equal(hostile.WholeFileAside, CappedFile.AnythingAt(path + ".corrupt"));
            p.SetInt("k", 1); // and it writes a good file again
        }

        // Nothing the player had is lost: the file as it was stands beside the new one.
        if (hostile.Logged != "")
        {
            Assert.True(CappedFile.AnythingAt(path + ".corrupt"), name);
            // The copy must match byte for byte, including the entries that could not be read.
            if (original is not null) Assert.Equal(original, File.ReadAllBytes(path + ".corrupt"));
        }

        // Reading the rewritten file must raise no complaint, and a value of "a" that was saved
        // from the damaged file must still be there beside the new "k".
        using var again = new TestHost(folder);
        Assert.Equal(1, again.Preferences.GetInt("k"));
        Assert.Equal(hostile.A ?? -99, again.Preferences.GetInt("a", -99));
        Assert.DoesNotContain(again.MemoryLog.Entries, e => e.Level != LogLevel.Information);
    }

    [Fact]
    public void Preferences_that_cannot_be_written_are_said_once_kept_and_written_once_they_can()
    {
        var folder = TestHost.NewDataFolder();
        // A folder under the name of the temporary file makes each save fail while the preferences
        // file itself stays untouched.
        var blocked = Directory.CreateDirectory(Path.Combine(folder, PreferenceStore.FileName + ".tmp")).FullName;
        using (var host = new TestHost(folder))
        {
            var p = host.Preferences;
            // Five failed saves must leave one error, not five, and the value in memory still
            // follows each change up to 4.
            for (var i = 0; i < 5; i++) p.SetInt("n", i);
            Assert.Equal(4, p.GetInt("n"));
            var error = Assert.Single(host.MemoryLog.Entries, e => e.Level == LogLevel.Error);
            Assert.Contains($"Preferences could not be written to {p.FilePath}", error.Message);

            Directory.Delete(blocked);
            // The next change after the obstacle is gone is saved at once, and the log says that
            // writing works again.
            p.SetInt("n", 5);
            Assert.True(host.MemoryLog.Contains("written to " + p.FilePath + " again"));
        }

        using var again = new TestHost(folder);
        Assert.Equal(5, again.Preferences.GetInt("n"));
    }

    /// <summary>Sets a preference in the hook it is told to, once.</summary>
    private sealed class Setter : Behaviour
    {
        public string Hook = "";
        public int Times;

        /// <summary>
        /// Does nothing until both Hook and Times are set. It writes 1 up to Times, so the last
        /// value equals Times, and then clears Times, since the hook comes round again in later
        /// frames.
        /// </summary>
        private void Set(string hook)
        {
            if (hook != Hook || Times == 0) return;
            for (var i = 1; i <= Times; i++) Host.Preferences.SetInt("n", i);
            Times = 0;
        }

        protected internal override void FixedUpdate() => Set("fixed");
        protected internal override void Update() => Set("update");
        protected internal override void LateUpdate() => Set("late");
    }

    /// <summary>Changes made in a frame's hooks wait for its end, then the file holds the last of them; changes between frames are written at once.</summary>
    [Theory]
    [InlineData("fixed")]
    [InlineData("update")]
    [InlineData("late")]
    [InlineData("between frames")]
    public void Changes_are_in_the_file_when_the_frame_that_made_them_ends(string hook)
    {
        Setter? setter = null;
        using var host = new TestHost(("A", _ => setter = new SceneObject("setter").AddComponent<Setter>()));
        host.FramesPerSecond = 50;
        host.Start(0);
        // One frame passes while Times is still 0, so the setter is already running before it is
        // given work.
        host.Advance();
        setter!.Hook = hook;
        setter.Times = 3;
        // This name matches no hook, so the setter stays idle and the changes are made here, with
        // no frame advanced afterwards to save them.
        if (hook == "between frames") host.With(() => { for (var i = 1; i <= 3; i++) host.Preferences.SetInt("n", i); });
        else host.Advance();
        // A second store reads the file while the host is still open, so neither the host's memory
        // nor a save on closing can supply the 3.
        Assert.Equal(3, new PreferenceStore(host.Preferences.FilePath).GetInt("n"));
    }
}
