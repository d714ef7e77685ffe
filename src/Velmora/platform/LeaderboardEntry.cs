namespace Velmora.Platform;

/// <summary>One line of a leaderboard: its place (1 is the best), the score, who posted it and when (UTC).</summary>
public sealed record LeaderboardEntry(int Rank, long Score, string PlayerName, DateTime Date);
