using Velmora.Engine.Core;

namespace Velmora.Engine.Storage;

/// <summary>
/// The folder that holds the player's files. Chosen by, in order: an explicit path (a command-line
/// option), the app's data-folder environment variable (<see cref="AppIdentity.DataFolderVariable"/>),
/// the platform's convention. Created when missing; returned without a trailing separator. A path
/// that cannot be used is refused with a <see cref="DataFolderException"/>, never replaced by another.
/// </summary>
public static class DataFolder
{
    /// <exception cref="DataFolderException">The path is empty, names a file, or the folder cannot be created.</exception>
    public static string Resolve(AppIdentity app, string? explicitPath = null)
    {
        // An empty path given on purpose must not quietly become the player's real folder.
        if (explicitPath is not null && string.IsNullOrWhiteSpace(explicitPath))
            throw new DataFolderException(explicitPath, "an empty path names no data folder");
        var path = explicitPath
            ?? (Environment.GetEnvironmentVariable(app.DataFolderVariable) is { Length: > 0 } env ? env : PlatformDefault(app));
        try
        {
            path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException(path, $"the data folder \"{path}\" is not a usable path: {e.Message}");
        }

        if (File.Exists(path)) throw new DataFolderException(path, $"the data folder \"{path}\" is a file, not a folder");
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var reason = FileInTheWay(path) is { } file ? $"{file} is a file" : e.Message;
            throw new DataFolderException(path, $"the data folder \"{path}\" cannot be created: {reason}");
        }

        return path;
    }

    // The system only says "not found" when a parent of the folder is a file.
    private static string? FileInTheWay(string path)
    {
        for (var dir = Path.GetDirectoryName(path); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            if (File.Exists(dir)) return dir;
        return null;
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
