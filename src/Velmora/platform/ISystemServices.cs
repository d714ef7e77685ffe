namespace Velmora.Platform;

/// <summary>What the game asks of the operating system: links, the clipboard, its version, the screen.</summary>
public interface ISystemServices
{
    /// <summary>Opens an address in the browser, mail program or store app. False (with a log line) when it is refused or fails.</summary>
    bool OpenUrl(string url);

    /// <summary>Replaces the clipboard's content with <paramref name="text"/>.</summary>
    void SetClipboardText(string text);

    /// <summary>The app's version, e.g. "0.1.0".</summary>
    string AppVersion { get; }

    /// <summary>Asks the system not to dim or lock the screen while the game runs (where it can).</summary>
    void KeepScreenAwake(bool awake);
}
