/*
 * Reads a font file into memory and checks its big-endian structure before the bytes go to the
 * native loader. Read folds I/O failures and failed checks into one reason text and returns the
 * bytes only when Problem finds nothing. Problem works from the outside in: header, table
 * directory, required tables, then the contents of several of them, stopping at the first fault.
 * That order matters, because the small read helpers do no length checks of their own and rely on
 * the tests made before them. No state is kept between calls.
 */
using System.Buffers.Binary;
using Velmora.Engine.Storage;

namespace Velmora.Engine.UI;

/// <summary>
/// Looks over a TrueType or OpenType file before raylib's font loader gets it: that loader trusts
/// every offset in the file, so a truncated or foreign file crashes the process where .NET cannot
/// catch it. Checked: the table directory, that every table lies inside the file, the tables the
/// loader reads (head, hhea, hmtx, maxp, a Unicode cmap, glyf with loca or CFF) and their sizes.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>Larger than the largest font families' single files.</summary>
    public const long MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>Reads and checks a font file; null (and the reason) when the window must not load it.</summary>
    public static byte[]? Read(string path, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = CappedFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? "there is no such file" : e.Message;
            return null;
        }

        // An empty reason stands for success, so every message Problem returns must be non-empty.
        problem = Problem(bytes) ?? "";
        return problem.Length == 0 ? bytes : null;
    }

    /// <summary>What is wrong with the font's bytes, or null when the loader can take them.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return $"it is {font.Length} bytes long, too short for a font";
        var version = U32(font, 0);
        if (version == Tag("ttcf")) return "it is a font collection; name a single .ttf or .otf font";
        if (version != 0x00010000 && version != Tag("true") && version != Tag("OTTO")) return "it is not a TrueType or OpenType font";
        int count = U16(font, 4);
        if (count == 0) return "its table directory is empty";
        // The header takes 12 bytes and each table record 16, so 10 tables need 172 bytes.
        if (12 + 16L * count > font.Length) return $"its table directory of {count} tables runs past the end of the file";

        var tables = new Dictionary<uint, (int Offset, int Length)>();
        for (var i = 0; i < count; i++)
        {
            var entry = 12 + 16 * i;
            var tag = U32(font, entry);
            // Held as long because two 32-bit values can wrap when added as uint: 0xFFFFFFFF plus
            // 2 would give 1. Passing the test below also proves that both fit the int casts.
            long offset = U32(font, entry + 8), length = U32(font, entry + 12);
            if (offset + length > font.Length) return $"its table \"{TagText(tag)}\" runs past the end of the file (the file is cut short?)";
            // The first record wins when a tag is repeated; later ones are still bounds-checked.
            tables.TryAdd(tag, ((int)offset, (int)length));
        }

        foreach (var name in new[] { "head", "hhea", "hmtx", "maxp", "cmap" })
            if (!tables.ContainsKey(Tag(name))) return $"it has no \"{name}\" table";
        var outlines = tables.ContainsKey(Tag("glyf")) && tables.ContainsKey(Tag("loca"));
        if (!outlines && !tables.ContainsKey(Tag("CFF "))) return "it has no glyph outlines (neither \"glyf\" with \"loca\" nor \"CFF \")";

        var head = Table(font, tables, "head");
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5) return "its \"head\" table is damaged";
        // This field sets the width of "loca" entries: 0 for 16-bit, 1 for 32-bit.
        var longOffsets = U16(head, 50) switch { 0 => false, 1 => true, _ => (bool?)null };
        if (longOffsets is null) return "its \"head\" table is damaged";

        var maxp = Table(font, tables, "maxp");
        if (maxp.Length < 6 || U16(maxp, 4) == 0) return "its \"maxp\" table counts no glyphs";
        int glyphs = U16(maxp, 4);

        var hhea = Table(font, tables, "hhea");
        if (hhea.Length < 36) return "its \"hhea\" table is damaged";
        int metrics = U16(hhea, 34);
        if (metrics == 0 || metrics > glyphs) return "its \"hhea\" table is damaged";
        // The first glyphs take 4 bytes each and the rest 2: 100 glyphs with 90 full metrics need
        // 360 + 20 = 380. The check above keeps the second term from going negative.
        if (Table(font, tables, "hmtx").Length < 4L * metrics + 2L * (glyphs - metrics)) return "its \"hmtx\" table is cut short";

        if (CharacterMapProblem(Table(font, tables, "cmap")) is { } cmap) return cmap;
        if (outlines) return GlyphIndexProblem(Table(font, tables, "loca"), Table(font, tables, "glyf").Length, glyphs, longOffsets.Value);
        return null;
    }

    private static string? CharacterMapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its \"cmap\" table is damaged";
        int count = U16(cmap, 2);
        if (4 + 8L * count > cmap.Length) return "its \"cmap\" table is damaged";
        var unicode = false;
        for (var i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + 8 * i), encoding = U16(cmap, 6 + 8 * i);
            long offset = U32(cmap, 8 + 8 * i);
            // Four bytes cover the format and the 16-bit length after it.
            if (offset + 4 > cmap.Length) return "a character map of its \"cmap\" table lies outside it";
            int format = U16(cmap, (int)offset);
            long length = format is 8 or 10 or 12 or 13
                ? (offset + 8 <= cmap.Length ? U32(cmap, (int)offset + 4) : long.MaxValue)
                : U16(cmap, (int)offset + 2);
            // Format 14 is exempt because its length is a 32-bit field at offset 2, of which the
            // 16-bit read above gets only the upper half.
            if (format != 14 && offset + length > cmap.Length) return "a character map of its \"cmap\" table runs past the table's end";
            // The loader reads the first Unicode map it meets.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) unicode = true;
        }

        return unicode ? null : "it has no Unicode character map";
    }

    private static string? GlyphIndexProblem(ReadOnlySpan<byte> loca, int glyfLength, int glyphs, bool longOffsets)
    {
        var size = longOffsets ? 4 : 2;
        // There is one entry more than there are glyphs, marking the last one's end: 100 glyphs
        // with short offsets need 202 bytes.
        if (loca.Length < (glyphs + 1L) * size) return "its \"loca\" table is cut short";
        long previous = 0;
        for (var i = 0; i <= glyphs; i++)
        {
            // Short entries store half the offset, so 300 means byte 600. Equal neighbours are
            // allowed and mean an empty glyph.
            long at = longOffsets ? U32(loca, i * 4) : U16(loca, i * 2) * 2L;
            if (at < previous || at > glyfLength) return "its \"loca\" table points outside the glyph outlines";
            previous = at;
        }

        return null;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, Dictionary<uint, (int Offset, int Length)> tables, string name)
    {
        // The lookup throws for an absent tag, so ask only for tables already found present.
        var (offset, length) = tables[Tag(name)];
        return font.Slice(offset, length);
    }

    /// <summary>
    /// Packs four characters, first one highest: "head" gives 0x68656164. A shorter string throws,
    /// hence the trailing space in "CFF ".
    /// </summary>
    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    /// <summary>
    /// Unprintable bytes become '?' to keep control characters out of the message.
    /// </summary>
    private static string TagText(uint tag) =>
        new(new[] { (char)(tag >> 24), (char)(tag >> 16 & 0xFF), (char)(tag >> 8 & 0xFF), (char)(tag & 0xFF) }.Select(c => c is >= ' ' and <= '~' ? c : '?').ToArray());

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
}
