namespace Velmora.Engine.UI;

/// <summary>
/// Font files the game names in its settings, for the window's text. The environment variables
/// VELMORA_FONT and VELMORA_FONT_BOLD win over them; with neither, the system's sans-serif is used.
/// </summary>
public static class FontSettings
{
    public static string? Regular { get; set; }

    public static string? Bold { get; set; }
}
