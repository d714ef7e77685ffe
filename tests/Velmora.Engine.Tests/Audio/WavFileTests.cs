/*
 * Checks that clips survive a trip through a WAV file, and that files the reader cannot handle are
 * refused with a telling message. The tests write real files into a temporary folder; the
 * malformed and unusual ones are made by writing a good file to memory and editing its bytes.
 * Those edits rely on the fixed 44-byte header that the first test pins down.
 */
using System.Buffers.Binary;
using System.Text;
using Velmora.Engine.Audio;

namespace Velmora.Engine.Tests.Audio;

public class WavFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder, and Dispose
    /// removes it with its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-wav-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, true);
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void A_clip_is_written_as_a_plain_pcm_file_and_reads_back_the_same()
    {
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234];
        var path = Path.Combine(folder, "Ping.wav");
        WavFile.Write(path, new AudioClip("Ping", 22050, samples));

        var bytes = File.ReadAllBytes(path);
        // The header is 12 bytes of RIFF, 24 of format chunk and 8 of data chunk head; six samples
        // add 12, which makes 56 bytes and a RIFF size of 48.
        Assert.Equal(44 + samples.Length * 2, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        // Format 1, one channel, the rate, bytes a second, bytes a frame, bits.
        Assert.Equal((1, 1, 22050, 44100, 2, 16), (BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)), BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)),
            BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)), BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)),
            BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)), BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34))));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));

        var back = WavFile.Read(path);
        // The bytes checked above leave no room for a name, so it has to come from the file name.
        Assert.Equal(("Ping", 22050), (back.Name, back.SampleRate));
        Assert.Equal(samples, back.Samples);
    }

    [Fact]
    public void Chunks_before_the_data_are_skipped_with_their_padding()
    {
        var plain = new MemoryStream();
        WavFile.Write(plain, 8000, [5, -5, 7]);
        var b = plain.ToArray();
        // An odd-sized "LIST" chunk between the format and the data chunks.
        byte[] list = [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0];
        // Byte 36 is where the data chunk starts. The inserted chunk declares 3 bytes but takes 4
        // with its pad; a reader that ignored the pad would look for the next chunk one byte
        // early.
        byte[] file = [.. b[..36], .. list, .. b[36..]];
        // The RIFF size has to count the 12 added bytes: 50 + 12 − 8 = 54.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        var path = Path.Combine(folder, "listed.wav");
        File.WriteAllBytes(path, file);
        Assert.Equal(new short[] { 5, -5, 7 }, WavFile.Read(path).Samples);
    }

    /// <summary>
    /// Offset 22 holds the channel count and 34 the bits per sample. Cutting two bytes leaves 6 of
    /// the 8 the data chunk declares; cutting at 36 removes that chunk whole.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Broken => new()
    {
        { "not a RIFF WAVE file", b => [.. "RIFX"u8, .. b[4..]] },
        { "only mono 16-bit PCM", b => { BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 2); return b; } },
        { "only mono 16-bit PCM", b => { BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 8); return b; } },
        { "runs past the end", b => b[..^2] },
        { "no data chunk", b => b[..36] },
        { "not a RIFF WAVE file", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_it_cannot_read_is_refused_with_the_reason(string reason, Func<byte[], byte[]> spoil)
    {
        var plain = new MemoryStream();
        WavFile.Write(plain, 8000, [1, 2, 3, 4]);
        var path = Path.Combine(folder, "broken.wav");
        // ToArray returns a fresh copy, so a spoiler may change its argument in place.
        File.WriteAllBytes(path, spoil(plain.ToArray()));
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(path));
        Assert.Contains(reason, e.Message);
    }
}
