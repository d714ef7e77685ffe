/*
 * Saves and loads clips as RIFF WAVE data, holding the whole file in memory either way. Writing to
 * a path hands the clip's rate and samples to the stream overload, which lays out a fixed header
 * followed by the samples. Reading walks the chunks instead of assuming that layout, and names the
 * clip after the file. Both sides hold to one sample format, so a change to the written format
 * fields needs a matching change to the check in Read.
 */
using System.Buffers.Binary;
using System.Text;

namespace Velmora.Engine.Audio;

/// <summary>Mono 16-bit PCM in a RIFF WAVE file: what any audio editor or meter opens.</summary>
public static class WavFile
{
    /// <summary>
    /// 12 bytes of RIFF header, 24 of format chunk and 8 of data chunk header.
    /// </summary>
    private const int HeaderBytes = 44;

    public static void Write(string path, AudioClip clip)
    {
        // An existing file at this path is emptied here, before any sample is written.
        using var file = File.Create(path);
        Write(file, clip.SampleRate, clip.Samples);
    }

    /// <summary>
    /// The stream stays open; closing it is up to the caller.
    /// </summary>
    public static void Write(Stream stream, int sampleRate, ReadOnlySpan<short> samples)
    {
        var data = samples.Length * 2;
        var bytes = new byte[HeaderBytes + data];
        var b = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", b);
        // The RIFF size leaves out the first 8 bytes: 3 samples give 6 data bytes, a size of 42
        // and a file of 50 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + data);
        Encoding.ASCII.GetBytes("WAVEfmt ", b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1); // one channel
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        // Bytes a second, at 2 bytes a frame; the frame size and the bits per sample follow.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        Encoding.ASCII.GetBytes("data", b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], data);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderBytes + i * 2)..], samples[i]);
        stream.Write(bytes);
    }

    /// <summary>Reads a mono 16-bit PCM file (chunks other than "fmt " and "data" are skipped).</summary>
    public static AudioClip Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
            throw new InvalidDataException("not a RIFF WAVE file");
        int rate = 0, at = 12;
        var format = false;
        // Fewer than 8 bytes left cannot hold a chunk header, so they end the walk.
        while (at + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes, at, 4);
            var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            if (length < 0 || at + 8 + length > bytes.Length) throw new InvalidDataException($"the \"{id}\" chunk runs past the end of the file");
            var body = bytes.AsSpan(at + 8, length);
            if (id == "fmt ")
            {
                if (length < 16) throw new InvalidDataException("the format chunk is too short");
                var (kind, channels, bits) = (BinaryPrimitives.ReadInt16LittleEndian(body), BinaryPrimitives.ReadInt16LittleEndian(body[2..]), BinaryPrimitives.ReadInt16LittleEndian(body[14..]));
                if (kind != 1 || channels != 1 || bits != 16) throw new InvalidDataException($"format {kind}, {channels} channel(s), {bits} bits: only mono 16-bit PCM is read");
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                format = true;
            }
            else if (id == "data")
            {
                if (!format) throw new InvalidDataException("the data chunk comes before the format chunk");
                // An odd last byte is dropped: 7 bytes give 3 samples.
                var samples = new short[length / 2];
                for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                return new AudioClip(Path.GetFileNameWithoutExtension(path), rate, samples);
            }

            // A 5-byte chunk at 12 puts the next one at 26: 8 of header, 5 of body, 1 of padding.
            at += 8 + length + (length & 1); // chunks are padded to an even length
        }

        throw new InvalidDataException("no data chunk");
    }
}
