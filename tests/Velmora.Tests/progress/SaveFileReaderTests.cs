/*
 * Feeds the save reader byte arrays and checks the status, root class and values it reports. Real
 * files from the fixtures cover the usual layout, while RecordBytes builds legal variants that a
 * reader tied to fixed offsets, ids or record order would get wrong. The variants all carry the
 * same values, so one test method can check them together. Further tests cover nulls, array
 * lengths, a foreign root class and a missing file.
 */
using Velmora.Progress;

namespace Velmora.Tests.Progress;

public class SaveFileReaderTests
{
    /// <summary>
    /// Lets a variation list the member descriptions by name in an order of its own.
    /// </summary>
    private static readonly RecordBytes.NewMembersView M = new();

    [Fact]
    public void Genuine_new_files_read_to_their_values()
    {
        Fixtures.AssertSame(Fixtures.FirstStartRecord(), Read(Fixtures.FirstStart));
        Fixtures.AssertSame(Fixtures.ProgressMixedRecord(), Read(Fixtures.ProgressMixed));
    }

    [Fact]
    public void Genuine_old_file_reads_as_the_old_record()
    {
        // An old file fills OldData, not NewData, so its values are checked here and not through
        // the Read helper.
        var result = SaveFileReader.Read(Fixtures.OldFormat);
        Assert.Equal(SaveReadStatus.Parsed, result.Status);
        Assert.Equal("PlayerData", result.RootClass);
        var old = result.OldData;
        Assert.NotNull(old);
        Assert.Equal(50, old.money);
        Assert.Equal(Fixtures.Owned(15, 2), old.color);
        Assert.Equal(new bool[15], old.head);
        Assert.Equal(new bool[15], old.effect);
        Assert.Equal(new bool[4], old.arena);
    }

    /// <summary>
    /// Each entry must encode money 7, stars 3, the text 1200000000, colour 1 owned, the first
    /// arena owned and no times. Values follow the order in which Class declares the members: in
    /// the reordered case the first Ref(3) is timeLevels and the Int(3) after it is stars, while
    /// Int(7) is money and the next Ref(7) is head. When adding a case, keep the values and vary
    /// only the layout.
    /// </summary>
    public static TheoryData<string, byte[]> Variations() => new()
    {
        { "renumbered ids", RecordBytes.NewFile(color: 40, head: 41, effect: 17, arena: 1000, text: 99, times: 5, root: 12) },
        { "ids out of member order", RecordBytes.NewFile(color: 8, head: 7, effect: 6, arena: 5, text: 4, times: 3) },
        {
            "arrays before they are needed in id order",
            new RecordBytes().Header().Library().Class(1, "PlayerNewData", RecordBytes.NewMembers)
                .Int(7).Ref(3).Ref(4).Ref(5).Ref(6).Int(3).Text(7, "1200000000").Ref(8)
                .Floats(8, Fixtures.NoTimes()).Bools(6, true, false, false, false).Bools(5, new bool[15])
                .Bools(4, new bool[15]).Bools(3, Fixtures.Owned(15, 1)).End().ToArray()
        },
        {
            "text as a reference to a later string record",
            new RecordBytes().Header().Library().Class(1, "PlayerNewData", RecordBytes.NewMembers)
                .Int(7).Ref(3).Ref(4).Ref(5).Ref(6).Int(3).Ref(9).Ref(8)
                .Bools(3, Fixtures.Owned(15, 1)).Bools(4, new bool[15]).Bools(5, new bool[15])
                .Bools(6, true, false, false, false).Floats(8, Fixtures.NoTimes()).Text(9, "1200000000").End().ToArray()
        },
        {
            "members in another order",
            new RecordBytes().Header().Library()
                .Class(1, "PlayerNewData", [M.Times, M.Stars, M.Arena, M.Levels, M.Effect, M.Money, M.Head, M.Color])
                .Ref(3).Int(3).Ref(4).Text(5, "1200000000").Ref(6).Int(7).Ref(7).Ref(8)
                .Floats(3, Fixtures.NoTimes()).Bools(4, true, false, false, false).Bools(6, new bool[15])
                .Bools(7, new bool[15]).Bools(8, Fixtures.Owned(15, 1)).End().ToArray()
        },
        {
            "an extra member the game does not know",
            new RecordBytes().Header().Library()
                .Class(1, "PlayerNewData", [.. RecordBytes.NewMembers, ("playCount", RecordBytes.Primitive, RecordBytes.Int32)])
                .Int(7).Ref(3).Ref(4).Ref(5).Ref(6).Int(3).Text(7, "1200000000").Ref(8).Int(77)
                .Bools(3, Fixtures.Owned(15, 1)).Bools(4, new bool[15]).Bools(5, new bool[15])
                .Bools(6, true, false, false, false).Floats(8, Fixtures.NoTimes()).End().ToArray()
        },
        {
            "text with a five-byte length prefix",
            new RecordBytes().Header().Library().Class(1, "PlayerNewData", RecordBytes.NewMembers)
                .Int(7).Ref(3).Ref(4).Ref(5).Ref(6).Int(3).Text(7, "1200000000", prefixBytes: 5).Ref(8)
                .Bools(3, Fixtures.Owned(15, 1)).Bools(4, new bool[15]).Bools(5, new bool[15])
                .Bools(6, true, false, false, false).Floats(8, Fixtures.NoTimes()).End().ToArray()
        },
    };

    [Theory]
    [MemberData(nameof(Variations))]
    public void Standard_variations_read_to_the_same_values(string variation, byte[] bytes)
    {
        var result = SaveFileReader.Read(bytes);
        // Puts the variation's name and the reader's own error into the failure message.
        Assert.True(result.Status == SaveReadStatus.Parsed, $"{variation}: {result.Error}");
        var data = result.NewData!;
        Assert.Equal(7, data.money);
        Assert.Equal(Fixtures.Owned(15, 1), data.color);
        Assert.Equal(new bool[15], data.head);
        Assert.Equal(new bool[15], data.effect);
        Assert.Equal([true, false, false, false], data.arena!);
        Assert.Equal(3, data.stars);
        Assert.Equal("1200000000", data.starsLevels);
        // Arrays are compared by content, so a reference resolved to the wrong id shows up as a
        // wrong length, type or flag.
        Assert.Equal(Fixtures.NoTimes(), data.timeLevels);
    }

    [Fact]
    public void Null_in_place_of_every_array_and_the_text_reads_as_null()
    {
        // Eight values for eight members: money, four null arrays, stars, the null text and the
        // null times. No array records follow, since nothing refers to one.
        byte[] bytes = new RecordBytes().Header().Library().Class(1, "PlayerNewData", RecordBytes.NewMembers)
            .Int(1).Null().Null().Null().Null().Int(2).Null().Null().End().ToArray();
        var data = Read(bytes);
        // Stars comes after four nulls, so reading 2 here shows that each null took up exactly one
        // member's place.
        Assert.Equal((1, 2), (data.money, data.stars));
        Assert.All(new object?[] { data.color, data.head, data.effect, data.arena, data.starsLevels, data.timeLevels }, Assert.Null);
    }

    /// <summary>
    /// The reader must go by the length stated in the record, not by the game's usual 15 or 4.
    /// Length 0 must give an empty array, which is not equal to null.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(40)]
    [InlineData(5000)]
    public void Arrays_of_any_length_read_whole(int length)
    {
        // The pattern is true at 0, 3, 6 and so on, so a shifted or shortened read does not match.
        var flags = Enumerable.Range(0, length).Select(i => i % 3 == 0).ToArray();
        // Multiples of 0.25 in this range are exact as floats, so plain equality is enough.
        var times = Enumerable.Range(0, length).Select(i => i * 0.25f).ToArray();
        byte[] bytes = new RecordBytes().Header().Library().Class(1, "PlayerNewData", RecordBytes.NewMembers)
            .Int(1).Ref(3).Ref(4).Ref(5).Ref(6).Int(2).Text(7, "0").Ref(8)
            .Bools(3, flags).Bools(4, flags).Bools(5, flags).Bools(6, flags).Floats(8, times).End().ToArray();
        var data = Read(bytes);
        Assert.Equal(flags, data.color);
        Assert.Equal(flags, data.arena);
        Assert.Equal(times, data.timeLevels);
    }

    [Fact]
    public void Root_class_decides_what_was_read()
    {
        // The bytes are well formed and even have a money member, so only the class name can lead
        // to the refusal.
        byte[] other = new RecordBytes().Header().Library()
            .Class(1, "PlayerSettings", [("money", RecordBytes.Primitive, RecordBytes.Int32)]).Int(5).End().ToArray();
        var result = SaveFileReader.Read(other);
        Assert.Equal(SaveReadStatus.OtherClass, result.Status);
        Assert.Equal("PlayerSettings", result.RootClass);
        // The class name is still reported, but no record is handed out that a caller could
        // mistake for progress.
        Assert.Null(result.Record);

        // Record exposes whichever of the two kinds was read, so its runtime type tells old from
        // new.
        Assert.IsType<PlayerData>(SaveFileReader.Read(Fixtures.OldFormat).Record);
        Assert.IsType<PlayerNewData>(SaveFileReader.Read(Fixtures.FirstStart).Record);
    }

    [Fact]
    public void Missing_file_is_reported_as_missing_not_as_damage()
    {
        // The random parent folder does not exist either, so a missing folder has to count as a
        // missing file and not as an error.
        var result = SaveFileReader.ReadFile(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "vm_data.qo"));
        Assert.Equal(SaveReadStatus.Missing, result.Status);
    }

    /// <summary>
    /// For new-format bytes only. The status is asserted first, so a failed read shows the reader's
    /// error instead of a null reference later in the test.
    /// </summary>
    private static PlayerNewData Read(byte[] bytes)
    {
        var result = SaveFileReader.Read(bytes);
        Assert.True(result.Status == SaveReadStatus.Parsed, result.Error);
        return result.NewData!;
    }
}
