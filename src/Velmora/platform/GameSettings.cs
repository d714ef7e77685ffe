using System.Text.Json;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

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

    // ---- game services ----

    public const string DefaultLeaderboardSpeedrun = "leaderboard_speedrun";

    /// <summary>The story's leaderboard: letters, digits, '_', '-' or '.', at most 64 of them.</summary>
    public string LeaderboardSpeedrun { get; init; } = DefaultLeaderboardSpeedrun;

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

    /// <summary>Far more than any settings file holds; a larger one is not read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly string[] TextKeys = ["storePage", "font", "fontBold", "ads", "adFill", "offerwallUrl", "offerwallCreditsUrl", "adAppKey", "leaderboardSpeedrun"];
    private static readonly string[] NumberKeys = ["adFill"];

    private static GameSettings WithAds(GameSettings settings, Dictionary<string, string?> texts, string path)
    {
        if (texts.GetValueOrDefault("ads") is { } ads) settings = settings with { Ads = ads.Trim().ToLowerInvariant() };
        if (texts.GetValueOrDefault("adFill") is { } fill) settings = settings with { AdFill = fill.Trim().ToLowerInvariant() };
        settings = settings with { OfferwallUrl = texts.GetValueOrDefault("offerwallUrl"), OfferwallCreditsUrl = texts.GetValueOrDefault("offerwallCreditsUrl") };
        if (texts.GetValueOrDefault("adAppKey") is { } key)
        {
            if (key.Length == 8 && key.All(char.IsAsciiHexDigitLower)) settings = settings with { AdAppKey = key };
            else Log.Warning($"Settings file {path}: \"adAppKey\" must be eight lower-case hexadecimal digits, not \"{key}\"; using the built-in key.");
        }

        return settings;
    }

    public static GameSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!CappedFile.AnythingAt(path)) return new GameSettings();
        try
        {
            var bytes = CappedFile.ReadAllBytes(path, MaxFileBytes);
            using var doc = JsonDocument.Parse(CappedFile.WithoutByteOrderMark(bytes).ToArray(),
                new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file holds no object");
            // The first value of a key counts; odd ones are named in one warning.
            var texts = new Dictionary<string, string?>();
            var odd = new List<string>();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (!TextKeys.Contains(property.Name)) continue;
                if (texts.ContainsKey(property.Name))
                {
                    odd.Add($"\"{property.Name}\" is repeated (the first value counts)");
                    continue;
                }

                var value = property.Value;
                if (value.ValueKind == JsonValueKind.String) texts[property.Name] = string.IsNullOrWhiteSpace(value.GetString()) ? null : value.GetString();
                // A share may be written as a number or as a text.
                else if (value.ValueKind == JsonValueKind.Number && NumberKeys.Contains(property.Name)) texts[property.Name] = value.GetRawText();
                else
                {
                    texts[property.Name] = null;
                    if (value.ValueKind != JsonValueKind.Null) odd.Add($"\"{property.Name}\" is not a text");
                }
            }

            if (odd.Count > 0) Log.Warning($"Settings file {path}: {string.Join("; ", odd)}; those use their defaults.");
            var settings = new GameSettings();
            if (texts.GetValueOrDefault("storePage") is { } store) settings = settings with { StorePage = store };
            settings = settings with { Font = texts.GetValueOrDefault("font"), FontBold = texts.GetValueOrDefault("fontBold") };
            if (texts.GetValueOrDefault("leaderboardSpeedrun") is { } board)
            {
                if (board.Length <= 64 && board.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) settings = settings with { LeaderboardSpeedrun = board };
                else Log.Warning($"Settings file {path}: \"leaderboardSpeedrun\" must be at most 64 letters, digits, '_', '-' or '.', not \"{board}\"; using \"{DefaultLeaderboardSpeedrun}\".");
            }

            return WithAds(settings, texts, path);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} cannot be read ({e.Message}); using the defaults.");
            return new GameSettings();
        }
    }
}
