namespace Velmora.Platform;

/// <summary>
/// A board as read: its best entries, best first, and the player's own best entry (null when the
/// player has none there). <see cref="Problem"/> says why nothing could be read; null when all went well.
/// </summary>
public sealed record LeaderboardScores(string BoardId, IReadOnlyList<LeaderboardEntry> Top, LeaderboardEntry? Player, string? Problem = null);
