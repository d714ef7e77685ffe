/*
 * Checks how coins, item flags, stars and level times pass between the save file and the game's
 * static state. Most tests write a file, call Load from the base class and compare the static
 * fields; others call Save and compare the bytes with a stored file. Files with odd contents are
 * built as records and passed through SaveFileWriter, so Load meets a well-formed file whose
 * values are unusual. Expected values come from Fixtures, whose records mirror the stored files.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Storage;
using Velmora.Progress;
using Velmora.Story;

namespace Velmora.Tests.Progress;

public class DataManagerTests : ProgressState
{
    [Fact]
    public void First_save_without_flags_creates_them_and_writes_the_first_start_file()
    {
        // Only the coins are set, so the flags, stars and times in the written file have to come
        // from Save itself. Comparing bytes also covers field order and encoding.
        MoneyManager.MoneyNumber = 100;
        Save();

        Assert.Equal(Fixtures.FirstStart, File.ReadAllBytes(NewFile));
        Assert.Equal(new bool[15], DataManager.colorSave);
        Assert.Equal(new bool[4], DataManager.arenaSave);
    }

    [Fact]
    public void Load_puts_every_stored_value_into_the_game()
    {
        File.WriteAllBytes(NewFile, Fixtures.ProgressMixed);
        Load();

        var expected = Fixtures.ProgressMixedRecord();
        Assert.Equal(12345, MoneyManager.MoneyNumber);
        Assert.Equal(expected.color, DataManager.colorSave);
        Assert.Equal(expected.head, DataManager.headSave);
        Assert.Equal(expected.effect, DataManager.effectSave);
        Assert.Equal(expected.arena, DataManager.arenaSave);
        Assert.Equal(17, StoryModeStarManager.Stars);
        Assert.Equal("3213120300", StoryModeStarManager._starsLevels);
        Assert.Equal(expected.timeLevels, StoryModeTimeCounterManager.GetTimeLevels());

        // Saving straight back gives the same bytes: nothing is lost on the way through.
        Save();
        Assert.Equal(Fixtures.ProgressMixed, File.ReadAllBytes(NewFile));
    }

    [Fact]
    public void Times_of_minus_one_are_stored_so_all_ten_keys_exist()
    {
        File.WriteAllBytes(NewFile, Fixtures.FirstStart);
        Load();
        for (int k = 0; k < 10; k++)
        {
            Assert.True(Preferences.HasKey("time_level_" + k), $"time_level_{k}");
            // The fallback of 0 differs from -1, so a missing key could not pass for a stored -1.
            Assert.Equal(-1f, Preferences.GetFloat("time_level_" + k, 0f));
        }
    }

    [Fact]
    public void Missing_file_logs_its_path_and_changes_nothing()
    {
        // The snapshot is taken before the load, so a load that fell back to defaults instead of
        // leaving the progress alone would show as a difference.
        SetDistinctProgress();
        string before = Snapshot();
        Load();
        Assert.Equal(before, Snapshot());
        Assert.Equal(["Load Path Not Found : " + NewFile], Errors);
    }

    /// <summary>
    /// Each row holds a name, the file's bytes and the expected flags as digits, index 0 first.
    /// Colours and heads are brought to fifteen: of heads 3, 14, 15 and 19 in an array of twenty,
    /// only 3 and 14 survive. Arenas keep their stored length, and a null arena array becomes four
    /// unowned ones. Rows that leave the arenas alone expect 1000, the default FileWith sets.
    /// </summary>
    public static TheoryData<string, byte[], string> OddStoredShapes() => new()
    {
        {
            "ten colours load into fifteen",
            FileWith(color: Fixtures.Owned(10, 0, 9)),
            "color=100000000100000 head=000000000000000 arena=1000"
        },
        {
            "twenty heads keep their first fifteen",
            FileWith(head: Fixtures.Owned(20, 3, 14, 15, 19)),
            "color=000000000000000 head=000100000000001 arena=1000"
        },
        {
            "a short arena array keeps its length",
            FileWith(arena: [false, true]),
            "color=000000000000000 head=000000000000000 arena=01"
        },
        {
            "a long arena array keeps its length",
            FileWith(arena: Fixtures.Owned(6, 5)),
            "color=000000000000000 head=000000000000000 arena=000001"
        },
        {
            "null arrays own nothing",
            FileWith(nullArrays: true),
            "color=000000000000000 head=000000000000000 arena=0000"
        },
    };

    [Theory]
    [MemberData(nameof(OddStoredShapes))]
    public void Stored_arrays_of_other_shapes_load_safely(string shape, byte[] bytes, string expected)
    {
        File.WriteAllBytes(NewFile, bytes);
        Load();
        // Turning flags into digits lets one string comparison cover three arrays, and a failure
        // shows them side by side with the row's name.
        static string F(bool[]? a) => a is null ? "null" : string.Concat(a.Select(b => b ? '1' : '0'));
        Assert.True(expected == $"color={F(DataManager.colorSave)} head={F(DataManager.headSave)} arena={F(DataManager.arenaSave)}",
            $"{shape}: got color={F(DataManager.colorSave)} head={F(DataManager.headSave)} arena={F(DataManager.arenaSave)}");
        // The effect array must come out fifteen long too, including in the row where it is stored
        // as null.
        Assert.Equal(15, DataManager.effectSave!.Length);
    }

    /// <summary>
    /// Short text is filled with zeros on the right, null and empty text become ten zeros, and
    /// eleven digits are kept whole. A character that is no digit counts as 0 in its place: "3x1"
    /// gives 3, 0, 1 and then seven zeros.
    /// </summary>
    [Theory]
    [InlineData("321", "3210000000")]
    [InlineData("", "0000000000")]
    [InlineData(null, "0000000000")]
    [InlineData("32131203001", "32131203001")]
    [InlineData("3x1", "3010000000")]
    public void Per_level_stars_are_at_least_ten_digits(string? stored, string loaded)
    {
        var record = Fixtures.FirstStartRecord();
        record.starsLevels = stored;
        File.WriteAllBytes(NewFile, SaveFileWriter.Write(record));
        Load();
        Assert.Equal(loaded, StoryModeStarManager._starsLevels);
    }

    [Fact]
    public void Short_or_unusable_times_load_as_no_time()
    {
        var record = Fixtures.FirstStartRecord();
        // Three stored times test two rules at once: NaN and infinity are replaced by -1, and the
        // seven missing positions are filled with -1 to make ten.
        record.timeLevels = [12.5f, float.NaN, float.PositiveInfinity];
        File.WriteAllBytes(NewFile, SaveFileWriter.Write(record));
        Load();
        Assert.Equal([12.5f, -1, -1, -1, -1, -1, -1, -1, -1, -1], StoryModeTimeCounterManager.GetTimeLevels());
    }

    /// <summary>
    /// The mixed file owns colours 0, 2 and 14, head 1 and arenas 0 and 2. "Color" with index 2
    /// would be owned if case were ignored, so it must answer false. Indexes 4 and 15 equal the
    /// array lengths and, like -1, must give false rather than throw.
    /// </summary>
    [Theory]
    [InlineData("color", 2, true)]
    [InlineData("color", 3, false)]
    [InlineData("head", 1, true)]
    [InlineData("effect", 0, false)]
    [InlineData("arena", 2, true)]
    [InlineData("Color", 2, false)]
    [InlineData("colour", 2, false)]
    [InlineData("", 0, false)]
    [InlineData("arena", 4, false)]
    [InlineData("color", 15, false)]
    [InlineData("head", -1, false)]
    public void Purchased_answers_only_exact_kinds_and_indexes_inside_the_array(string name, int index, bool owned)
    {
        File.WriteAllBytes(NewFile, Fixtures.ProgressMixed);
        Load();
        Assert.Equal(owned, new DataManager().Purchased(name, index));
    }

    [Fact]
    public void Purchased_before_any_load_answers_false()
    {
        // No load has filled the flags here, so the lookup has to answer without relying on one.
        Assert.False(new DataManager().Purchased("color", 0));
    }

    /// <summary>
    /// Builds a first-start file with arena 0 owned and replaces only the arrays that are passed. A
    /// null argument means "keep the default", so storing null arrays needs its own switch, which
    /// is applied last and overrides the rest.
    /// </summary>
    private static byte[] FileWith(bool[]? color = null, bool[]? head = null, bool[]? arena = null, bool nullArrays = false)
    {
        var record = Fixtures.FirstStartRecord();
        record.arena = [true, false, false, false];
        if (color is not null)
            record.color = color;
        if (head is not null)
            record.head = head;
        if (arena is not null)
            record.arena = arena;
        if (nullArrays)
            record.color = record.head = record.effect = record.arena = null;
        return SaveFileWriter.Write(record);
    }
}
