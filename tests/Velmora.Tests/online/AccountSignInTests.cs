/*
 * Checks sign-in end to end through OnlineRun, a game run set against the shared OnlineServers.
 * PlatformSignIn fetches the provider's token, BackendSignIn trades it for a CloudUser, and SignIn
 * serves where the steps themselves do not matter. What passes from one run to the next is the
 * data folder, in which AccountFile keeps the sign-in: two runs on one folder stand for a restart,
 * a run without a given folder for another machine. Many checks therefore look at both
 * Auth.CurrentUser and that file, since the two must agree after a sign-in ends.
 */
using Velmora.Platform;
using Velmora.Tests.Online.Servers;
using Velmora.TestServers;

namespace Velmora.Tests.Online;

/// <summary>Sign-in against the local provider and authentication emulator: both steps, staying signed in, signing out.</summary>
[Collection("Online servers")]
public sealed class AccountSignInTests(OnlineServers servers) : IAsyncLifetime
{
    /// <summary>
    /// xUnit awaits this before each test, theory rows included, so accounts and copies made by one
    /// test are gone for the next.
    /// </summary>
    public Task InitializeAsync() => servers.ResetAsync();

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// Takes a free port anew on each read, so nothing is listening there and a connection is
    /// refused quickly instead of running into a timeout.
    /// </summary>
    private static Uri Closed => new($"http://127.0.0.1:{ServerProcess.FreePort()}/");

    [Fact]
    public void A_player_signs_in_through_the_provider_page_and_is_the_same_user_on_every_machine()
    {
        CloudUser first;
        using (var run = new OnlineRun(servers))
        {
            first = run.SignIn("ann");
            Assert.Equal("Player ann", first.DisplayName);
            Assert.True(CloudUser.IsDocumentName(first.UserId), first.UserId);
            Assert.Equal(first, run.Services.Auth.CurrentUser);

            var file = AccountFile.PathIn(run.DataFolder);
            Assert.True(File.Exists(file));
            // File.GetUnixFileMode throws on Windows, so the owner-only mode is checked on the
            // other systems alone.
            if (!OperatingSystem.IsWindows()) Assert.Equal(AccountFile.OwnerOnly, File.GetUnixFileMode(file));
        }

        using (var elsewhere = new OnlineRun(servers))
        {
            // This run has its own data folder, so nobody is signed in yet and an equal user id
            // can only come from the servers. Signing in as bob without a sign-out in between must
            // replace ann as the current user.
            Assert.Null(elsewhere.Services.Auth.CurrentUser);
            Assert.Equal(first.UserId, elsewhere.SignIn("ann").UserId);
            Assert.NotEqual(first.UserId, elsewhere.SignIn("bob").UserId);
            Assert.Equal("Player bob", elsewhere.Services.Auth.CurrentUser?.DisplayName);
        }
    }

    /// <summary>
    /// Each row holds an ending, the expected status and a piece of the expected error; an empty
    /// piece matches any error. The ending's text also selects the setup in the test below, so a
    /// reworded row must be reworded there too, or it falls through to an ordinary sign-in.
    /// </summary>
    public static TheoryData<string, SignInStatus, string> Endings => new()
    {
        { "the player refuses on the provider's page", SignInStatus.Canceled, "" },
        { "the provider does not answer", SignInStatus.Failed, "discovery" },
        { "the browser cannot be opened", SignInStatus.Failed, "browser could not be opened" },
        { "the back end refuses a token that is no ID token", SignInStatus.Failed, "INVALID" },
        { "the back end does not answer", SignInStatus.Failed, "refused" },
        { "the player signs out while the back end is asked", SignInStatus.Canceled, "signed out" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_step_that_does_not_succeed_says_how_it_ended_and_leaves_the_player_signed_out(string ending, SignInStatus status, string reason)
    {
        var config = servers.Config;
        // Closing AuthUrl alone leaves the provider working, so that row still gets a real token
        // and fails only at the second step.
        config = ending switch
        {
            "the provider does not answer" => config with { Authority = Closed },
            "the back end does not answer" => config with { AuthUrl = Closed },
            _ => config,
        };
        using var run = new OnlineRun(servers, config: config, browser: ending == "the browser cannot be opened" ? _ => false : null);

        OnlineResult<string> result;
        // The prefix catches two rows, the refused token and the silent back end. The sign-out row
        // mentions the back end too but starts with "the player", so it reaches the next branch.
        if (ending.StartsWith("the back end", StringComparison.Ordinal))
        {
            var token = ending == "the back end does not answer" ? run.PlatformSignIn("ann").Value! : "not-an-id-token";
            var user = run.BackendSignIn(token);
            // Drops the user and keeps status and error, so that both kinds of result pass through
            // the same checks below.
            result = new OnlineResult<string>(user.Status, null, user.Error);
        }
        else if (ending == "the player signs out while the back end is asked")
        {
            var token = run.PlatformSignIn("ann").Value!;
            var user = run.Wait<OnlineResult<CloudUser>>(done =>
            {
                run.Services.Auth.SignInWithIdToken(token, done);
                // Signing out in the same callback that sent the request leaves the request
                // unanswered at that moment; its callback must still be called, as canceled.
                run.Services.Auth.SignOut();
            });
            result = new OnlineResult<string>(user.Status, null, user.Error);
        }
        else result = run.PlatformSignIn(ending == "the player refuses on the provider's page" ? "deny" : "ann");

        // Assert.True is used for its message: a failing row then shows the client's error and
        // what went wrong on the provider's page.
        Assert.True(result.Status == status, $"{ending}: {result.Status} ({result.Error}), page: {string.Join("; ", run.PageErrors)}");
        Assert.Contains(reason, result.Error ?? "", StringComparison.OrdinalIgnoreCase);
        Assert.Null(run.Services.Auth.CurrentUser);
        Assert.False(File.Exists(AccountFile.PathIn(run.DataFolder)), "no sign-in is kept");
    }

    [Fact]
    public void A_sign_out_pressed_while_the_answer_waits_for_its_frame_wins()
    {
        using var run = new OnlineRun(servers);
        var token = run.PlatformSignIn("ann").Value!;
        OnlineResult<CloudUser>? answer = null;
        // Called directly and not through run.Wait, so the test decides when frames run and can
        // hold the answer back.
        using (run.Host.MakeCurrent()) run.Services.Auth.SignInWithIdToken(token, a => answer = a);
        // The back end has answered (the sign-in is on disk), but no frame has delivered it yet.
        var file = AccountFile.PathIn(run.DataFolder);
        // Sleeps instead of using run.Until, because a frame would deliver the answer and end the
        // very state under test. After 20 seconds the loop gives up and the next assertion fails.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(file) && clock.Elapsed.TotalSeconds < 20) Thread.Sleep(2);
        Assert.True(File.Exists(file));
        run.Services.Auth.SignOut();
        run.Until(() => answer is not null);

        Assert.Equal(SignInStatus.Canceled, answer!.Status);
        Assert.Null(run.Services.Auth.CurrentUser);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_new_run_stays_signed_in_through_the_refresh_token_until_the_player_signs_out()
    {
        // One folder serves three runs in turn: the first signs in, the second starts signed in
        // and signs out, the third must find nothing.
        var folder = GameTestHost.NewDataFolder();
        CloudUser user;
        using (var run = new OnlineRun(servers, folder))
            user = run.SignIn("ann");

        using (var next = new OnlineRun(servers, folder))
        {
            // Signed in from the first frame, before anything was asked of the network.
            Assert.Equal(user, next.Services.Auth.CurrentUser);
            // Anything sent now needs a fresh ID token, which only the refresh token can give.
            Assert.Null(next.Upload([1, 2, 3]));
            next.Services.Auth.SignOut();
            Assert.Null(next.Services.Auth.CurrentUser);
            Assert.False(File.Exists(AccountFile.PathIn(folder)), "sign-out deletes the saved sign-in");
            // Upload returns null on success and the error's text otherwise, so this is a refusal
            // for want of a user.
            Assert.Equal("not signed in", next.Upload([4]));
        }

        using (var after = new OnlineRun(servers, folder))
            Assert.Null(after.Services.Auth.CurrentUser);
    }

    [Fact]
    public async Task A_saved_sign_in_the_back_end_no_longer_knows_signs_the_player_out()
    {
        var folder = GameTestHost.NewDataFolder();
        using (var run = new OnlineRun(servers, folder))
            run.SignIn("ann");
        await servers.ResetAsync(); // the account is gone on the back end

        using var next = new OnlineRun(servers, folder);
        // The user is restored from the folder without asking the back end, so the vanished
        // account goes unnoticed until the upload needs a token.
        Assert.NotNull(next.Services.Auth.CurrentUser);
        Assert.NotNull(next.Upload([1]));
        // The failed upload may return before the sign-out has taken effect, so the test waits for
        // it.
        next.Until(() => next.Services.Auth.CurrentUser is null, what: "the sign-out");
        Assert.False(File.Exists(AccountFile.PathIn(folder)));
    }

    [Fact]
    public void The_dependency_check_names_what_does_not_answer()
    {
        // Null is the good answer here, so it travels in a Box, which sets "answered with null"
        // apart from "no answer yet".
        using (var run = new OnlineRun(servers))
            Assert.Null(run.Wait<OnlineRun.Box<string?>>(done => run.Services.CheckDependencies(p => done(new(p)))).Value);

        // Only the database address is closed, so the message must name the database and leave the
        // provider out.
        using var broken = new OnlineRun(servers, config: servers.Config with { FirestoreUrl = Closed });
        var problem = broken.Wait<OnlineRun.Box<string?>>(done => broken.Services.CheckDependencies(p => done(new(p)))).Value;
        Assert.NotNull(problem);
        Assert.StartsWith("the database does not answer", problem);
        Assert.DoesNotContain("provider", problem);
    }

    [Fact]
    public async Task No_token_or_secret_reaches_the_log_file()
    {
        var folder = GameTestHost.NewDataFolder();
        var secrets = new List<string>();
        using (var run = new OnlineRun(servers, folder))
        {
            var platform = run.PlatformSignIn("ann");
            secrets.Add(platform.Value!);
            Assert.True(run.BackendSignIn(platform.Value!).Succeeded);
            secrets.Add(AccountFile.Read(folder)!.RefreshToken);
            secrets.Add((await run.Services.Auth.IdTokenAsync()).Value!);
            Assert.Null(run.Upload([9, 9]));
        }

        // The second run starts from the saved sign-in with debug logging on, which puts a
        // refreshed ID token and a more talkative log to the test.
        using (var next = new OnlineRun(servers, folder))
        {
            next.Services.Board.SetDebugLogging(true);
            next.Services.Board.Activate();
            Assert.Equal(CloudCopyStatus.Found, next.Download().Status);
            Assert.True(next.Report(10500));
            secrets.Add((await next.Services.Auth.IdTokenAsync()).Value!);
            // A refused refresh is logged too: its line must not carry the token either.
            next.Services.Auth.SignOut();
        }

        var log = File.ReadAllText(Path.Combine(folder, "logs", "velmora.log"));
        // Shows that the log really holds the second run's work; without it an empty log would
        // pass the search below.
        Assert.Contains("score 10500 posted", log);
        // Windows of 16 characters start at every fourth position, so any leaked piece of 19 or
        // more is found: one covering positions 5 to 23 holds the whole window from 8 to 23.
        foreach (var secret in secrets)
        {
            // A secret shorter than 16 characters would give no window at all and pass unsearched.
            Assert.True(secret.Length > 20);
            // Not even a recognisable piece of one (a token cut to fit a line).
            for (var at = 0; at + 16 <= secret.Length; at += 4)
                Assert.False(log.Contains(secret.Substring(at, 16), StringComparison.Ordinal), $"the log holds a piece of a token: {secret.Substring(at, 16)}");
        }
    }
}
