/*
 * Checks when the game's save file goes up as the cloud copy and when a copy may replace the file.
 * A test first prepares a data folder, signed in or not, and perhaps uploads a copy as ann from a
 * separate run. It then starts a real scene, where the storage begins its load, and waits on log
 * lines or on IsLoading and IsSaved. What the servers hold is read back by AnnsCopy from another
 * run, never from the game under test. The reachability switch NetworkReachability.Offline is
 * static, so the moment a test sets it decides which step goes offline.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Velmora.Engine.UI;
using Velmora.Online;
using Velmora.Platform;
using Velmora.Progress;
using Velmora.Scenes;
using Velmora.Tests.Duel;
using Velmora.Tests.Online.Servers;
using Velmora.Tests.Progress;
using Velmora.TestServers;

namespace Velmora.Tests.Online;

/// <summary>The game's cloud save and load, in its real scenes, against the local servers.</summary>
[Collection("Online servers")]
public sealed class CloudGameTests(OnlineServers servers) : IAsyncLifetime
{
    /// <summary>
    /// Tests that expect NotFound rely on this reset, and it also means a signed-in folder has to
    /// be made inside the test that uses it.
    /// </summary>
    public Task InitializeAsync() => servers.ResetAsync();

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>A data folder whose saved sign-in is ann's, as a run that ended signed in leaves it.</summary>
    private string SignedInFolder()
    {
        var folder = GameTestHost.NewDataFolder();
        // Disposed on return, so the folder is free again before the caller builds a game on it.
        using var run = new OnlineRun(servers, folder);
        run.SignIn("ann");
        return folder;
    }

    /// <summary>Ann's cloud copy as another machine sees it.</summary>
    private CloudCopy AnnsCopy()
    {
        using var elsewhere = new OnlineRun(servers);
        elsewhere.SignIn("ann");
        return elsewhere.Download();
    }

    /// <summary>
    /// Goes through a run with its own folder, so the game under test keeps its local save and can
    /// meet these bytes only by loading them.
    /// </summary>
    private void UploadForAnn(byte[] bytes)
    {
        using var elsewhere = new OnlineRun(servers);
        elsewhere.SignIn("ann");
        Assert.Null(elsewhere.Upload(bytes));
    }

    /// <summary>
    /// Has a separate host write a genuine save and returns its bytes, so the copy is in the format
    /// the game itself reads.
    /// </summary>
    private static byte[] Save(int coins)
    {
        var folder = GameTestHost.NewDataFolder();
        using var host = new GameTestHost(1, folder);
        host.WriteSave(coins);
        return File.ReadAllBytes(Path.Combine(folder, SaveSystem.FileName));
    }

    [Theory]
    [InlineData("Home", true)]
    [InlineData("Duel", true)]
    [InlineData("Story", true)]
    [InlineData("Shop", false)]
    public void Pausing_the_app_uploads_the_save_file_outside_the_shop_only(string scene, bool uploads)
    {
        using var game = new OnlineGame(servers, SignedInFolder(), coins: 321);
        game.Start(scene switch { "Home" => BuildList.Home, "Duel" => BuildList.Duel, "Story" => BuildList.Story, _ => BuildList.Shop });
        // Ann has no copy yet, so the load ends with this line. Pausing earlier would mix the load
        // with the upload.
        game.Until(() => game.Logged("Not Loaded"), "the load at start");
        // Taken before the pause, so the comparison shows that the upload carries the file as it
        // stood then.
        var local = File.ReadAllBytes(game.SavePath);

        game.Host.SetAppPaused(true);
        if (uploads)
        {
            Assert.True(game.Logged("---------SAVE DATA----------"));
            game.Until(() => game.Storage.IsSaved, "the upload's end");
            Assert.True(game.Logged("Finished uploading..."));
            Assert.Equal(local, AnnsCopy().Bytes);
        }
        else
        {
            game.Host.SetAppPaused(false);
            // Game time, real time and a last frame give a stray upload the chance to go out and
            // report back; only then does its absence mean anything.
            game.Host.AdvanceSeconds(1);
            Thread.Sleep(500);
            game.Host.Advance();
            Assert.Equal(2, game.Host.MemoryLog.Entries.Count(e => e.Message == "Shop -- click save button --"));
            Assert.False(game.Storage.IsSaved);
            Assert.Equal(CloudCopyStatus.NotFound, AnnsCopy().Status);
        }
    }

    [Theory]
    [InlineData(true, false, "No Internet connection")]
    [InlineData(false, true, "Not signin")]
    public void A_save_that_cannot_go_out_ends_at_once_and_sends_nothing(bool signedIn, bool online, string line)
    {
        using var game = new OnlineGame(servers, signedIn ? SignedInFolder() : null);
        game.Start(BuildList.Home);
        game.Until(() => game.Logged(signedIn ? "Not Loaded" : "Not signin"), "the load at start");
        // Set only after the load at start has ended, so the save alone meets the missing
        // connection.
        NetworkReachability.Offline = !online;

        game.Host.With(game.Storage.Save);
        // Checked with no frame in between, which is what "at once" means here. IsSaved says that
        // the attempt is over, not that anything was stored.
        Assert.True(game.Storage.IsSaved);
        Assert.True(game.Logged(line));
        Assert.False(game.Logged("Finished uploading..."));
        Assert.Equal(CloudCopyStatus.NotFound, AnnsCopy().Status);
    }

    /// <summary>
    /// The test reads its setup out of these names: "signed out" anywhere, "offline" at the start,
    /// "copy" at the end. "no copy yet" does not end in "copy" and so is not taken for an
    /// unreadable one.
    /// </summary>
    public static TheoryData<string> Loads => ["signed out", "offline", "offline, signed out", "no copy yet", "failed read", "good copy", "damaged copy", "empty copy", "foreign copy"];

    [Theory]
    [MemberData(nameof(Loads))]
    public void The_load_at_start_replaces_the_save_file_only_with_a_readable_copy(string row)
    {
        var signedIn = !row.Contains("signed out", StringComparison.Ordinal);
        var folder = signedIn ? SignedInFolder() : GameTestHost.NewDataFolder();
        var good = Save(777);
        // Null uploads nothing, whereas the empty array uploads a copy of zero bytes, which must
        // be refused as unreadable. The damaged copy is the first half of the good save.
        byte[]? copy = row switch
        {
            "good copy" => good,
            "damaged copy" => good[..(good.Length / 2)],
            "empty copy" => [],
            "foreign copy" => new RecordBytes().Header().Library()
                .Class(1, "PlayerSettings", [("money", RecordBytes.Primitive, RecordBytes.Int32)]).Int(5).End().ToArray(),
            _ => null,
        };
        if (copy is not null) UploadForAnn(copy);

        // The closed database address applies to this game only; the sign-in and the upload above
        // have already used the working servers.
        using var game = new OnlineGame(servers, folder, coins: 5, settings: s =>
        {
            if (row == "failed read") s["firestoreUrl"] = $"http://127.0.0.1:{ServerProcess.FreePort()}/";
        });
        var local = File.ReadAllBytes(game.SavePath);
        // Must come before Start, because the load begins with the scene.
        if (row.StartsWith("offline", StringComparison.Ordinal)) NetworkReachability.Offline = true;
        game.Start(BuildList.Home);
        game.Until(() => !game.Storage.IsLoading, "the load's end");
        game.Host.Advance();
        game.Host.AdvanceSeconds(30); // past the loading panel's time limit: nothing more comes

        // What the storage asked for, each with what the home menu's panels then showed.
        string[] expected = row switch
        {
            "signed out" => [],
            "offline" or "offline, signed out" => [$"error: {StorageManager.OfflineText} (shown: {StorageManager.OfflineText})"],
            "failed read" => ["loading (shown)", "closed", "error"],
            _ => ["loading (shown)", "closed"],
        };
        // A failed read's text is the client's own reason: only its form is fixed.
        var panels = game.Panels.Select(p => Regex.IsMatch(p, @"^error: Error:\n.+ \(shown: Error:\n.+\)$", RegexOptions.Singleline) ? "error" : p);
        // An offline start opens only the error; a failed read opens and closes the loading panel
        // before its error; signed out, the storage asks for nothing.
        Assert.Equal(expected, panels);
        Assert.False(game.Host.Find("Canvas/LoadingData_Panel")!.ActiveSelf, "the loading panel is closed, and its time limit gave no error");
        // A single expected entry occurs in the two offline rows only, and a failed read has
        // three, so it is named separately. All other rows must leave the error panel closed.
        Assert.Equal(expected.Length == 1 || row == "failed read", game.Host.Find("Canvas/Error_Panel")!.ActiveSelf);
        var replaced = row == "good copy";
        Assert.Equal(replaced ? good : local, File.ReadAllBytes(game.SavePath));
        Assert.Equal(replaced ? 777 : 5, MoneyManager.MoneyNumber);
        Assert.Equal(replaced, game.Logged("Downloaded"));
        // The file that was replaced must survive beside the save under the backup suffix, byte
        // for byte.
        if (replaced) Assert.Equal(local, File.ReadAllBytes(game.SavePath + SaveSystem.BackupSuffix));
        Assert.Equal(row == "signed out", game.Logged("Not signin"));
        Assert.Equal(row == "no copy yet", game.Logged("Not Loaded"));
        if (row.EndsWith("copy", StringComparison.Ordinal) && !replaced)
            Assert.True(game.Host.MemoryLog.Contains("is not a readable save", Engine.Core.LogLevel.Error), "a copy that is no save is named in the log");
    }

    [Fact]
    public void A_home_menu_built_while_the_load_runs_shows_the_loading_panel_and_a_left_one_hears_nothing_more()
    {
        UploadForAnn(Save(777));
        using var game = new OnlineGame(servers, SignedInFolder(), coins: 5);
        game.Start(BuildList.Home);
        Assert.True(game.Storage.IsLoading, "the load at start has begun");
        // Held so that the test can later see this very panel destroyed along with its menu.
        var first = game.Host.Get("Canvas/LoadingData_Panel");

        // The player leaves for the shop and comes back before the copy arrives.
        game.Host.Start(BuildList.Shop);
        game.Host.Start(BuildList.Home);
        Assert.True(first.IsDestroyed);
        // This menu was built after the load began, so it has to notice the running load without
        // having been there for its start.
        Assert.True(game.Host.Get("Canvas/LoadingData_Panel").ActiveSelf, "the new menu shows the load under way");
        game.Until(() => !game.Storage.IsLoading, "the load's end");
        game.Host.Advance();
        Assert.False(game.Host.Get("Canvas/LoadingData_Panel").ActiveSelf);
        Assert.Equal(777, MoneyManager.MoneyNumber);
        // The storage outlives the menus: only the live one still listens.
        foreach (var name in new[] { nameof(StorageManager.LoadingOpened), nameof(StorageManager.LoadingClosed), nameof(StorageManager.ErrorShown) })
        {
            // A field-like event keeps its handlers in a private field of the same name, which is
            // what makes this lookup work. Giving one of these events its own add and remove would
            // make GetField return null.
            var handlers = (Delegate?)typeof(StorageManager).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(game.Storage);
            // Other listeners may be attached as well, so only targets that are home menus are
            // counted.
            var menus = handlers!.GetInvocationList().Select(h => h.Target).OfType<Velmora.Shell.HomeManager>().ToList();
            Assert.Same(game.Host.With(() => Velmora.Shell.HomeManager.Instance), Assert.Single(menus));
        }
    }

    public static TheoryData<string> Leaving => ["signed in", "signed in, offline", "signed out"];

    [Theory]
    [MemberData(nameof(Leaving))]
    public void Leaving_the_shop_asks_a_signed_in_player_to_save_and_closes_half_a_second_after_the_attempt(string row)
    {
        var signedIn = row.StartsWith("signed in", StringComparison.Ordinal);
        using var game = new OnlineGame(servers, signedIn ? SignedInFolder() : null, coins: 42);
        // A static that tells the shop which scene its back button leads to.
        ShopManager.previousScene = BuildList.Home;
        game.Start(BuildList.Shop);
        game.Until(() => game.Logged(signedIn ? "Not Loaded" : "Not signin"), "the load at start");
        var host = game.Host;
        Assert.Equal(!signedIn, host.Active("Canvas/SignIn"));
        Assert.True(host.Active("Canvas/CloudSave"));
        // Comes after the load at start, so only the saves of this row are cut off.
        if (row.EndsWith("offline", StringComparison.Ordinal)) NetworkReachability.Offline = true;

        // The save button waits for its attempt, then offers itself again.
        var caption = host.Get<Label>("Canvas/CloudSave/Text");
        host.With(() => host.ShopButton().OnClick.Invoke());
        // Read straight after the click, with no frame run, so the button must lock itself within
        // its handler and cannot start a second attempt.
        Assert.Equal(("saving...", false), (caption.Text, host.ShopButton().Interactable));
        // The caption has to return in all three rows, including those whose save cannot go out.
        game.Until(() => caption.Text == "save", "the save button's return");
        Assert.True(host.ShopButton().Interactable);

        host.ClickOrFail("Canvas/Back");
        // Without a sign-in there is nothing to ask, so the back button leaves the shop within one
        // frame.
        if (!signedIn)
        {
            host.Advance();
            Assert.Equal(BuildList.Home, host.Scenes.ActiveSceneIndex);
            return;
        }

        Assert.True(host.Active("Canvas/SavePanel/SaveInfo"));
        host.ClickOrFail("Canvas/SavePanel/SaveInfo/Card/Yes");
        Assert.True(host.Active("Canvas/SavePanel/SatateInfo"));
        var state = host.Get<Label>("Canvas/SavePanel/SatateInfo/State");
        // Appears in the offline row too: the text marks the end of the attempt, and the copy
        // checked at the end tells whether anything arrived.
        game.Until(() => state.Text == "saved", "\"saved\"");
        var ended = host.Time.Time;
        game.Until(() => host.Scenes.ActiveSceneIndex == BuildList.Home, "the way back");
        var waited = host.Time.Time - ended;
        // Measured in game time from the frame that showed "saved". The three extra frames leave
        // room for noticing the text and for changing the scene.
        Assert.InRange(waited, SaveManager.BackDelay, SaveManager.BackDelay + 3 * host.FrameSeconds);
        var copy = AnnsCopy();
        if (row == "signed in") Assert.Equal(File.ReadAllBytes(game.SavePath), copy.Bytes);
        else Assert.Equal(CloudCopyStatus.NotFound, copy.Status);
    }
}

/// <summary>
/// Stands outside the test class because C# allows extension methods only in a static class that is
/// not nested.
/// </summary>
internal static class ShopSaveButton
{
    public static Button ShopButton(this GameTestHost host) => host.Get<Button>("Canvas/CloudSave");
}
