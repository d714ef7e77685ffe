/*
 * Builds a minimal TrueType font in memory, damages it in one way per case, and checks that
 * FontFileCheck.Problem names the fault. TinyFont assembles the tables and the directory; a damage
 * callback edits tables before they are written, while Patched and slicing spoil the finished
 * bytes. A second test puts unusable paths in the font environment variable and checks that
 * UiFonts.FindFontFile passes them over with a single warning.
 */
using System.Buffers.Binary;
using System.Text;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

/// <summary>Font files are looked over before the window's font loader, which crashes on a damaged one.</summary>
public class FontFileTests
{
    /// <summary>A TrueType font of two empty glyphs ('A' is glyph 1), laid out as a font tool would.</summary>
    private static byte[] TinyFont(Action<Dictionary<string, byte[]>>? damage = null)
    {
        // Writes each value big-endian in the given number of bytes; a negative one comes out in
        // two's complement, so -0x40 in 2 bytes is FF C0. An int shift count wraps at 32, so a
        // field wider than 4 bytes must hold 0.
        static byte[] Be(params (int Value, int Size)[] fields)
        {
            var bytes = new List<byte>();
            foreach (var (value, size) in fields)
                for (var i = size - 1; i >= 0; i--) bytes.Add((byte)(value >> (8 * i)));
            return bytes.ToArray();
        }

        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        var hhea = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(hhea, 0x00010000);
        // Two metrics of 4 bytes each are promised here, so "hmtx" needs 8 bytes; the case that
        // keeps 4 is cut short.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 2);
        // The map adds a delta to the character code: 0x41 - 0x40 = 1 for 'A', and 0xFFFF + 1
        // wraps to glyph 0. With zeros at the end of "head", "loca" holds 16-bit offsets stored
        // halved, so setting its third entry to 50 means byte 100, past the 4 bytes of "glyf".
        var tables = new Dictionary<string, byte[]>
        {
            // One Unicode map (Windows, BMP) of format 4: 'A' → glyph 1, then the closing segment.
            ["cmap"] = Be((0, 2), (1, 2), (3, 2), (1, 2), (12, 4),
                (4, 2), (32, 2), (0, 2), (4, 2), (4, 2), (1, 2), (0, 2), (0x41, 2), (0xFFFF, 2), (0, 2), (0x41, 2), (0xFFFF, 2), (-0x40, 2), (1, 2), (0, 2), (0, 2)),
            ["glyf"] = new byte[4],
            ["head"] = head,
            ["hhea"] = hhea,
            ["hmtx"] = Be((500, 2), (0, 2), (600, 2), (0, 2)),
            ["loca"] = Be((0, 2), (0, 2), (0, 2), (0, 2)),
            ["maxp"] = Be((0x00005000, 4), (2, 2), (0, 2)),
        };
        // Runs before the directory is written, so removed, renamed or shortened tables still get
        // a matching count, offset and length, and the table itself is the one thing wrong.
        damage?.Invoke(tables);

        var font = new MemoryStream();
        font.Write(Be((0x00010000, 4), (tables.Count, 2), (0, 6)));
        // Bodies start after the 12-byte header and 16 bytes per table: 12 + 16 × 7 = 124. The
        // 40-byte cut therefore ends inside the directory.
        var offset = 12 + 16 * tables.Count;
        // This loop and the one that writes the bodies must go in the same order, or the offsets
        // point at the wrong tables.
        foreach (var (tag, body) in tables.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            font.Write(Encoding.ASCII.GetBytes(tag));
            font.Write(Be((0, 4), (offset, 4), (body.Length, 4)));
            // Rounds up to a multiple of 4, so the 54 bytes of "head" take 56; the directory keeps
            // the unpadded length, and the body loop adds the same padding.
            offset += (body.Length + 3) & ~3;
        }

        foreach (var (_, body) in tables.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            font.Write(body);
            font.Write(new byte[((body.Length + 3) & ~3) - body.Length]);
        }

        return font.ToArray();
    }

    private static byte[] Patched(byte[] font, int at, params byte[] bytes)
    {
        // Works on a copy because Whole is shared by the cases.
        var copy = (byte[])font.Clone();
        bytes.CopyTo(copy, at);
        return copy;
    }

    private static readonly byte[] Whole = TinyFont();

    public static TheoryData<string, byte[], string?> Fonts() => new()
    {
        { "a whole font", Whole, null },
        { "an empty file", [], "0 bytes long" },
        { "a text file", "<html>not a font</html>"u8.ToArray(), "not a TrueType or OpenType font" },
        { "a collection", Patched(Whole, 0, (byte)'t', (byte)'t', (byte)'c', (byte)'f'), "font collection" },
        { "cut in the table directory", Whole[..40], "table directory of 7 tables runs past the end" },
        { "cut in the last table", Whole[..^8], "runs past the end of the file" },
        { "a table offset past the end", Patched(Whole, 12 + 8, 0x7F, 0, 0, 0), "table \"cmap\" runs past the end" },
        { "a damaged head", TinyFont(t => t["head"][12] = 0), "\"head\" table is damaged" },
        { "no character map", TinyFont(t => { t["cmaq"] = t["cmap"]; t.Remove("cmap"); }), "no \"cmap\" table" },
        { "no Unicode character map", TinyFont(t => t["cmap"][5] = 1), "no Unicode character map" },
        { "a character map past its table", TinyFont(t => t["cmap"][11] = 200), "outside it" },
        { "no outlines", TinyFont(t => t.Remove("glyf")), "no glyph outlines" },
        { "no glyphs", TinyFont(t => t["maxp"][5] = 0), "counts no glyphs" },
        { "metrics cut short", TinyFont(t => t["hmtx"] = t["hmtx"][..4]), "\"hmtx\" table is cut short" },
        { "an outline index past the outlines", TinyFont(t => t["loca"][5] = 50), "points outside the glyph outlines" },
    };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void A_damaged_font_is_named_with_what_is_wrong_before_the_loader_sees_it(string name, byte[] font, string? problem)
    {
        var found = FontFileCheck.Problem(font);
        // A null problem means the font must be accepted; otherwise the answer must contain the
        // given words, and a null answer fails too.
        if (problem is null) Assert.True(found is null, $"{name}: {found}");
        else Assert.True(found?.Contains(problem, StringComparison.Ordinal) == true, $"{name}: {found ?? "accepted"}");
    }

    [Theory]
    [InlineData("cut.ttf", "its table directory of 7 tables runs past the end of the file")]
    [InlineData("missing.ttf", "there is no such file")]
    [InlineData("font.woff", "it is not a .ttf or .otf file")]
    [InlineData("folder.ttf", "it is a folder, not a file")]
    public void A_chosen_font_that_cannot_be_used_is_passed_over_with_one_warning(string file, string problem)
    {
        // A name of its own, so the variable cannot reach a host of another test.
        var app = new AppIdentity("Fonts " + Guid.NewGuid().ToString("N")[..8]);
        var folder = TestHost.NewDataFolder();
        var path = Path.Combine(folder, file);
        if (file == "cut.ttf") File.WriteAllBytes(path, Whole[..40]);
        // The content is a whole font, so the extension alone can be the reason for refusal.
        // Nothing is created for "missing.ttf".
        if (file == "font.woff") File.WriteAllBytes(path, Whole);
        if (file == "folder.ttf") Directory.CreateDirectory(path);
        Environment.SetEnvironmentVariable(app.FontVariable(bold: false), path);
        try
        {
            var log = new Logger();
            var lines = new MemoryLogSink();
            log.AddSink(lines);
            var found = UiFonts.FindFontFile(bold: false, log, app);

            Assert.NotEqual(path, found);
            var warning = Assert.Single(lines.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains($"Font file \"{path}\" from {app.FontVariable(bold: false)} cannot be used: {problem}", warning.Message);
        }
        finally
        {
            // Setting null removes the variable, which would otherwise outlive the test in this
            // process.
            Environment.SetEnvironmentVariable(app.FontVariable(bold: false), null);
        }
    }
}
