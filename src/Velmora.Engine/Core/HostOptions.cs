namespace Velmora.Engine.Core;

public sealed class HostOptions
{
    /// <summary>
    /// The app's name as players see it. The window title, the data folder, the log file and the
    /// environment variables the app reads are named after it (see <see cref="AppIdentity"/>).
    /// </summary>
    public required string AppName { get; init; }

    /// <summary>The data folder; null resolves the platform's folder (see <see cref="Storage.DataFolder"/>).</summary>
    public string? DataFolder { get; init; }
    public int? Seed { get; init; }
    public bool ConsoleLog { get; init; } = true;
    public bool FileLog { get; init; } = true;
}
