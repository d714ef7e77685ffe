/*
 * Checks SaveFileWriter byte for byte against stored save files, then against variations of the
 * first-start record. Each variation changes one member of a record from Fixtures and looks at
 * fixed offsets in the output. Reading the bytes back through SaveFileReader shows that the two
 * classes agree on the format. The offsets hold only while the fields before them keep their
 * sizes.
 */
using Velmora.Progress;

namespace Velmora.Tests.Progress;

public class SaveFileWriterTests
{
    [Fact]
    public void First_start_record_is_the_genuine_383_byte_file()
    {
        byte[] bytes = SaveFileWriter.Write(Fixtures.FirstStartRecord());
        Assert.Equal(383, bytes.Length);
        Assert.Equal(Fixtures.FirstStart, bytes);
    }

    [Fact]
    public void Mixed_progress_record_is_the_genuine_file()
    {
        Assert.Equal(Fixtures.ProgressMixed, SaveFileWriter.Write(Fixtures.ProgressMixedRecord()));
    }

    [Fact]
    public void Old_format_record_is_the_genuine_file()
    {
        Assert.Equal(Fixtures.OldFormat, SaveFileWriter.Write(Fixtures.OldFormatRecord()));
    }

    [Fact]
    public void Null_member_is_one_byte_and_later_ids_move_down()
    {
        var record = Fixtures.FirstStartRecord();
        record.arena = null;
        byte[] bytes = SaveFileWriter.Write(record);

        // arena's MemberReference (5 bytes) becomes ObjectNull, its array record (14 bytes) goes.
        Assert.Equal(383 - 4 - 14, bytes.Length);
        // Offset 213 is where arena's reference stood. One byte now replaces five, so what follows
        // sits 4 bytes earlier.
        Assert.Equal(10, bytes[213]);
        Assert.Equal(new byte[] { 6, 6, 0, 0, 0, 10 }, bytes[218..224]); // the text takes id 6
        // The ten characters fill 224 to 233, so the next reference starts at 234.
        Assert.Equal(new byte[] { 9, 7, 0, 0, 0 }, bytes[234..239]);     // timeLevels takes id 7
        // Counted from the end: a 10-byte array header, ten 4-byte floats and one closing byte
        // make 51.
        Assert.Equal(new byte[] { 15, 7, 0, 0, 0, 10, 0, 0, 0, 11 }, bytes[^51..^41]);

        var read = SaveFileReader.Read(bytes).NewData;
        Assert.NotNull(read);
        Assert.Null(read.arena);
        Assert.Equal("0000000000", read.starsLevels);
        Assert.Equal(Fixtures.NoTimes(), read.timeLevels);
    }

    [Theory]
    [InlineData(127, new byte[] { 127 })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(300, new byte[] { 0xAC, 0x02 })]
    [InlineData(20000, new byte[] { 0xA0, 0x9C, 0x01 })]
    public void Text_length_prefix_counts_utf8_bytes_seven_bits_at_a_time(int length, byte[] prefix)
    {
        var record = Fixtures.FirstStartRecord();
        record.starsLevels = new string('7', length);
        byte[] bytes = SaveFileWriter.Write(record);

        // Low seven bits come first, with 0x80 set while more follow: 300 is 2 × 128 + 44, giving
        // 0xAC, 0x02.
        Assert.Equal(prefix, bytes[227..(227 + prefix.Length)]);
        Assert.Equal(383 - 10 + length + prefix.Length - 1, bytes.Length);
        Assert.Equal(record.starsLevels, SaveFileReader.Read(bytes).NewData?.starsLevels);
    }

    [Fact]
    public void Non_ascii_text_is_prefixed_with_its_byte_count()
    {
        var record = Fixtures.FirstStartRecord();
        record.starsLevels = "é€"; // 2 + 3 UTF-8 bytes
        byte[] bytes = SaveFileWriter.Write(record);
        Assert.Equal(5, bytes[227]);
        Assert.Equal("é€", SaveFileReader.Read(bytes).NewData?.starsLevels);
    }
}
