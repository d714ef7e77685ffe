namespace Velmora.Engine.Core;

public sealed class HostOptions
{
    /// <summary>The data folder; null resolves the platform's folder (see <see cref="Storage.DataFolder"/>).</summary>
    public string? DataFolder { get; init; }
    public int? Seed { get; init; }
    public bool ConsoleLog { get; init; } = true;
    public bool FileLog { get; init; } = true;
}
