using Velmora.Engine.Core;

namespace Velmora.Engine.Storage;

/// <summary>
/// The folder that holds the player's files. Chosen by, in order: an explicit path (a command-line
/// option), the app's data-folder environment variable (<see cref="AppIdentity.DataFolderVariable"/>),
/// the platform's convention. Created when missing; returned without a trailing separator.
/// </summary>
public static class DataFolder
{
    public static string Resolve(AppIdentity app, string? explicitPath = null)
    {
        var path = !string.IsNullOrWhiteSpace(explicitPath) ? explicitPath
            : Environment.GetEnvironmentVariable(app.DataFolderVariable) is { Length: > 0 } env ? env
            : PlatformDefault(app);
        path = Path.GetFullPath(path);
        path = Path.TrimEndingDirectorySeparator(path);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Where the platform keeps an app's files: the roaming app data on Windows, Application
    /// Support on macOS, the XDG data folder elsewhere.</summary>
    public static string PlatformDefault(AppIdentity app)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), app.Name);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", app.Name);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, app.FileName);
    }

    /// <summary>The data folder of the host running on this thread; without one the app is unknown, so there is none.</summary>
    public static string Current =>
        Host.Current?.DataFolderPath ?? throw new InvalidOperationException("No host runs on this thread, so there is no data folder.");
}
