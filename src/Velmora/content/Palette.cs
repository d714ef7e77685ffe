using Velmora.Engine.Rendering;

namespace Velmora.Content;

/// <summary>
/// The line colours: neon tones that read on the dark arenas. The first two are everyone's; the
/// rest are the shop's colours in the order of its owned-item flags (see <see cref="Cosmetics"/>).
/// </summary>
public static class Palette
{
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

    internal static Color Hex(string hex) => Theme.Hex(hex);
}
