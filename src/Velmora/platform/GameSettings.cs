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

    /// <summary>The game's page in the store that the in-app review falls back to; the store page unless set.</summary>
    public string GameLink
    {
        get => gameLink ?? StorePage;
        init => gameLink = value;
    }

    private readonly string? gameLink;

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

    // ---- the shop's code panel ----

    /// <summary>The code panel's first word: five lower-case letters. Never logged.</summary>
    public string CodeWord1 { get; init; } = "spark";

    /// <summary>The code panel's second word: six lower-case letters. Never logged.</summary>
    public string CodeWord2 { get; init; } = "trails";

    // ---- outward links ----

    public string PrivacyPolicyUrl { get; init; } = "https://velmora.example/privacy";
    public string PatreonUrl { get; init; } = "https://www.patreon.com/velmora";
    public string YoutubeUrl { get; init; } = "https://www.youtube.com/@velmora";
    public string InstagramUrl { get; init; } = "https://www.instagram.com/velmora.game";
    public string ItchioUrl { get; init; } = "https://velmora.itch.io";
    public string NewgroundsUrl { get; init; } = "https://velmora.newgrounds.com";

    /// <summary>The maker's page on the web-game portal.</summary>
    public string PortalUrl { get; init; } = "https://games.velmora.example/portal";

    /// <summary>A developer's own social page.</summary>
    public string PersonalInstagramUrl { get; init; } = "https://www.instagram.com/velmora.dev";

    /// <summary>The contact address the mail link copies to the clipboard.</summary>
    public string ContactEmail { get; init; } = "hello@velmora.example";

    /// <summary>The web-mail page the mail link opens after copying the address.</summary>
    public string WebMailUrl { get; init; } = "https://mail.google.com";

    /// <summary>The maker's page in the store, with all of its games.</summary>
    public string DeveloperPageUrl { get; init; } = "https://store.velmora.example/developer/velmora";

    /// <summary>How many of the maker's other games the home cards show, and so how many store pages there are.</summary>
    public const int GameCardCount = 8;

    /// <summary>The store pages of the maker's other games, in the order of the home cards.</summary>
    public IReadOnlyList<string> GamePages { get; init; } =
        Enumerable.Range(1, GameCardCount).Select(i => $"https://store.velmora.example/app/game{i}").ToArray();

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

    private static readonly string[] LinkKeys =
        ["privacyPolicyUrl", "patreonUrl", "youtubeUrl", "instagramUrl", "itchioUrl", "newgroundsUrl", "portalUrl", "personalInstagramUrl", "contactEmail", "webMailUrl", "developerPageUrl"];

    private static readonly string[] TextKeys = ["storePage", "font", "fontBold", "ads", "adFill", "offerwallUrl", "offerwallCreditsUrl", "adAppKey", "leaderboardSpeedrun", "gameLink", "codeWord1", "codeWord2", .. LinkKeys];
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

    /// <summary>A word that is not of its length or not all lower-case letters is refused; the warning never repeats the word.</summary>
    private static GameSettings WithCodeWords(GameSettings settings, Dictionary<string, string?> texts, string path)
    {
        static bool Fits(string word, int length) => word.Length == length && word.All(char.IsAsciiLetterLower);
        if (texts.GetValueOrDefault("codeWord1") is { } first)
        {
            if (Fits(first, 5)) settings = settings with { CodeWord1 = first };
            else Log.Warning($"Settings file {path}: \"codeWord1\" must be five lower-case letters a to z; using the built-in word.");
        }

        if (texts.GetValueOrDefault("codeWord2") is { } second)
        {
            if (Fits(second, 6)) settings = settings with { CodeWord2 = second };
            else Log.Warning($"Settings file {path}: \"codeWord2\" must be six lower-case letters a to z; using the built-in word.");
        }

        return settings;
    }

    private static GameSettings WithLinks(GameSettings s, Dictionary<string, string?> texts)
    {
        string Or(string key, string fallback) => texts.GetValueOrDefault(key)?.Trim() ?? fallback;
        return s with
        {
            PrivacyPolicyUrl = Or("privacyPolicyUrl", s.PrivacyPolicyUrl),
            PatreonUrl = Or("patreonUrl", s.PatreonUrl),
            YoutubeUrl = Or("youtubeUrl", s.YoutubeUrl),
            InstagramUrl = Or("instagramUrl", s.InstagramUrl),
            ItchioUrl = Or("itchioUrl", s.ItchioUrl),
            NewgroundsUrl = Or("newgroundsUrl", s.NewgroundsUrl),
            PortalUrl = Or("portalUrl", s.PortalUrl),
            PersonalInstagramUrl = Or("personalInstagramUrl", s.PersonalInstagramUrl),
            ContactEmail = Or("contactEmail", s.ContactEmail),
            WebMailUrl = Or("webMailUrl", s.WebMailUrl),
            DeveloperPageUrl = Or("developerPageUrl", s.DeveloperPageUrl),
        };
    }

    /// <summary>Eight texts, one per home card; anything else keeps the built-in pages, with one warning.</summary>
    private static GameSettings WithGamePages(GameSettings settings, JsonElement pages, string path)
    {
        if (pages.ValueKind == JsonValueKind.Array && pages.GetArrayLength() == GameCardCount && pages.EnumerateArray().All(p => p.ValueKind == JsonValueKind.String))
            return settings with { GamePages = pages.EnumerateArray().Select(p => p.GetString()!.Trim()).ToArray() };
        Log.Warning($"Settings file {path}: \"gamePages\" must be a list of {GameCardCount} addresses; using the built-in pages.");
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
            if (texts.GetValueOrDefault("gameLink") is { } link) settings = settings with { GameLink = link };
            settings = WithLinks(WithCodeWords(settings, texts, path), texts);
            if (doc.RootElement.TryGetProperty("gamePages", out var pages)) settings = WithGamePages(settings, pages, path);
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
