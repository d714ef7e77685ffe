namespace Velmora.Engine.UI;

/// <summary>
/// Font files the game names in its settings, for the window's text. The app's font environment
/// variables (<see cref="Core.AppIdentity.FontVariable"/>) win over them; with neither, the
/// system's sans-serif is used.
/// </summary>
public static class FontSettings
{
    public static string? Regular { get; set; }

    public static string? Bold { get; set; }
}
