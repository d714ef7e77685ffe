/*
 * Tests the online leaderboard at two levels against locally run servers that are reset before
 * each test. OnlineBoardTests drives the board service through OnlineRun, and writes straight to
 * Firestore where the security rules themselves are on trial. OnlineBoardGameTests starts the
 * whole game with the servers' settings and follows a score from the controller to the board and
 * on to the home menu's rows. A sign-in reaches the game through a shared data folder: an
 * OnlineRun signs in there, is disposed, and the game then opens the same folder. Scores are
 * times, so the lowest ranks first.
 */
using System.Text.Json.Nodes;
using Velmora.Engine.UI;
using Velmora.Online;
using Velmora.Platform;
using Velmora.Tests.Duel;
using Velmora.Tests.Online.Servers;

namespace Velmora.Tests.Online;

/// <summary>The online leaderboard against the local database emulator and its security rules.</summary>
[Collection("Online servers")]
public sealed class OnlineBoardTests(OnlineServers servers) : IAsyncLifetime
{
    public Task InitializeAsync() => servers.ResetAsync();

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// The score comes ready wrapped, so a test can send a value that is not an integer. Name and
    /// time are always well formed, so a refusal comes down to the score or to who is writing.
    /// </summary>
    private static JsonObject Entry(JsonObject score) => new()
    {
        ["score"] = score,
        ["name"] = Firestore.Text("Player ann"),
        ["time"] = Firestore.Time(DateTime.UtcNow),
    };

    [Fact]
    public async Task The_board_keeps_each_players_lowest_score_and_the_rules_hold_to_it()
    {
        using var ann = new OnlineRun(servers);
        // Authenticate must fail both before and after Activate while nobody is signed in, and
        // succeed only after SignIn.
        Assert.Equal(SignInStatus.Failed, ann.Wait<OnlineRun.Box<SignInStatus>>(done => ann.Services.Board.Authenticate(s => done(new(s)))).Value);
        ann.Services.Board.Activate();
        Assert.Equal(SignInStatus.Failed, ann.Wait<OnlineRun.Box<SignInStatus>>(done => ann.Services.Board.Authenticate(s => done(new(s)))).Value);
        var user = ann.SignIn("ann");
        Assert.Equal(SignInStatus.Success, ann.Wait<OnlineRun.Box<SignInStatus>>(done => ann.Services.Board.Authenticate(s => done(new(s)))).Value);

        // Report tells whether the score became the player's entry: 10500 does as the first, 12000
        // and a second 10500 do not, and 9875 does because it is lower.
        Assert.True(ann.Report(10500));
        Assert.False(ann.Report(12000), "a higher time does not replace a lower one");
        Assert.False(ann.Report(10500), "nor does the same one");
        Assert.Equal(10500, ann.Scores().Player?.Score);
        Assert.True(ann.Report(9875));
        Assert.Equal((9875L, "Player ann", 1), (ann.Scores().Player!.Score, ann.Scores().Player!.PlayerName, ann.Scores().Player!.Rank));

        // Past the game's own check, the rules refuse a higher score, one that is no integer, and another player's entry.
        var document = $"{FirestoreGameServices.Collection}/{user.UserId}";
        // Each write breaks one rule only. 20000 is above the stored 9875; 100.5 is below it but
        // no integer; bob's 1 is a lower integer, so only the ownership of the entry can refuse
        // it.
        var higher = await ann.Services.Firestore.SetAsync(document, Entry(Firestore.Integer(20000)), CancellationToken.None);
        var fraction = await ann.Services.Firestore.SetAsync(document, Entry(new JsonObject { ["doubleValue"] = 100.5 }), CancellationToken.None);
        using var bob = new OnlineRun(servers);
        bob.SignIn("bob");
        var others = await bob.Services.Firestore.SetAsync(document, Entry(Firestore.Integer(1)), CancellationToken.None);
        Assert.Equal([403, 403, 403], new[] { higher.Status, fraction.Status, others.Status });
        Assert.Equal(9875, ann.Scores().Player?.Score);
    }

    [Fact]
    public void The_top_ten_are_the_lowest_scores_and_a_player_below_them_sees_their_own_place()
    {
        // Unsorted on purpose for the check, so the order of posting cannot pass for the ranking.
        // p1 has the lowest score, 9000, and p11 the highest, 17000. The top ten end at 15000,
        // which leaves 16000 and 17000 outside.
        var scores = new[] { 12000L, 9000, 15000, 9500, 11000, 10000, 13000, 14000, 9900, 10100, 16000, 17000 };
        var runs = new List<OnlineRun>();
        // The runs stay open because the first and last places are read through them later; the
        // finally block closes them even when an assertion fails.
        try
        {
            for (var k = 0; k < scores.Length; k++)
            {
                var run = new OnlineRun(servers);
                runs.Add(run);
                run.SignIn($"p{k}");
                Assert.True(run.Report(scores[k]));
            }

            // The last run is p11, whose place, 12, is not among the ten rows and so has to come
            // back separately as Player.
            var board = runs[^1].Scores();
            Assert.Null(board.Problem);
            Assert.Equal(scores.Order().Take(10), board.Top.Select(e => e.Score));
            Assert.Equal(Enumerable.Range(1, 10), board.Top.Select(e => e.Rank));
            Assert.Equal("Player p1", board.Top[0].PlayerName);
            Assert.Equal((12, 17000L), (board.Player!.Rank, board.Player.Score));
            Assert.Equal((1, 9000L), (runs[1].Scores().Player!.Rank, runs[1].Scores().Player!.Score));

            // Anyone reads the board, signed in or not; a player with no entry has no place.
            using var stranger = new OnlineRun(servers);
            var seen = stranger.Scores(3);
            Assert.Equal([9000L, 9500, 9900], seen.Top.Select(e => e.Score));
            Assert.Null(seen.Player);
        }
        finally
        {
            foreach (var run in runs) run.Dispose();
        }
    }
}

/// <summary>The game's own game-services controller on the online board, chosen by the settings.</summary>
[Collection("Online servers")]
public sealed class OnlineBoardGameTests(OnlineServers servers) : IAsyncLifetime
{
    public Task InitializeAsync() => servers.ResetAsync();

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// Starts a read and runs frames until the callback has delivered, since the answer comes from
    /// the server and not within the call. It fails the test if none arrives.
    /// </summary>
    private static LeaderboardScores Scores(GameTestHost game)
    {
        LeaderboardScores? scores = null;
        game.With(() => GameServices.Current.LoadScores(GameSettings.DefaultLeaderboardSpeedrun, 10, s => scores = s));
        Assert.True(game.RunUntil(() => scores is not null), "the board's answer");
        return scores!;
    }

    [Fact]
    public void With_online_settings_the_controller_signs_in_and_posts_to_the_online_board_only_while_signed_in()
    {
        var settings = System.Text.Json.JsonSerializer.Serialize(servers.Settings);
        var folder = GameTestHost.NewDataFolder();
        // The sign-in stays behind in the folder when this run is disposed, and the game opened on
        // that folder below starts signed in.
        using (var signIn = new OnlineRun(servers, folder))
            signIn.SignIn("ann");

        using (var game = AdGame.Home(settings, folder: folder))
        {
            Assert.IsType<FirestoreGameServices>(game.With(() => GameServices.Current));
            Assert.True(game.RunUntil(() => game.Controller().connected), "signed in to the board");
            game.With(() => game.Controller().PostToLeaderboard(10012));
            // Posting returns before the server has the score, so the board is read again and
            // again until the player has an entry. Each check is a full read that runs frames of
            // its own.
            Assert.True(game.RunUntil(() => Scores(game).Player is not null), "the score reached the board");
            var own = Scores(game).Player!;
            Assert.Equal((1, 10012L, "Player ann"), (own.Rank, own.Score, own.PlayerName));
            Assert.False(File.Exists(game.FilePath()), "nothing goes to the local board");
        }

        // Signed out: the controller stays unconnected and posts nothing, but the board is still read.
        using var signedOut = AdGame.Home(settings);
        // The condition never holds, so this just runs frames for a second, time enough for a
        // wrong connection to show. The result is of no interest.
        signedOut.RunUntil(() => false, seconds: 1);
        Assert.False(signedOut.Controller().connected);
        // A score of 5 would beat 10012, so if it were posted the board would hold two entries and
        // Assert.Single would fail.
        signedOut.With(() => signedOut.Controller().PostToLeaderboard(5));
        var board = Scores(signedOut);
        Assert.Equal(10012L, Assert.Single(board.Top).Score);
        Assert.Null(board.Player);
    }

    [Fact]
    public void The_home_menus_board_shows_the_online_top_ten_and_the_players_own_place_below_them()
    {
        // Eleven scores, all below ann's 17000, put her in place 12, past the ten rows.
        var others = new[] { 12000L, 9000, 15000, 9500, 11000, 10000, 13000, 14000, 9900, 10100, 16000 };
        for (var k = 0; k < others.Length; k++)
        {
            using var run = new OnlineRun(servers);
            run.SignIn($"p{k}");
            Assert.True(run.Report(others[k]));
        }

        var folder = GameTestHost.NewDataFolder();
        using (var ann = new OnlineRun(servers, folder))
        {
            ann.SignIn("ann");
            Assert.True(ann.Report(17000));
        }

        using var game = AdGame.Home(System.Text.Json.JsonSerializer.Serialize(servers.Settings), folder: folder);
        Assert.True(game.RunUntil(() => game.Controller().connected), "signed in to the board");
        game.ClickOrFail("Canvas/Leaderboard");
        const string Rows = "Canvas/Board/Card/Rows/Row";
        // Rows are numbered from 1, so Cell(1, "Time") reads the label at
        // Canvas/Board/Card/Rows/Row1/Time.
        string Cell(int row, string name) => game.Get($"{Rows}{row}/{name}").GetComponent<Label>()!.Text;
        // The click only asks for the scores; the rows become active once the answer is in, and
        // their texts mean nothing before that.
        Assert.True(game.RunUntil(() => game.Get(Rows + "1").ActiveSelf), "the board's rows");

        var top = others.Order().Take(10).ToArray();
        // The expected texts go through the game's own FormatScore, so this checks which scores
        // are shown and in what order, not how a time is written.
        Assert.Equal(top.Select(LeaderboardView.FormatScore), Enumerable.Range(1, 10).Select(row => Cell(row, "Time")));
        Assert.Equal(Enumerable.Range(1, 10).Select(r => r.ToString(System.Globalization.CultureInfo.InvariantCulture)), Enumerable.Range(1, 10).Select(row => Cell(row, "Rank")));
        Assert.Equal("Player p1", Cell(1, "Player"));
        var own = game.Get("Canvas/Board/Card/Own");
        Assert.True(own.ActiveSelf, "the player's place is shown");
        Assert.Equal($"Your place: 12 · {LeaderboardView.FormatScore(17000)}", own.GetComponent<Label>()!.Text);
    }
}
