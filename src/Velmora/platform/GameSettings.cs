using System.Text.Json;
using Velmora.Engine.Core;

namespace Velmora.Platform;

/// <summary>
/// The game's build settings, read from "settings.json" in the data folder; every value has a
/// safe default, so a missing or damaged file still gives a working game (a damaged one is logged).
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>The game's own page in the store (the rate prompt sends players there).</summary>
    public string StorePage { get; init; } = "https://store.velmora.example/app/velmora";

    private static GameSettings? current;
    private static string? currentFolder;

    static GameSettings() => AppRun.RegisterReset(() => current = null);

    /// <summary>The settings of the running host's data folder, read once per app run.</summary>
    public static GameSettings Current
    {
        get
        {
            var folder = Host.Current?.DataFolderPath ?? "";
            if (current is null || currentFolder != folder)
            {
                current = Load(folder);
                currentFolder = folder;
            }

            return current;
        }
    }

    public static GameSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new GameSettings();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var settings = new GameSettings();
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file holds no object");
            if (doc.RootElement.TryGetProperty("storePage", out var store) && store.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(store.GetString()))
                settings = settings with { StorePage = store.GetString()! };
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} cannot be read ({e.Message}); using the defaults.");
            return new GameSettings();
        }
    }
}
