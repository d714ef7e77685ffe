using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Engine.Core;

namespace Velmora.Engine.Storage;

/// <summary>
/// Integers, floats and texts by key, kept in a JSON file in the data folder and replaced atomically
/// on every write. A key holds one type; reading it as another type answers the default.
/// A file that cannot be read is set aside as ".corrupt" and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private enum Kind { Int, Float, Text }

    private readonly Dictionary<string, (Kind Kind, object Value)> values = new();
    private readonly string path;

    public PreferenceStore(string path)
    {
        this.path = path;
        Load();
    }

    public string FilePath => path;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Text ? (string)v.Value : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, Kind.Int, value);

    public void SetFloat(string key, float value) => Set(key, Kind.Float, value);

    public void SetString(string key, string value) => Set(key, Kind.Text, value ?? "");

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        values.Clear();
        Save();
    }

    private void Set(string key, Kind kind, object value)
    {
        if (values.TryGetValue(key, out var old) && old.Kind == kind && old.Value.Equals(value)) return;
        values[key] = (kind, value);
        Save();
    }

    private void Save()
    {
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in values)
        {
            root[key] = kind switch
            {
                Kind.Int => new JsonObject { ["int"] = (int)value },
                // Bits keep every float exact, NaN and infinities included.
                Kind.Float => new JsonObject { ["float"] = BitConverter.SingleToInt32Bits((float)value), ["value"] = FloatText((float)value) },
                _ => new JsonObject { ["text"] = (string)value },
            };
        }

        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to {path}: {e.Message}");
        }
    }

    private static string FloatText(float f) => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject
                ?? throw new JsonException("the file does not hold an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) throw new JsonException($"\"{key}\" is not an entry");
                if (entry["int"] is { } i) values[key] = (Kind.Int, i.GetValue<int>());
                else if (entry["float"] is { } f) values[key] = (Kind.Float, BitConverter.Int32BitsToSingle(f.GetValue<int>()));
                else if (entry["text"] is { } t) values[key] = (Kind.Text, t.GetValue<string>());
                else throw new JsonException($"\"{key}\" has no value");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            try
            {
                var aside = AtomicFile.SetAside(path);
                Log.Error($"Preferences file {path} cannot be read ({e.Message}); moved to {aside}, starting with empty preferences.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences file {path} cannot be read ({e.Message}) nor moved aside ({moveError.Message}); starting with empty preferences.");
            }
        }
    }
}
