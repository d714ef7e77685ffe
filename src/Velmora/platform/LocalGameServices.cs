/*
 * Runs the score boards in memory and mirrors them to one file. Calls build on each other:
 * Activate lets Authenticate succeed, and that success sets SignedIn, which Record demands before
 * it takes a score. ReportScore does its work in Record at once, while results reach the caller
 * through host.Post. Record and LoadScores share the lazily read Boards dictionary, which has no
 * lock, so calls must not overlap on different threads.
 */
using System.Globalization;
using Velmora.Engine.Core;

namespace Velmora.Platform;

/// <summary>
/// Game services that work on this machine, without a network. Sign-in always succeeds, as the
/// player of this computer's account (<see cref="PlayerName"/>); scores go into the local boards of
/// <see cref="LeaderboardFile"/>, read at first use and rewritten on every change. Each board keeps
/// every distinct score a player posts (the same score again keeps its first date), best first,
/// up to <see cref="LeaderboardFile.MaxEntriesPerBoard"/> entries. A board that cannot be written
/// stays in the game, is said once in the log, and the next post writes it again.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    private const string Prefix = "Game services (local): ";

    private readonly Host host;
    private readonly string path;
    private Dictionary<string, List<LeaderboardFile.Entry>>? boards;
    /// <summary>
    /// writeFails stays true from a failed save until the next one that works. Meanwhile it mutes
    /// repeated errors and lets an already known score trigger another write.
    /// </summary>
    private bool debugLogging, activated, writeFails;

    public LocalGameServices(Host host)
    {
        this.host = host;
        path = Path.Combine(host.DataFolderPath, LeaderboardFile.FileName);
        var user = LeaderboardFile.PlayerName(Environment.UserName ?? "");
        PlayerName = user.Length > 0 ? user : "Player";
    }

    /// <summary>The name the boards show for this player.</summary>
    public string PlayerName { get; }

    public bool SignedIn { get; private set; }

    public string FilePath => path;

    public void SetDebugLogging(bool enabled) => debugLogging = enabled;

    public void Activate()
    {
        if (!activated) Debug("activated");
        activated = true;
    }

    public void Authenticate(Action<SignInStatus> done)
    {
        var status = activated ? SignInStatus.Success : SignInStatus.Failed;
        if (activated) Debug($"signed in as {PlayerName}");
        else Log.Warning(Prefix + "sign-in before the services were activated; refused.");
        // Only ever turns SignedIn on; nothing in the class clears it.
        SignedIn |= status == SignInStatus.Success;
        host.Post(() => done(status));
    }

    public void ReportScore(long score, string boardId, Action<bool>? done = null)
    {
        var taken = Record(score, boardId);
        if (done is not null) host.Post(() => done(taken));
    }

    private bool Record(long score, string boardId)
    {
        if (!SignedIn)
        {
            Log.Warning(Prefix + $"score {Number(score)} not posted: not signed in.");
            return false;
        }

        if (score < 0 || boardId.Length == 0)
        {
            Log.Warning(Prefix + $"score {Number(score)} for board \"{boardId}\" refused: a score is 0 or more, and a board has an id.");
            return false;
        }

        var all = Boards;
        if (!all.TryGetValue(boardId, out var entries))
        {
            // The limit stops new boards only; a board already in the dictionary still takes
            // scores when the limit is reached.
            if (all.Count >= LeaderboardFile.MaxBoards)
            {
                Log.Warning(Prefix + $"score {Number(score)} not posted: board \"{boardId}\" would be past the {LeaderboardFile.MaxBoards} boards kept.");
                return false;
            }

            all[boardId] = entries = new List<LeaderboardFile.Entry>();
        }

        // The date is left out of the match, so a repeated score keeps its first entry. After a
        // failed save a known score still goes on to the write below, without being added twice.
        var known = entries.Exists(e => e.Score == score && e.Player == PlayerName);
        if (known && !writeFails)
        {
            Debug($"score {Number(score)} is already on \"{boardId}\"");
            return true;
        }

        if (!known)
        {
            entries.Add(new LeaderboardFile.Entry(score, PlayerName, DateTime.UtcNow));
            entries.Sort(LeaderboardFile.Compare);
            // Cutting the tail is right only after the sort. With a limit of 100 and 101 entries,
            // the one at index 100 goes, and that may be the score just added.
            if (entries.Count > LeaderboardFile.MaxEntriesPerBoard) entries.RemoveRange(LeaderboardFile.MaxEntriesPerBoard, entries.Count - LeaderboardFile.MaxEntriesPerBoard);
        }

        try
        {
            // Writes all boards, so one success also saves what earlier failures left in memory.
            LeaderboardFile.Write(path, all);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFails) Log.Error(Prefix + $"the leaderboard could not be saved ({e.Message.ReplaceLineEndings(" ")}); it is kept in the game and written again at the next score.");
            writeFails = true;
            // False means not saved; the score stays in the list and LoadScores shows it.
            return false;
        }

        if (writeFails) Log.Info(Prefix + "the leaderboard is saved again: " + path);
        writeFails = false;
        // FindIndex gives -1 for a score cut off above, so rank becomes 0; the post still counts
        // as taken.
        var rank = entries.FindIndex(e => e.Score == score && e.Player == PlayerName) + 1;
        Debug($"score {Number(score)} posted to \"{boardId}\"" + (rank > 0 ? $", place {Number(rank)} of {Number(entries.Count)}" : ", below the kept entries"));
        return true;
    }

    public void LoadScores(string boardId, int count, Action<LeaderboardScores> done)
    {
        // An unknown board reads as empty and is not added to the dictionary.
        var entries = Boards.GetValueOrDefault(boardId) ?? [];
        var top = new List<LeaderboardEntry>();
        // A negative count gives no lines, and a count of 10 on a board of 3 gives 3.
        for (var k = 0; k < entries.Count && k < Math.Max(count, 0); k++) top.Add(Line(entries[k], k));
        LeaderboardEntry? own = null;
        // The first match is the player's best because the list is kept best first. It is sought
        // in the whole list, so index 14 yields place 15 even when only 10 were asked for.
        var mine = SignedIn ? entries.FindIndex(e => e.Player == PlayerName) : -1;
        if (mine >= 0) own = Line(entries[mine], mine);
        var scores = new LeaderboardScores(boardId, top, own);
        host.Post(() => done(scores));
    }

    private static LeaderboardEntry Line(LeaderboardFile.Entry entry, int index) => new(index + 1, entry.Score, entry.Player, entry.Date);

    private Dictionary<string, List<LeaderboardFile.Entry>> Boards
    {
        get
        {
            if (boards is null)
            {
                // Read once per instance; later outside changes to the file are not seen.
                boards = LeaderboardFile.Read(path);
                Debug($"{boards.Count} board{(boards.Count == 1 ? "" : "s")} read from {path}");
            }

            return boards;
        }
    }

    private void Debug(string message)
    {
        if (debugLogging) Log.Info(Prefix + message);
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
