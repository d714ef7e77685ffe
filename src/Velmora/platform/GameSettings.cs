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

    private static readonly string[] TextKeys = ["storePage", "font", "fontBold"];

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
                else
                {
                    texts[property.Name] = null;
                    if (value.ValueKind != JsonValueKind.Null) odd.Add($"\"{property.Name}\" is not a text");
                }
            }

            if (odd.Count > 0) Log.Warning($"Settings file {path}: {string.Join("; ", odd)}; those use their defaults.");
            var settings = new GameSettings();
            if (texts.GetValueOrDefault("storePage") is { } store) settings = settings with { StorePage = store };
            return settings with { Font = texts.GetValueOrDefault("font"), FontBold = texts.GetValueOrDefault("fontBold") };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} cannot be read ({e.Message}); using the defaults.");
            return new GameSettings();
        }
    }
}
