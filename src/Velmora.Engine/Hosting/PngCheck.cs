/*
 * Decodes just enough of a PNG to count its colours. Analyse walks the chunks, taking the size and
 * format from the header and gathering the compressed data, then inflates one row at a time, has
 * Unfilter restore it and marks each colour in a bitmap. Only the current and previous rows are
 * kept unpacked. Damage it recognises is thrown as InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Velmora.Engine.Storage;

namespace Velmora.Engine.Hosting;

/// <summary>
/// Reads an 8-bit RGB or RGBA PNG (what screenshots are) and counts its distinct colours, so CI
/// can tell a drawn window from a blank one without an image library.
/// </summary>
public static class PngCheck
{
    /// <summary>A picture with fewer distinct colours than this counts as blank.</summary>
    public const int MinColours = 8;

    /// <summary>Larger than any screenshot; a bigger file is not read.</summary>
    public const long MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>The widest and tallest picture read (a header claiming more is damage).</summary>
    public const int MaxSide = 32_768;

    /// <summary>
    /// Colours ignores alpha: pixels that differ only in transparency count once.
    /// </summary>
    public readonly record struct Result(int Width, int Height, int Colours);

    public static Result Analyse(string path)
    {
        var bytes = CappedFile.ReadAllBytes(path, MaxFileBytes, pipes: true);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var data = new MemoryStream();
        var at = 8;
        // Eight bytes are needed for a chunk's length and type.
        while (at + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            if (length < 0 || at + 12 + length > bytes.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            var body = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                if (length < 13) throw new InvalidDataException($"the picture header is {length} bytes long, not 13");
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 is the bit depth and byte 12 the interlace method; the length test above
                // makes both readable.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced pictures are read");
                channels = body[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"colour type {body[9]} is not RGB or RGBA"),
                };
            }
            else if (type == "IDAT")
            {
                // Data chunks are consecutive pieces of one zlib stream, so they are joined before
                // inflating.
                data.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }

            // Twelve covers length, type and checksum: a 13-byte header chunk at 8 puts the next
            // chunk at 33.
            at += 12 + length;
        }

        // Both sizes are still zero if no header chunk was met.
        if (width <= 0 || height <= 0) throw new InvalidDataException("no picture header");
        if (width > MaxSide || height > MaxSide)
            throw new InvalidDataException($"the picture claims {width} × {height} pixels, more than {MaxSide} on a side");
        data.Position = 0;
        using var inflate = new ZLibStream(data, CompressionMode.Decompress);
        var stride = width * channels;
        // Starts as zeros, which is what the format prescribes above the first row. The two arrays
        // swap after each row, so the restored row becomes the next one's reference.
        var previous = new byte[stride];
        var row = new byte[stride];
        // One bit per 24-bit colour: a fixed 2 MiB, however many colours the picture holds.
        var seen = new ulong[(1 << 24) / 64];
        var colours = 0;
        for (var y = 0; y < height; y++)
        {
            var filter = inflate.ReadByte();
            if (filter < 0) throw new InvalidDataException("the picture data ends early");
            inflate.ReadExactly(row);
            Unfilter(filter, row, previous, channels);
            for (var x = 0; x < stride; x += channels)
            {
                // Colour 0x000102 is 258, so it sets bit 2 of word 4.
                var c = row[x] << 16 | row[x + 1] << 8 | row[x + 2];
                var bit = 1UL << (c & 63);
                if ((seen[c >> 6] & bit) != 0) continue;
                seen[c >> 6] |= bit;
                colours++;
            }
            (previous, row) = (row, previous);
        }

        return new Result(width, height, colours);
    }

    /// <summary>
    /// Works in place from left to right: the byte one pixel back is already restored when it is
    /// read, and the row above must be restored too.
    /// </summary>
    private static void Unfilter(int filter, byte[] row, byte[] up, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            var left = i >= bpp ? row[i - bpp] : 0;
            var above = up[i];
            var corner = i >= bpp ? up[i - bpp] : 0;
            // Sums wrap at 256, so 200 + 100 gives 44; the average is taken on ints before
            // wrapping.
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + left),
                2 => (byte)(row[i] + above),
                3 => (byte)(row[i] + (left + above) / 2),
                4 => (byte)(row[i] + Paeth(left, above, corner)),
                _ => throw new InvalidDataException($"unknown row filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and 20 is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
