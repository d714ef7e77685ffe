using System.Globalization;
using System.Text.Json;
using Velmora.Engine.Core;
using Velmora.Online;
using Velmora.Platform;

namespace Velmora.Tests.Online;

/// <summary>The leaderboard file as a test reads it, with its own JSON reading rather than the game's.</summary>
internal static class LeaderboardGame
{
    public const string Board = GameSettings.DefaultLeaderboardSpeedrun;

    public static string FilePath(this GameTestHost host) => Path.Combine(host.DataFolder, LeaderboardFile.FileName);

    /// <summary>The entries of one board in the file, in file order; empty when there is no file or no such board.</summary>
    public static List<(long Score, string Player, DateTime Date)> FileEntries(this GameTestHost host, string board = Board)
    {
        var entries = new List<(long, string, DateTime)>();
        if (!File.Exists(host.FilePath())) return entries;
        using var doc = JsonDocument.Parse(File.ReadAllText(host.FilePath()));
        if (!doc.RootElement.TryGetProperty(board, out var list)) return entries;
        foreach (var e in list.EnumerateArray())
            entries.Add((e.GetProperty("score").GetInt64(), e.GetProperty("player").GetString()!,
                DateTime.Parse(e.GetProperty("date").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal)));
        return entries;
    }

    public static long[] FileScores(this GameTestHost host, string board = Board) => host.FileEntries(board).Select(e => e.Score).ToArray();

    public static PlayGamesController Controller(this GameTestHost host) =>
        host.With(() => PlayGamesController.Instance) is { } c && SingleInstance.IsAlive(c) ? c : throw new Xunit.Sdk.XunitException("no live game-services controller");

    public static LocalGameServices Services(this GameTestHost host) => host.With(() => (LocalGameServices)GameServices.Current);

    /// <summary>Reads a board through the services, as the leaderboard screen will.</summary>
    public static LeaderboardScores Read(this GameTestHost host, int count = 10, string board = Board)
    {
        LeaderboardScores? scores = null;
        host.With(() => GameServices.Current.LoadScores(board, count, s => scores = s));
        host.Advance();
        return scores ?? throw new Xunit.Sdk.XunitException("the scores did not arrive in the next frame");
    }

    public static void Post(this GameTestHost host, long score)
    {
        host.With(() => host.Controller().PostToLeaderboard(score));
        host.Advance();
    }
}
