/*
 * Keeps a leaderboard in Firestore and answers sign-in checks, score posts and board reads. The
 * public calls take the current user and settle what they can on the caller's thread, then do
 * their requests in a background task and hand the outcome back through the host's queue. Posting
 * reads the player's entry before writing it; loading queries the lowest scores and, if the player
 * is not among them, reads their entry and counts those below it. Activation has to come before
 * authentication can succeed, while posting and loading do not depend on it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Velmora.Engine.Core;

namespace Velmora.Platform;

/// <summary>
/// Game services on the online board: one document per player, "leaderboard/&lt;user id&gt;" with
/// the score, the display name and when it was posted. A board keeps each player's lowest score
/// (the story's board is a time): a higher score than the one kept is not sent, and the security
/// rules refuse it as well. Sign-in here means the back end has a signed-in player and the board
/// answers. Every answer reaches its handler on the frame's thread in a later frame.
/// </summary>
public sealed class FirestoreGameServices(Host host, Firestore firestore, IBackendAuth auth) : IGameServices
{
    private const string Prefix = "Game services (online): ";
    public const string Collection = "leaderboard";

    /// <summary>
    /// The first silences only the lines sent through Debug; warnings are logged regardless. The
    /// second is set once, is not cleared again, and is checked only by Authenticate.
    /// </summary>
    private bool debugLogging, activated;

    /// <summary>The board named <paramref name="boardId"/> is the one collection of the project; other ids are refused.</summary>
    public string BoardId { get; init; } = GameSettings.DefaultLeaderboardSpeedrun;

    public void SetDebugLogging(bool enabled) => debugLogging = enabled;

    public void Activate()
    {
        if (!activated) Debug("activated");
        activated = true;
    }

    public void Authenticate(Action<SignInStatus> done)
    {
        // The user is captured here, so the task and its log line keep using the one who was
        // signed in at the call, even if CurrentUser changes meanwhile.
        if (!activated || auth.CurrentUser is not { } user)
        {
            Debug(activated ? "not signed in" : "sign-in before the services were activated");
            host.Post(() => done(SignInStatus.Failed));
            return;
        }

        _ = Task.Run(async () =>
        {
            // Reading the player's own entry shows the board answers and the sign-in still holds.
            var answer = await firestore.GetAsync(Entry(user.UserId), signedIn: true, CancellationToken.None).ConfigureAwait(false);
            // A 404 counts as success: the board answered, and the player simply has no entry yet.
            // When no ID token can be had, Firestore returns status 0, which counts as not
            // reached.
            var reached = answer.Ok || answer.Status == 404;
            host.Post(() =>
            {
                Debug(reached ? $"signed in as {user.DisplayName}" : $"the board cannot be reached: {answer.Error}");
                done(reached ? SignInStatus.Success : SignInStatus.Failed);
            });
        });
    }

    public void ReportScore(long score, string boardId, Action<bool>? done = null)
    {
        var user = auth.CurrentUser;
        string? refusal = null;
        // The first check that fails gives the reason. The user id is checked because it becomes
        // part of the document path.
        if (user is null) refusal = "not signed in";
        else if (!CloudUser.IsDocumentName(user.UserId)) refusal = "the user id is not made of letters and digits";
        else if (score < 0) refusal = "a score is 0 or more";
        else if (boardId != BoardId) refusal = $"there is no board \"{boardId}\"";
        if (refusal is not null)
        {
            Log.Warning(Prefix + $"score {Number(score)} not posted: {refusal}.");
            // Even an immediate refusal goes through the queue, so the handler does not run inside
            // the caller's own call.
            if (done is not null) host.Post(() => done(false));
            return;
        }

        _ = Task.Run(async () =>
        {
            var (taken, line) = await PostAsync(score, user!).ConfigureAwait(false);
            host.Post(() =>
            {
                if (taken) Debug(line);
                else Log.Warning(Prefix + line);
                done?.Invoke(taken);
            });
        });
    }

    /// <summary>
    /// Reads the kept score first and writes only an improvement. With 900 kept, 900 and 950 are
    /// turned down and 850 is written. A 404, or an entry without a readable score, goes on to the
    /// write.
    /// </summary>
    private async Task<(bool Taken, string Line)> PostAsync(long score, CloudUser user)
    {
        var document = Entry(user.UserId);
        var own = await firestore.GetAsync(document, signedIn: true, CancellationToken.None).ConfigureAwait(false);
        if (!own.Ok && own.Status != 404) return (false, $"score {Number(score)} not posted: {own.Error}");
        if (own.Ok && Firestore.ReadInteger(own.Body, "score") is { } kept && kept <= score)
            return (false, $"score {Number(score)} not posted: the board keeps the lower {Number(kept)}.");
        // SetAsync replaces the document's fields as a whole, so an entry's three fields are sent
        // together.
        var fields = new JsonObject
        {
            ["score"] = Firestore.Integer(score),
            ["name"] = Firestore.Text(Shorten(user.DisplayName)),
            ["time"] = Firestore.Time(DateTime.UtcNow),
        };
        var written = await firestore.SetAsync(document, fields, CancellationToken.None).ConfigureAwait(false);
        return written.Ok ? (true, $"score {Number(score)} posted") : (false, $"score {Number(score)} not posted: {written.Error}");
    }

    public void LoadScores(string boardId, int count, Action<LeaderboardScores> done)
    {
        var user = auth.CurrentUser;
        // A count of -5 becomes 0 and 500 becomes 100, which bounds the size of the query.
        count = Math.Clamp(count, 0, 100);
        if (boardId != BoardId)
        {
            host.Post(() => done(new LeaderboardScores(boardId, [], null, $"there is no board \"{boardId}\"")));
            return;
        }

        _ = Task.Run(async () =>
        {
            var scores = await LoadAsync(boardId, count, user).ConfigureAwait(false);
            host.Post(() => done(scores));
        });
    }

    private async Task<LeaderboardScores> LoadAsync(string boardId, int count, CloudUser? user)
    {
        var query = new JsonObject
        {
            ["structuredQuery"] = new JsonObject
            {
                ["from"] = new JsonArray(new JsonObject { ["collectionId"] = Collection }),
                // One field only: ordering by a second one would need a composite index on the database.
                ["orderBy"] = new JsonArray(new JsonObject { ["field"] = new JsonObject { ["fieldPath"] = "score" }, ["direction"] = "ASCENDING" }),
                ["limit"] = count,
            },
        };
        // Asked without a token, so the board also loads for a player who is not signed in.
        var answer = await firestore.QueryAsync("runQuery", query, signedIn: false, CancellationToken.None).ConfigureAwait(false);
        if (!answer.Ok) return new LeaderboardScores(boardId, [], null, answer.Error);
        var top = new List<LeaderboardEntry>();
        // The database returns full resource names ending in "/leaderboard/" and the id, so the
        // end is compared. The slash before the id keeps "abc" from matching an entry of "xabc".
        string? ownName = user is null ? null : $"/{Collection}/{user.UserId}";
        LeaderboardEntry? own = null;
        if (answer.Body is JsonArray rows)
            foreach (var row in rows)
            {
                // A query's answer can hold rows without a document, such as one that carries only
                // a read time.
                if (row?["document"] is not JsonObject document) continue;
                // The rank comes from the lines accepted so far, so an entry without a readable
                // score uses up no place.
                var line = Line(document, top.Count + 1);
                if (line is null) continue;
                top.Add(line);
                if (ownName is not null && OnlineHttp.Text(document, "name") is { } name && name.EndsWith(ownName, StringComparison.Ordinal)) own = line;
            }

        // Reached when the player is outside the top list, say 57th with a count of 10. A 404 here
        // is no error: the result then has no own line.
        if (own is null && user is not null && CloudUser.IsDocumentName(user.UserId))
        {
            var mine = await firestore.GetAsync(Entry(user.UserId), signedIn: false, CancellationToken.None).ConfigureAwait(false);
            if (mine.Ok && Firestore.ReadInteger(mine.Body, "score") is { } score)
            {
                var place = await PlaceAsync(score).ConfigureAwait(false);
                // From here on a failure still hands over the top list already read, together with
                // the error.
                if (place is null) return new LeaderboardScores(boardId, top, null, "the player's place could not be read");
                own = Line(mine.Body!, place.Value);
            }
            else if (!mine.Ok && mine.Status != 404) return new LeaderboardScores(boardId, top, null, mine.Error);
        }

        return new LeaderboardScores(boardId, top, own);
    }

    /// <summary>1 + how many entries are lower: the place of a score below the top ones.</summary>
    private async Task<int?> PlaceAsync(long score)
    {
        var query = new JsonObject
        {
            ["structuredAggregationQuery"] = new JsonObject
            {
                ["structuredQuery"] = new JsonObject
                {
                    ["from"] = new JsonArray(new JsonObject { ["collectionId"] = Collection }),
                    ["where"] = new JsonObject
                    {
                        ["fieldFilter"] = new JsonObject
                        {
                            ["field"] = new JsonObject { ["fieldPath"] = "score" },
                            ["op"] = "LESS_THAN",
                            ["value"] = Firestore.Integer(score),
                        },
                    },
                },
                ["aggregations"] = new JsonArray(new JsonObject { ["alias"] = "lower", ["count"] = new JsonObject() }),
            },
        };
        var answer = await firestore.QueryAsync("runAggregationQuery", query, signedIn: false, CancellationToken.None).ConfigureAwait(false);
        // The REST API writes 64-bit integers as JSON strings, hence the parse from text. The key
        // "lower" must match the alias in the query above.
        var lower = answer.Body is JsonArray { Count: > 0 } rows
            && rows[0]?["result"]?["aggregateFields"]?["lower"]?["integerValue"] is JsonValue v && v.TryGetValue<string>(out var text)
            && int.TryParse(text, out var n) ? n : (int?)null;
        // With 56 lower scores the place is 57; equal scores are not counted. Null means the count
        // failed or could not be read, not that the place is first.
        return answer.Ok && lower is not null ? lower + 1 : null;
    }

    /// <summary>
    /// Only the score is required: without it there is no line, while a missing name becomes empty
    /// and a missing time DateTime.MinValue.
    /// </summary>
    private static LeaderboardEntry? Line(JsonNode document, int rank) =>
        Firestore.ReadInteger(document, "score") is { } score
            ? new LeaderboardEntry(rank, score, Firestore.ReadText(document, "name") ?? "", Firestore.ReadTime(document, "time") ?? DateTime.MinValue)
            : null;

    private static string Entry(string userId) => $"{Collection}/{userId}";

    /// <summary>
    /// Caps the stored name at 64 UTF-16 units; the signed-in user's own DisplayName stays as it
    /// is.
    /// </summary>
    private static string Shorten(string name) => name.Length <= 64 ? name : name[..64];

    private void Debug(string message)
    {
        if (debugLogging) Log.Info(Prefix + message);
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
