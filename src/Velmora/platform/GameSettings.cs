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

    // ---- adverts ----

    /// <summary>The advertising network: "local" (videos and offerwall on this machine) or "off".</summary>
    public string Ads { get; init; } = "local";

    /// <summary>How often a video is at hand: "always", "never", or a share from 0 to 1.</summary>
    public string AdFill { get; init; } = "always";

    /// <summary>The offerwall's page, opened in the browser; with <see cref="OfferwallCreditsUrl"/>, the offerwall is on.</summary>
    public string? OfferwallUrl { get; init; }

    /// <summary>Where the player's offerwall credits are fetched from (a JSON object).</summary>
    public string? OfferwallCreditsUrl { get; init; }

    public const string DefaultAdAppKey = "6f1c9e3a";

    /// <summary>The advertising network's app key: eight lower-case hexadecimal digits.</summary>
    public string AdAppKey { get; init; } = DefaultAdAppKey;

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

    private static GameSettings WithAds(GameSettings settings, JsonElement root, string path)
    {
        if (Text(root, "ads") is { } ads) settings = settings with { Ads = ads.Trim().ToLowerInvariant() };
        // A share may be written as a number or as a text.
        if (root.TryGetProperty("adFill", out var fill) && fill.ValueKind == JsonValueKind.Number) settings = settings with { AdFill = fill.GetRawText() };
        else if (Text(root, "adFill") is { } fillText) settings = settings with { AdFill = fillText.Trim().ToLowerInvariant() };
        settings = settings with { OfferwallUrl = Text(root, "offerwallUrl"), OfferwallCreditsUrl = Text(root, "offerwallCreditsUrl") };
        if (Text(root, "adAppKey") is { } key)
        {
            if (key.Length == 8 && key.All(char.IsAsciiHexDigitLower)) settings = settings with { AdAppKey = key };
            else Log.Warning($"Settings file {path}: \"adAppKey\" must be eight lower-case hexadecimal digits, not \"{key}\"; using the built-in key.");
        }

        return settings;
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
            var root = doc.RootElement;
            if (Text(root, "storePage") is { } store) settings = settings with { StorePage = store };
            settings = settings with { Font = Text(root, "font"), FontBold = Text(root, "fontBold") };
            settings = WithAds(settings, root, path);
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} cannot be read ({e.Message}); using the defaults.");
            return new GameSettings();
        }
    }
}
