/*
 * Covers upload, download and access control of a player's cloud save, over HTTP against locally
 * run servers. xunit makes a new instance for each test and awaits InitializeAsync first, so each
 * test begins with reset servers. Every OnlineRun stands for one machine with its own sign-in, and
 * a second machine or player is simply another run. Upload gives null on success and an error text
 * otherwise, while Download gives a status with bytes or an error.
 */
using System.Text.Json.Nodes;
using Velmora.Platform;
using Velmora.Tests.Online.Servers;
using Velmora.TestServers;

namespace Velmora.Tests.Online;

/// <summary>The cloud copy of the save file against the local database emulator and its security rules.</summary>
[Collection("Online servers")]
public sealed class CloudSaveTests(OnlineServers servers) : IAsyncLifetime
{
    public Task InitializeAsync() => servers.ResetAsync();

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// Read from the test's output folder, so the fixture has to be copied there by the build.
    /// </summary>
    private static byte[] SaveFile() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", "save", "progress_mixed.qo"));

    [Fact]
    public void The_save_file_goes_up_and_comes_back_byte_for_byte_on_another_machine()
    {
        var save = SaveFile();
        // Every byte value, zeros and a trailing newline included, must survive the trip.
        var every = Enumerable.Range(0, 256).Select(b => (byte)b).Concat(new byte[] { 0, 0, 10 }).ToArray();
        using (var run = new OnlineRun(servers))
        {
            run.SignIn("ann");
            Assert.Equal(CloudCopyStatus.NotFound, run.Download().Status);
            Assert.Null(run.Upload(every));
            Assert.Equal(every, run.Download().Bytes);
            Assert.Null(run.Upload(save)); // a later save replaces the copy whole
            var copy = run.Download();
            Assert.Equal((CloudCopyStatus.Found, (string?)null), (copy.Status, copy.Error));
            Assert.Equal(save, copy.Bytes);
        }

        // Only the account name links this run to the first, so equal bytes must have come from
        // the server.
        using var elsewhere = new OnlineRun(servers);
        elsewhere.SignIn("ann");
        Assert.Equal(save, elsewhere.Download().Bytes);
    }

    [Fact]
    public void A_download_tells_no_copy_yet_from_a_failed_read()
    {
        var folder = GameTestHost.NewDataFolder();
        using (var run = new OnlineRun(servers, folder))
        {
            run.SignIn("ann");
            var none = run.Download();
            Assert.Equal((CloudCopyStatus.NotFound, (byte[]?)null, (string?)null), (none.Status, none.Bytes, none.Error));
        }

        // Nothing listens on the free port, so the connection is refused. The folder is the first
        // run's, which keeps ann signed in; without it the failure would be "not signed in"
        // instead.
        using var down = new OnlineRun(servers, folder, servers.Config with { FirestoreUrl = new Uri($"http://127.0.0.1:{ServerProcess.FreePort()}/") });
        var failed = down.Download();
        Assert.Equal(CloudCopyStatus.Failed, failed.Status);
        Assert.Contains("refused", failed.Error);
        Assert.NotNull(down.Upload([1]));
        Assert.NotNull(down.Services.Auth.CurrentUser); // a database that does not answer signs nobody out

        using var signedOut = new OnlineRun(servers);
        Assert.Equal((CloudCopyStatus.Failed, "not signed in"), (signedOut.Download().Status, signedOut.Download().Error));
    }

    [Fact]
    public async Task The_rules_keep_each_save_to_its_own_player()
    {
        using var ann = new OnlineRun(servers);
        var annUser = ann.SignIn("ann");
        Assert.Null(ann.Upload([1, 2, 3]));
        using var bob = new OnlineRun(servers);
        bob.SignIn("bob");

        // Ann's upload has already created this document, so a 403 below comes from the rules and
        // not from a missing document.
        var document = $"{CloudSaves.Collection}/{annUser.UserId}{CloudSaves.Extension}";
        var read = await bob.Services.Firestore.GetAsync(document, signedIn: true, CancellationToken.None);
        var write = await bob.Services.Firestore.SetAsync(document, new JsonObject { ["data"] = Firestore.Bytes([6, 6, 6]) }, CancellationToken.None);
        var anonymous = await bob.Services.Firestore.GetAsync(document, signedIn: false, CancellationToken.None);
        // Ann's own, but not a save: only the data and its time may be written.
        var stray = await ann.Services.Firestore.SetAsync(document, new JsonObject { ["data"] = Firestore.Text("x") }, CancellationToken.None);
        Assert.Equal([403, 403, 403, 403], new[] { read.Status, write.Status, anonymous.Status, stray.Status });
        // The refused writes must also have left the stored bytes alone.
        Assert.Equal([1, 2, 3], ann.Download().Bytes);
    }

    /// <summary>
    /// The id becomes part of a document path, so separators, dots, escapes and the empty string
    /// are refused. "äbc" shows that only ASCII letters count, though char.IsLetter accepts ä.
    /// </summary>
    [Theory]
    [InlineData("7gN4zK3AiEgGhKfvQhFjMsHOCf50", true)]
    [InlineData("", false)]
    [InlineData("abc/def", false)]
    [InlineData("..", false)]
    [InlineData("abc.qo", false)]
    [InlineData("abc def", false)]
    [InlineData("äbc", false)]
    [InlineData("abc%2F", false)]
    public void Only_letters_and_digits_name_a_document(string id, bool names) => Assert.Equal(names, CloudUser.IsDocumentName(id));
}
