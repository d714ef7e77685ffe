using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine.Core;

namespace Velmora.Platform;

/// <summary>
/// The services on this machine. Links go to the platform's opener (xdg-open, open, or the Windows
/// shell) as a single argument, never through a command interpreter, and only for web and mail
/// addresses (a desktop has no app store to hand a store address to), trimmed of surrounding space. Without a window (tests, automation) nothing leaves the process: links and
/// clipboard texts are logged and kept in <see cref="OpenedUrls"/> and <see cref="ClipboardText"/>.
/// </summary>
public sealed partial class LocalSystemServices : ISystemServices
{
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    /// <summary>Addresses opened (or, without a window, that would have been).</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>The last text put into the clipboard.</summary>
    public string? ClipboardText { get; private set; }

    public string AppVersion { get; } = ReadVersion();

    /// <summary>True when a link passes the scheme check: absolute, one of the allowed schemes, no control characters.</summary>
    public static bool IsAllowed(string url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl))
        {
            reason = "it is empty or holds control characters";
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute address";
            return false;
        }

        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            reason = $"the scheme \"{uri.Scheme}\" is not one of {string.Join(", ", AllowedSchemes)}";
            return false;
        }

        if (uri.Scheme.StartsWith("http", StringComparison.OrdinalIgnoreCase) && string.IsNullOrEmpty(uri.Host))
        {
            reason = "it names no host";
            return false;
        }

        return true;
    }

    public bool OpenUrl(string url)
    {
        // The check and the opener must see the same text: a leading space would reach the opener as a file name.
        url = (url ?? "").Trim();
        if (!IsAllowed(url, out var reason))
        {
            Log.Error($"Link \"{url}\" not opened: {reason}.");
            return false;
        }

        OpenedUrls.Add(url);
        if (Host.Current is not { HasWindow: true })
        {
            Log.Info($"No window: link {url} not opened.");
            return true;
        }

        try
        {
            var start = Opener(url);
            using var process = Process.Start(start);
            Log.Info($"Opened {url}");
            return process is not null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Link {url} could not be opened: {e.Message}");
            return false;
        }
    }

    private static ProcessStartInfo Opener(string url)
    {
        // The address is handed over as one argument (or, on Windows, as the document to open),
        // so nothing in it is ever read by a shell.
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }

    public void SetClipboardText(string text)
    {
        ClipboardText = text;
        if (Host.Current is { HasWindow: true }) Raylib.SetClipboardText(text);
        else Log.Info("No window: clipboard text kept in the game only.");
    }

    public void KeepScreenAwake(bool awake)
    {
        if (OperatingSystem.IsWindows())
        {
            const uint continuous = 0x80000000, systemRequired = 0x1, displayRequired = 0x2;
            SetThreadExecutionState(awake ? continuous | systemRequired | displayRequired : continuous);
            return;
        }

        // The window library has no call for it, and the desktops' own ways need a session bus.
        if (awake) Log.Info("Keeping the screen awake is not supported on this platform; the system's own screen saver settings apply.");
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);

    private static string ReadVersion()
    {
        var version = typeof(LocalSystemServices).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = version.IndexOf('+'); // the build adds "+commit"
        return plus > 0 ? version[..plus] : version;
    }
}
