/*
 * Feeds damaged, foreign and outdated save files to the game's load and checks that the progress
 * in memory stays as it was. Bytes come from patching or cutting a good fixture, or from
 * RecordBytes, which builds a record piece by piece. Each test sets distinct progress, takes a
 * snapshot, writes the bytes to NewFile, calls Load and compares snapshots. What happens to the
 * file depends on the damage: unreadable ones are moved to ".corrupt", while a well-formed record
 * of another class stays until the next save.
 */
using System.Text;
using Velmora.Progress;

namespace Velmora.Tests.Progress;

/// <summary>Damaged files never throw out of a load and never change the progress.</summary>
public class BrokenSaveFileTests : ProgressState
{
    private static readonly RecordBytes.NewMembersView M = new();

    /// <summary>
    /// Overwrites bytes in a clone, so the shared fixture stays intact for the other cases. The
    /// length does not change, and the patch must fit inside the source or CopyTo throws.
    /// </summary>
    private static byte[] Patched(byte[] source, int offset, params byte[] bytes)
    {
        var copy = (byte[])source.Clone();
        bytes.CopyTo(copy, offset);
        return copy;
    }

    /// <summary>
    /// Replaces four bytes of the first-start fixture, in the byte order of the machine; offset 199
    /// with value 99 changes bytes 199 to 202.
    /// </summary>
    private static byte[] Int32At(int offset, int value) => Patched(Fixtures.FirstStart, offset, BitConverter.GetBytes(value));

    /// <summary>The usual new record, with the members after the class header supplied by the case.</summary>
    private static byte[] NewRecord(Func<RecordBytes, RecordBytes> members, (string, byte, byte)[]? layout = null) =>
        members(new RecordBytes().Header().Library().Class(1, "PlayerNewData", layout ?? RecordBytes.NewMembers)).ToArray();

    /// <summary>
    /// Writes the arrays that the record's members point to by id. Id 7 is left out because it
    /// belongs to the text, which is written in place among the members.
    /// </summary>
    private static RecordBytes Arrays(RecordBytes r) =>
        r.Bools(3, new bool[15]).Bools(4, new bool[15]).Bools(5, new bool[15]).Bools(6, new bool[4]).Floats(8, Fixtures.NoTimes());

    public static TheoryData<string, byte[]> Unreadable()
    {
        // The offsets fit the layout of Fixtures.FirstStart and must be worked out again if that
        // fixture changes. The text length is stored seven bits to a byte, low bits first: FF FF
        // FF FF 07 gives 28 one-bits and three more, 2,147,483,647, far beyond the file. The next
        // case goes on to a sixth byte, where a 32-bit length takes at most five.
        var data = new TheoryData<string, byte[]>
        {
            { "empty file", [] },
            { "text file", Encoding.UTF8.GetBytes("money=100\nstars=0\n") },
            { "random bytes", RandomBytes(383) },
            { "header only", Fixtures.FirstStart[..17] },
            { "unknown record type for the root", Patched(Fixtures.FirstStart, 93, 0x33) },
            { "unknown record type for a member", Patched(Fixtures.FirstStart, 198, 0x40) },
            { "unknown member kind", Patched(Fixtures.FirstStart, 176, 0x2A) },
            { "unknown primitive type", Patched(Fixtures.FirstStart, 184, 0x7F) },
            { "array length beyond the file", Int32At(248, int.MaxValue) },
            { "negative array length", Int32At(248, -1) },
            { "member count beyond the file", Int32At(112, 1_000_000) },
            { "negative member count", Int32At(112, -3) },
            { "root id of nothing", Int32At(1, 50) },
            { "reference to a missing id", Int32At(199, 99) },
            { "reference back to the record itself", Int32At(199, 1) },
            { "flags referring to the text", Int32At(199, 7) },
            { "flags referring to the times", Int32At(199, 8) },
            { "two arrays with one id", Int32At(0x10D, 3) },
            {
                "text length prefix of 2 GB",
                NewRecord(r => Arrays(r.Int(1).Ref(3).Ref(4).Ref(5).Ref(6).Int(0).Raw(6, 7, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07).Ref(8)).End())
            },
            {
                "text length prefix of more than five bytes",
                NewRecord(r => Arrays(r.Int(1).Ref(3).Ref(4).Ref(5).Ref(6).Int(0).Raw(6, 7, 0, 0, 0, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01).Ref(8)).End())
            },
            { "text referring to an array", NewRecord(r => Arrays(r.Int(1).Ref(3).Ref(4).Ref(5).Ref(6).Int(0).Ref(3).Ref(8)).End()) },
            {
                "a member missing",
                NewRecord(r => Arrays(r.Int(1).Ref(3).Ref(4).Ref(5).Ref(6).Text(7, "0000000000").Ref(8)).End(),
                    [M.Money, M.Color, M.Head, M.Effect, M.Arena, M.Levels, M.Times])
            },
            {
                "coins stored as a float",
                NewRecord(r => Arrays(r.Raw(BitConverter.GetBytes(100f)).Ref(3).Ref(4).Ref(5).Ref(6).Int(0).Text(7, "0000000000").Ref(8)).End(),
                    [("money", RecordBytes.Primitive, RecordBytes.Single), M.Color, M.Head, M.Effect, M.Arena, M.Stars, M.Levels, M.Times])
            },
            {
                "times stored as whole numbers",
                NewRecord(r => r.Int(1).Ref(3).Ref(4).Ref(5).Ref(6).Int(0).Text(7, "0000000000").Ref(8)
                    .Bools(3, new bool[15]).Bools(4, new bool[15]).Bools(5, new bool[15]).Bools(6, new bool[4]).Ints(8, new int[10]).End())
            },
            {
                "root is an array",
                new RecordBytes().Header(3).Bools(3, true, false).End().ToArray()
            },
        };
        // Cuts at different depths, from the first byte to near the end, so that running out of
        // data is met in different parts of the record. Each length must be shorter than the
        // fixture, or the case would be a good file.
        foreach (int cut in new[] { 1, 5, 18, 60, 93, 116, 190, 196, 200, 222, 233, 260, 340, 382 })
            data.Add($"cut to {cut} bytes", Fixtures.FirstStart[..cut]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_file_changes_nothing_and_is_set_aside(string damage, byte[] bytes)
    {
        // Asks the reader first, so a case that has become readable fails here and not in a less
        // clear way below.
        Assert.NotEqual(SaveReadStatus.Parsed, SaveFileReader.Read(bytes).Status);
        // Distinct values matter: with the defaults in place, a load that wrongly reset the
        // progress could pass unnoticed.
        SetDistinctProgress();
        string before = Snapshot();
        File.WriteAllBytes(NewFile, bytes);

        Load();

        // Compared through Assert.True so that the failure message names the kind of damage.
        Assert.True(before == Snapshot(), damage);
        // The only file left is the renamed one, so the bad save is not met again at the next
        // load.
        Assert.Equal(["vm_data.qo.corrupt"], FilesInFolder());
        Assert.Equal(bytes, File.ReadAllBytes(NewFile + ".corrupt"));
        Assert.Contains(Errors, e => e.Contains("cannot be read"));
    }

    [Fact]
    public void Other_root_class_is_ignored_quietly_and_kept()
    {
        // A well-formed record whose class name differs only at its end, so it is the name that
        // rules it out.
        byte[] other = new RecordBytes().Header().Library()
            .Class(1, "PlayerNewDatum", RecordBytes.NewMembers).Int(1).Null().Null().Null().Null().Int(2).Null().Null().End().ToArray();
        SetDistinctProgress();
        string before = Snapshot();
        File.WriteAllBytes(NewFile, other);
        // A good backup lies beside it; the unchanged snapshot shows that Load does not turn to
        // the backup in this case.
        File.WriteAllBytes(NewFile + ".bak", Fixtures.ProgressMixed);

        Load();

        Assert.Equal(before, Snapshot());
        // Unlike an unreadable file, this one gives no log line and is not moved by the load.
        Assert.Empty(Logged);
        Assert.Equal(other, File.ReadAllBytes(NewFile));

        // Not ours to destroy: the next save keeps it beside the new file.
        Save();
        Assert.Equal(other, File.ReadAllBytes(NewFile + ".corrupt"));
        // The save wrote the progress in memory, whose money is 4242; an unreadable file would
        // give null here and fail.
        Assert.Equal(4242, SaveFileReader.ReadFile(NewFile).NewData?.money);
    }

    [Fact]
    public void Old_record_under_the_new_name_does_not_count()
    {
        SetDistinctProgress();
        string before = Snapshot();
        // The content is in the old format but lies under the new file's name; only the progress
        // is checked, not the log or the file.
        File.WriteAllBytes(NewFile, Fixtures.OldFormat);
        Load();
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        new Random(5).NextBytes(bytes);
        return bytes;
    }
}
