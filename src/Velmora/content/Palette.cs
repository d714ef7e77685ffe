using Velmora.Engine.Rendering;

namespace Velmora.Content;

/// <summary>
/// The line colours: neon tones that read on the dark arenas. The first <see cref="FreeCount"/>
/// are everyone's; the rest are the shop's colours in the order of its owned-item flags.
/// </summary>
public static class Palette
{
    public const int FreeCount = 2;
    public const int ShopCount = 15;

    public static readonly (string Name, Color Color)[] Entries =
    [
        ("Neon Cyan", Hex("#22E4FF")),
        ("Hot Pink", Hex("#FF3D9A")),
        // shop colours, flag order
        ("Lime", Hex("#A6FF3D")),
        ("Tangerine", Hex("#FF8A1F")),
        ("Violet", Hex("#9B5CFF")),
        ("Gold", Hex("#FFD23F")),
        ("Scarlet", Hex("#FF3B4E")),
        ("Mint", Hex("#3DFFB5")),
        ("Sky", Hex("#4DA6FF")),
        ("Magenta", Hex("#F64DFF")),
        ("Coral", Hex("#FF6F61")),
        ("Aqua", Hex("#00FFD0")),
        ("Lemon", Hex("#F4FF52")),
        ("Lavender", Hex("#C8A2FF")),
        ("Frost", Hex("#EEF3FF")),
        ("Rose", Hex("#FF8FC7")),
        ("Electric Blue", Hex("#3A66FF")),
    ];

    /// <summary>The colours alone, as the duel's `colors` array.</summary>
    public static Color[] Colors() => Entries.Select(e => e.Color).ToArray();

    // ---- the interface's own tones ----
    public static readonly Color Night = Hex("#0B0D1A");
    public static readonly Color Panel = Hex("#151933F0");
    public static readonly Color PanelEdge = Hex("#2C3366");
    public static readonly Color Ink = Hex("#EEF1FF");
    public static readonly Color MutedInk = Hex("#8A93C7");
    public static readonly Color Accent = Hex("#22E4FF");
    public static readonly Color Accent2 = Hex("#FF3D9A");
    public static readonly Color Button = Hex("#262C57");
    public static readonly Color Gold = Hex("#FFD23F");

    internal static Color Hex(string hex) =>
        Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"Bad colour {hex}");
}
