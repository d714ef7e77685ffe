namespace Velmora.Platform;

/// <summary>
/// The game services as the game uses them: sign-in, posting a score to a leaderboard and reading
/// a leaderboard back. Every answer reaches its handler on the frame's thread in a later frame
/// (through the host's queue), never during the call that asked for it.
/// </summary>
public interface IGameServices
{
    /// <summary>True: the services write their own diagnostics to the log.</summary>
    void SetDebugLogging(bool enabled);

    /// <summary>Makes these services the app's provider of leaderboards; asked once before signing in.</summary>
    void Activate();

    /// <summary>Signs the player in; <paramref name="done"/> later hears how it went.</summary>
    void Authenticate(Action<SignInStatus> done);

    /// <summary>Submits <paramref name="score"/> to the board <paramref name="boardId"/>; <paramref name="done"/>, if any, later hears whether it was taken.</summary>
    void ReportScore(long score, string boardId, Action<bool>? done = null);

    /// <summary>Reads the best <paramref name="count"/> entries of a board, best first, and the signed-in player's own best entry.</summary>
    void LoadScores(string boardId, int count, Action<LeaderboardScores> done);
}
