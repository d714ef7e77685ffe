/*
 * Starts the game in a headless host and checks what becomes of a finished duel's score once it is
 * posted. A post travels from the scene's controller to a JSON file in the data folder, and the
 * tests look at that file, at the board as the game reads it back, and at the log. Lower scores
 * rank better, so lists run upwards. Seeded or damaged files must be in the folder before the host
 * starts on it, and a post made without a sign-in has to leave no file behind.
 */
using System.Text.Json;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;
using Velmora.Online;
using Velmora.Platform;
using Velmora.Scenes;
using Velmora.Tests.Duel;
using Velmora.TestSupport;

namespace Velmora.Tests.Online;

[Collection("Game")]
public class PlayGamesControllerTests
{
    /// <summary>
    /// Two runs share one data folder: the first posts from two scenes, and the second can know the
    /// scores only from the file.
    /// </summary>
    [Fact]
    public void Scores_posted_while_signed_in_land_in_the_file_best_first_and_a_new_run_reads_them_back()
    {
        var folder = GameTestHost.NewDataFolder();
        string player;
        // The second of slack on either side keeps a stored date in range even if it is coarser
        // than the clock it is compared with.
        DateTime before = DateTime.UtcNow.AddSeconds(-1), after;
        using (var host = AdGame.Home(folder: folder))
        {
            Assert.True(host.Controller().connected, "signed in by the first frame after start");
            player = host.Services().PlayerName;
            host.Post(10012);
            host.Post(10012); // every finish posts again: the same score is one entry, its first date kept
            var first = Assert.Single(host.FileEntries());
            Assert.Equal((10012L, player), (first.Score, first.Player));

            // The next scene's own controller takes over and posts to the same board.
            host.Load(BuildList.Duel);
            host.Advance();
            host.Post(9875);
            host.Post(10500);
            after = DateTime.UtcNow.AddSeconds(1);
            Assert.Equal([9875L, 10012L, 10500L], host.FileScores());
            // Index 1 is the 10012 entry, pushed down by the better 9875. Its date must still be
            // the one from the first post.
            Assert.Equal(first.Date, host.FileEntries()[1].Date);
            Assert.All(host.FileEntries(), e => Assert.InRange(e.Date, before, after));
        }

        using var again = AdGame.Home(folder: folder);
        var scores = again.Read(count: 2);
        Assert.Null(scores.Problem);
        // Three scores are on file, but a count of 2 cuts off 10500. Ranks start at 1.
        Assert.Equal([(1, 9875L), (2, 10012L)], scores.Top.Select(e => (e.Rank, e.Score)));
        Assert.Equal((1, 9875L, player), (scores.Player!.Rank, scores.Player.Score, scores.Player.PlayerName));
    }

    [Fact]
    public void Not_signed_in_nothing_is_posted_also_in_the_frame_the_controller_is_made()
    {
        // The start is made by hand here, without advancing, because the test needs the moment
        // before the first frame answers the sign-in.
        using var host = AdGame.Create();
        host.Start(BuildList.StartScene);
        // The sign-in answers in the next frame, never during the call.
        Assert.False(host.Controller().connected);
        host.With(() => host.Controller().PostToLeaderboard(10000));
        host.Advance();
        Assert.True(host.Controller().connected);

        host.Controller().connected = false;
        host.Post(10001);
        Assert.False(File.Exists(host.FilePath()));
        // One line comes from the post made before the first frame and one from the post after the
        // flag was cleared.
        Assert.Equal(2, host.MemoryLog.Count("not signed in; score"));

        // Signing in again (as the leaderboard button will) posts once more.
        host.With(() => host.Controller().SignIn());
        host.Advance();
        host.Post(10002);
        Assert.Equal([10002L], host.FileScores());
    }

    /// <summary>
    /// An identifier with a space is turned down in favour of the default, with a warning. A
    /// missing setting also gives the default, but silently.
    /// </summary>
    [Theory]
    // the setting's value, the board the score lands on, whether a warning names the setting
    [InlineData(null, GameSettings.DefaultLeaderboardSpeedrun, false)]
    [InlineData("CgkI-speed.run_2", "CgkI-speed.run_2", false)]
    [InlineData("two words", GameSettings.DefaultLeaderboardSpeedrun, true)]
    public void The_board_id_comes_from_the_settings(string? id, string board, bool warned)
    {
        using var host = AdGame.Home(id is null ? null : JsonSerializer.Serialize(new Dictionary<string, string> { ["leaderboardSpeedrun"] = id }));
        host.Post(12345);
        Assert.Equal([12345L], host.FileScores(board));
        Assert.Equal(warned, host.MemoryLog.Contains("\"leaderboardSpeedrun\" must be", LogLevel.Warning));
    }

    /// <summary>
    /// A valid entry that ranks ahead of the 10012 posted later, so where it survives the board
    /// reads 9000, 10012.
    /// </summary>
    private const string GoodEntry = """{"score": 9000, "player": "ann", "date": "2026-01-02T03:04:05Z"}""";

    /// <summary>What stands in the file, whether it is moved aside whole (else copied aside), the scores kept, and the logged words.</summary>
    private sealed record Damaged(Action<string> Make, bool Moved, long[] Kept, string Logged);

    private static Action<string> Text(string json) => path => File.WriteAllText(path, json);

    /// <summary>
    /// Keyed by name so that the theory passes plain strings while the delegates stay here. In the
    /// last case four entries are dropped: a negative score, a score that is text, a date that
    /// cannot be parsed and a bare number.
    /// </summary>
    private static readonly Dictionary<string, Damaged> DamagedCases = new()
    {
        ["no JSON"] = new(Text("{\"leaderboard_speedrun\": [ {\"score\": 90"), true, [], "cannot be read"),
        ["a list, not an object"] = new(Text("[" + GoodEntry + "]"), true, [], "holds no object"),
        ["a huge file"] = new(path => HostileFiles.Huge(path, 2 * 1024 * 1024), true, [], "larger than 1 MiB"),
        ["a named pipe"] = new(HostileFiles.Pipe, true, [], "it is a named pipe"),
        ["a folder"] = new(path => Directory.CreateDirectory(path), true, [], "it is a folder"),
        ["bad entries beside a good one"] = new(Text($$"""
            {"leaderboard_speedrun": [{{GoodEntry}}, {"score": -5, "player": "bob", "date": "2026-01-02T03:04:05Z"},
              {"score": "fast", "player": "cy", "date": "2026-01-02T03:04:05Z"}, {"score": 7000, "player": "di", "date": "yesterday"}, 12],
             "other": "nonsense"}
            """), false, [9000], "dropped 4 unreadable entries of \"leaderboard_speedrun\"; board \"other\" is not a list"),
    };

    public static TheoryData<string> DamagedFileCases() => new(DamagedCases.Keys);

    [Theory]
    [MemberData(nameof(DamagedFileCases))]
    public void A_damaged_leaderboard_file_is_kept_aside_and_logged_and_the_board_goes_on(string name)
    {
        var damaged = DamagedCases[name];
        var folder = GameTestHost.NewDataFolder();
        var path = Path.Combine(folder, LeaderboardFile.FileName);
        damaged.Make(path);
        // Bytes are taken only from a regular file: a folder has none, and reading a pipe that
        // nobody writes to would block the test.
        var original = File.Exists(path) && CappedFile.NotAFile(path) is null ? File.ReadAllBytes(path) : null;

        using var host = AdGame.Home(folder: folder);
        host.Post(10012);

        // A file moved aside whole keeps nothing, which leaves just 10012. The file with one good
        // entry gives 9000 and 10012.
        Assert.Equal([.. damaged.Kept, 10012L], host.FileScores());
        // The log level follows the loss: an error when the whole file was set aside, a warning
        // when the board was partly readable.
        Assert.True(host.MemoryLog.Contains(damaged.Logged, damaged.Moved ? LogLevel.Error : LogLevel.Warning), $"logged \"{damaged.Logged}\"");
        var aside = path + ".corrupt";
        // Path.Exists also accepts a folder, for which File.Exists would answer false.
        Assert.True(Path.Exists(aside), "what stood there is kept");
        if (original is not null) Assert.Equal(original, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_full_board_keeps_its_best_hundred()
    {
        var folder = GameTestHost.NewDataFolder();
        // Fills the board to its limit with 100, 200 and so on up to 10000.
        var hundred = string.Join(",", Enumerable.Range(1, LeaderboardFile.MaxEntriesPerBoard)
            .Select(k => $$"""{"score": {{k * 100}}, "player": "p{{k}}", "date": "2026-01-01T00:00:00Z"}"""));
        File.WriteAllText(Path.Combine(folder, LeaderboardFile.FileName), $$"""{"leaderboard_speedrun": [{{hundred}}]}""");

        using var host = AdGame.Home(folder: folder);
        host.Post(150);
        host.Post(999_999);
        var scores = host.FileScores();
        Assert.Equal(LeaderboardFile.MaxEntriesPerBoard, scores.Length);
        Assert.Equal([100L, 150L, 200L], scores[..3]);
        // 150 enters in second place and pushes out the worst score, 10000, so 9900 is now last.
        // 999999 is worse than all of them and never gets a place.
        Assert.Equal(9900L, scores[^1]);
        // The player's only surviving score is 150, behind the 100 of p1.
        Assert.Equal(2, host.Read().Player!.Rank);
    }

    [Fact]
    public void A_board_that_cannot_be_written_is_said_once_kept_in_the_game_and_written_by_the_next_post()
    {
        using var host = AdGame.Home();
        // A folder in the temporary file's place makes every write fail.
        Directory.CreateDirectory(host.FilePath() + ".tmp");
        host.Post(10012);
        host.Post(9000);
        // Both posts fail to save, but only the first failure is logged.
        Assert.Equal(1, host.MemoryLog.Count("the leaderboard could not be saved", LogLevel.Error));
        Assert.False(File.Exists(host.FilePath()));
        // With no file on disk, these scores can come only from the running game's memory.
        Assert.Equal([9000L, 10012L], host.Read().Top.Select(e => e.Score));

        Directory.Delete(host.FilePath() + ".tmp");
        // This score is already on the board and adds no entry, yet the post still writes, and so
        // brings the unsaved 9000 to disk as well.
        host.Post(10012);
        Assert.Equal([9000L, 10012L], host.FileScores());
        Assert.True(host.MemoryLog.Contains("the leaderboard is saved again"));
    }
}
