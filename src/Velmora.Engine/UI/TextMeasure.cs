namespace Velmora.Engine.UI;

/// <summary>How wide glyphs are: the window's font answers with real metrics, headless runs with a fixed advance.</summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/> at <paramref name="size"/> canvas units.</summary>
    float Advance(int codepoint, float size, bool bold);

    /// <summary>The distance between two baselines at <paramref name="size"/>.</summary>
    float LineHeight(float size);

    /// <summary>Changes whenever the metrics change (glyphs added to the font), so cached layouts are redone.</summary>
    int Version { get; }
}

/// <summary>Metrics without a font: half the size per character (a full size for wide CJK characters and symbols).</summary>
public sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    public static readonly FixedAdvanceMeasurer Instance = new();

    public float Advance(int codepoint, float size, bool bold) => size * (IsWide(codepoint) ? 1f : 0.5f);

    public float LineHeight(float size) => size * 1.2f;

    public int Version => 0;

    private static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFF60 or >= 0x1F300 and <= 0x1FAFF;
}
