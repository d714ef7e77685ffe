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

    /// <summary>A .ttf or .otf file for the UI's text (and its bold face); none means the system's sans-serif.</summary>
    public string? Font { get; init; }

    public string? FontBold { get; init; }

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

    private static string? Text(JsonElement root, string key) =>
        root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(value.GetString())
            ? value.GetString()
            : null;

    public static GameSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new GameSettings();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var settings = new GameSettings();
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file holds no object");
            var root = doc.RootElement;
            if (Text(root, "storePage") is { } store) settings = settings with { StorePage = store };
            settings = settings with { Font = Text(root, "font"), FontBold = Text(root, "fontBold") };
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} cannot be read ({e.Message}); using the defaults.");
            return new GameSettings();
        }
    }
}
