using System.Globalization;
using System.Text.Json;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Platform;

/// <summary>
/// The local leaderboards, "leaderboard.json" in the data folder: an object of board ids, each
/// an array of entries <c>{"score": 10012, "player": "sam", "date": "2026-12-24T19:20:48Z"}</c>,
/// best (lowest) first. Written whole and atomically. A file that cannot be read at all is set
/// aside as ".corrupt" and a fresh board starts; entries that cannot be read, or past the bounds,
/// are dropped with a warning after the file as it was is copied aside, so nothing goes unseen.
/// </summary>
public static class LeaderboardFile
{
    public const string FileName = "leaderboard.json";

    /// <summary>Far more than the bounded boards ever fill; a larger file is not read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public const int MaxEntriesPerBoard = 100;
    public const int MaxBoards = 16;
    public const int MaxPlayerNameLength = 24;

    /// <summary>One stored score; dates are UTC.</summary>
    public sealed record Entry(long Score, string Player, DateTime Date);

    /// <summary>The order of every board: the lower score first (a speed-run board), the earlier of equal scores first.</summary>
    public static int Compare(Entry a, Entry b)
    {
        var byScore = a.Score.CompareTo(b.Score);
        return byScore != 0 ? byScore : a.Date.CompareTo(b.Date);
    }

    /// <summary>Reads the boards; never throws. Whatever could not be read is logged and kept aside.</summary>
    public static Dictionary<string, List<Entry>> Read(string path)
    {
        var boards = Look(path, out var unreadable, out var dropped);
        if (unreadable is not null) SetAside(path, unreadable);
        else if (dropped.Count > 0) CopyAside(path, string.Join("; ", dropped));
        return boards;
    }

    /// <summary>
    /// Reads the boards without changing anything on disk or logging: <paramref name="unreadable"/>
    /// says why the file could not be read at all (the boards are then empty), <paramref name="dropped"/>
    /// what was left out of a readable one.
    /// </summary>
    public static Dictionary<string, List<Entry>> Look(string path, out string? unreadable, out List<string> dropped)
    {
        var boards = new Dictionary<string, List<Entry>>(StringComparer.Ordinal);
        unreadable = null;
        dropped = new List<string>();
        if (!CappedFile.AnythingAt(path)) return boards;
        JsonDocument doc;
        try
        {
            var bytes = CappedFile.ReadAllBytes(path, MaxFileBytes);
            doc = JsonDocument.Parse(CappedFile.WithoutByteOrderMark(bytes).ToArray());
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            unreadable = e.Message;
            return boards;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                unreadable = "the file holds no object";
                return boards;
            }

            foreach (var board in doc.RootElement.EnumerateObject())
            {
                if (boards.ContainsKey(board.Name))
                {
                    dropped.Add($"board \"{board.Name}\" is repeated (the first counts)");
                    continue;
                }

                if (board.Value.ValueKind != JsonValueKind.Array || board.Name.Length == 0)
                {
                    dropped.Add($"board \"{board.Name}\" is not a list of entries");
                    continue;
                }

                if (boards.Count == MaxBoards)
                {
                    dropped.Add($"board \"{board.Name}\" is past the {MaxBoards} boards kept");
                    continue;
                }

                var entries = new List<Entry>();
                var bad = 0;
                foreach (var element in board.Value.EnumerateArray())
                {
                    if (ReadEntry(element) is { } entry) entries.Add(entry);
                    else bad++;
                }

                if (bad > 0) dropped.Add($"{bad} unreadable {(bad == 1 ? "entry" : "entries")} of \"{board.Name}\"");
                entries.Sort(Compare);
                if (entries.Count > MaxEntriesPerBoard)
                {
                    dropped.Add($"{entries.Count - MaxEntriesPerBoard} entries of \"{board.Name}\" past the best {MaxEntriesPerBoard}");
                    entries.RemoveRange(MaxEntriesPerBoard, entries.Count - MaxEntriesPerBoard);
                }

                boards[board.Name] = entries;
            }
        }

        return boards;
    }

    private static Entry? ReadEntry(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) return null;
        if (!element.TryGetProperty("score", out var score) || score.ValueKind != JsonValueKind.Number || !score.TryGetInt64(out var value) || value < 0) return null;
        if (!element.TryGetProperty("player", out var player) || player.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(player.GetString())) return null;
        if (!element.TryGetProperty("date", out var date) || date.ValueKind != JsonValueKind.String
            || !DateTime.TryParse(date.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when))
            return null;
        return new Entry(value, PlayerName(player.GetString()!), when);
    }

    /// <summary>A player's name as the boards keep it: trimmed, at most <see cref="MaxPlayerNameLength"/> characters.</summary>
    public static string PlayerName(string name)
    {
        name = name.Trim();
        return name.Length <= MaxPlayerNameLength ? name : name[..MaxPlayerNameLength].TrimEnd();
    }

    /// <summary>A date as the file holds it: UTC, to the second.</summary>
    private static string DateText(DateTime date) => date.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>Replaces the file with <paramref name="boards"/>; write errors reach the caller.</summary>
    public static void Write(string path, IReadOnlyDictionary<string, List<Entry>> boards)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            WriteBoards(json, boards);
            json.WriteEndObject();
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            AtomicFile.Write(path, buffer.ToArray());
        }
        catch
        {
            // A full disk must not be left fuller by a half-written temporary file.
            try
            {
                File.Delete(path + ".tmp");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }

            throw;
        }
    }

    /// <summary>Each board as a member of the object being written: its id, then its entries in order.</summary>
    public static void WriteBoards(Utf8JsonWriter json, IReadOnlyDictionary<string, List<Entry>> boards)
    {
        foreach (var (id, entries) in boards)
        {
            json.WriteStartArray(id);
            foreach (var entry in entries)
            {
                json.WriteStartObject();
                json.WriteNumber("score", entry.Score);
                json.WriteString("player", entry.Player);
                json.WriteString("date", DateText(entry.Date));
                json.WriteEndObject();
            }

            json.WriteEndArray();
        }
    }

    private static void SetAside(string path, string reason)
    {
        try
        {
            var aside = AtomicFile.SetAside(path);
            Log.Error($"The leaderboard file {path} cannot be read ({reason}); set it aside as {aside} and started a fresh board.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The leaderboard file {path} cannot be read ({reason}) nor set aside ({e.Message}); a fresh board starts in the game.");
        }
    }

    private static void CopyAside(string path, string what)
    {
        try
        {
            var kept = AtomicFile.CopyAside(path);
            Log.Warning($"The leaderboard file {path}: dropped {what}; the file as it was is kept as {kept}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The leaderboard file {path}: dropped {what}; the file could not be copied aside ({e.Message}).");
        }
    }
}
