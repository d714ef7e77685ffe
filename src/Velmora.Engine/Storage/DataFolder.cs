namespace Velmora.Engine.Storage;

/// <summary>
/// The folder that holds the player's files. Chosen by, in order: an explicit path
/// (the --data-dir option), the VELMORA_DATA_DIR environment variable, the platform's convention.
/// Created when missing; returned without a trailing separator.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "VELMORA_DATA_DIR";

    public static string Resolve(string? explicitPath = null)
    {
        var path = !string.IsNullOrWhiteSpace(explicitPath) ? explicitPath
            : Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } env ? env
            : PlatformDefault();
        path = Path.GetFullPath(path);
        path = Path.TrimEndingDirectorySeparator(path);
        Directory.CreateDirectory(path);
        return path;
    }

    public static string PlatformDefault()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Velmora");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Velmora");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "velmora");
    }

    /// <summary>The data folder of the host running on this thread.</summary>
    public static string Current => Core.Host.Current?.DataFolderPath ?? Resolve();
}
