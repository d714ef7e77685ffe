using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Engine.Core;

namespace Velmora.Engine.Storage;

/// <summary>
/// Integers, floats and texts by key, kept in a JSON file in the data folder and replaced atomically
/// on every write. A key holds one type; reading it as another type answers the default.
/// Whatever can be read is read: an entry of the wrong type, or a key repeated (the first value
/// counts), is skipped with one warning, and the file as it was is kept beside it (".corrupt")
/// before it is first rewritten. A file that cannot be read at all (not JSON, not a file, larger
/// than <see cref="MaxFileBytes"/>) is set aside as ".corrupt" and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>Far more than the game stores; a larger file is not a preferences file.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // One for all writes: options made anew for each write are set up anew each time too.
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private enum Kind { Int, Float, Text }

    private readonly Dictionary<string, (Kind Kind, object Value)> values = new();
    private readonly string path;

    // Entries were skipped: the file as it was is kept before it is first rewritten.
    private bool keepOriginal;

    // Said once, until a write succeeds again: a read-only folder must not fill the log.
    private bool writeFailing;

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

    // While a frame runs its hooks the file is written once, when they are done (see Host.RunFrame):
    // a finish that stores a time, the stars and their total makes one write, not three.
    private bool writeAtFrameEnd;
    private bool changedInFrame;

    /// <summary>From a frame's start: changes wait for <see cref="EndFrameWrites"/>.</summary>
    internal void BeginFrameWrites() => writeAtFrameEnd = true;

    /// <summary>The frame's hooks are done: what changed in them is written, and changes are written at once again.</summary>
    internal void EndFrameWrites()
    {
        writeAtFrameEnd = false;
        if (!changedInFrame) return;
        changedInFrame = false;
        Save();
    }

    private void Save()
    {
        if (writeAtFrameEnd)
        {
            changedInFrame = true;
            return;
        }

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
            if (keepOriginal)
            {
                var kept = AtomicFile.CopyAside(path);
                keepOriginal = false;
                Log.Info($"The preferences file as it was is kept as {kept}.");
            }

            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(root, Indented));
            if (writeFailing) Log.Info($"Preferences are written to {path} again.");
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailing) Log.Error($"Preferences could not be written to {path} ({e.Message}); they are kept for this run and written again at the next change.");
            writeFailing = true;
        }
    }

    private static string FloatText(float f) => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    private void Load()
    {
        if (!CappedFile.AnythingAt(path)) return;
        JsonDocument document;
        try
        {
            var bytes = CappedFile.ReadAllBytes(path, MaxFileBytes);
            document = JsonDocument.Parse(CappedFile.WithoutByteOrderMark(bytes).ToArray(), Lenient);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message);
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside("the file does not hold an object");
                return;
            }

            var skipped = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (values.ContainsKey(property.Name)) skipped.Add($"\"{property.Name}\" is repeated (the first value counts)");
                else if (ReadEntry(property.Value, out var entry) is { } problem) skipped.Add($"\"{property.Name}\" {problem}");
                else values[property.Name] = entry;
            }

            if (skipped.Count == 0) return;
            keepOriginal = true;
            const int shown = 3;
            var list = string.Join("; ", skipped.Take(shown)) + (skipped.Count > shown ? $"; and {skipped.Count - shown} more" : "");
            Log.Warning($"Preferences file {path}: skipped {skipped.Count} unreadable {(skipped.Count == 1 ? "entry" : "entries")} ({list}); "
                + "the rest is read, and the file as it was is kept as .corrupt before it is next written.");
        }
    }

    /// <summary>One entry; null when it was read, else what is wrong with it.</summary>
    private static string? ReadEntry(JsonElement node, out (Kind, object) entry)
    {
        entry = default;
        if (node.ValueKind != JsonValueKind.Object) return "is not an entry";
        if (node.TryGetProperty("int", out var i))
        {
            if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out var n)) return $"holds {Shown(i)} where a whole number belongs";
            entry = (Kind.Int, n);
        }
        else if (node.TryGetProperty("float", out var f))
        {
            if (f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out var bits)) return $"holds {Shown(f)} where a float's bits belong";
            entry = (Kind.Float, BitConverter.Int32BitsToSingle(bits));
        }
        else if (node.TryGetProperty("text", out var t))
        {
            if (t.ValueKind != JsonValueKind.String) return $"holds {Shown(t)} where a text belongs";
            entry = (Kind.Text, t.GetString()!);
        }
        else
        {
            return "has no value";
        }

        return null;
    }

    private static string Shown(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 20 ? raw : raw[..20] + "…";
    }

    private void SetAside(string reason)
    {
        values.Clear();
        try
        {
            var aside = AtomicFile.SetAside(path);
            Log.Error($"Preferences file {path} cannot be read ({reason}); moved to {aside}, starting with empty preferences.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {path} cannot be read ({reason}) nor moved aside ({moveError.Message}); starting with empty preferences.");
        }
    }
}
