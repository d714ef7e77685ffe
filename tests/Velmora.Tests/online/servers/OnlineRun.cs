using System.Diagnostics;
using Velmora.Engine.Hosting;
using Velmora.Platform;
using Velmora.Shell;
using Velmora.TestServers;

namespace Velmora.Tests.Online.Servers;

/// <summary>Online tests share one set of local servers and run one at a time.</summary>
[CollectionDefinition("Online servers", DisableParallelization = true)]
public sealed class OnlineServersCollection : ICollectionFixture<OnlineServers>;

/// <summary>The local servers, started once for the online tests and stopped after the last.</summary>
public sealed class OnlineServers : LocalServers, IAsyncLifetime
{
    public Task InitializeAsync() => StartAsync();

    Task IAsyncLifetime.DisposeAsync() => DisposeAsync().AsTask();
}

/// <summary>
/// One app run against the local servers: a headless host with its own data folder (and log file)
/// and the online services on it. The sign-in page is driven by an HTTP client in place of the
/// browser (<see cref="LocalServers.FollowPage"/>). Answers come through the host's queue, so waits run frames until they arrive (in real time).
/// </summary>
public sealed class OnlineRun : IDisposable
{
    private readonly List<Task> pages = new();

    public OnlineRun(OnlineServers servers, string? dataFolder = null, OnlineConfig? config = null, Func<string, bool>? browser = null)
    {
        DataFolder = dataFolder ?? GameTestHost.NewDataFolder();
        Host = new HeadlessHost(GameHosts.Options(DataFolder, seed: 1, consoleLog: false, fileLog: true));
        using (Host.MakeCurrent())
            Services = new OnlineServices(Host, config ?? servers.Config, GameSettings.DefaultLeaderboardSpeedrun, browser ?? OpenPage);
    }

    public string DataFolder { get; }
    public HeadlessHost Host { get; }
    public OnlineServices Services { get; }

    /// <summary>Why a sign-in page could not be followed to its end, for the failure messages.</summary>
    public System.Collections.Concurrent.ConcurrentBag<string> PageErrors { get; } = new();

    public string LogFile => Path.Combine(DataFolder, "logs", "velmora.log");

    /// <summary>Plays the browser; the page is always "opened".</summary>
    private bool OpenPage(string url)
    {
        pages.Add(Task.Run(async () =>
        {
            if (await LocalServers.FollowPage(url) is { } error) PageErrors.Add(error);
        }));
        return true;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of real time.</summary>
    public void Until(Func<bool> done, double seconds = 30, string what = "the answer")
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new Xunit.Sdk.XunitException($"{what} did not come within {seconds} s");
            Host.Advance();
            Thread.Sleep(2);
        }
    }

    /// <summary>Waits for one answer through the host's queue and returns it.</summary>
    public T Wait<T>(Action<Action<T>> ask, double seconds = 30) where T : class
    {
        T? answer = null;
        using (Host.MakeCurrent()) ask(a => answer = a);
        Until(() => answer is not null, seconds);
        return answer!;
    }

    /// <summary>The platform sign-in as <paramref name="account"/> ("deny" refuses on the page).</summary>
    public OnlineResult<string> PlatformSignIn(string account)
    {
        Services.PlatformSignIn.LoginHint = account;
        return Wait<OnlineResult<string>>(done => Services.PlatformSignIn.SignIn(done));
    }

    public OnlineResult<CloudUser> BackendSignIn(string idToken) =>
        Wait<OnlineResult<CloudUser>>(done => Services.Auth.SignInWithIdToken(idToken, done));

    /// <summary>Both steps, as the player's sign-in runs them; fails the test when either does not succeed.</summary>
    public CloudUser SignIn(string account)
    {
        var platform = PlatformSignIn(account);
        Assert.True(platform.Succeeded, $"platform sign-in as {account}: {platform.Status} {platform.Error}");
        var user = BackendSignIn(platform.Value!);
        Assert.True(user.Succeeded, $"back-end sign-in as {account}: {user.Status} {user.Error}");
        return user.Value!;
    }

    public string? Upload(byte[] bytes)
    {
        var answer = Wait<Box<string?>>(done => Services.Saves.Upload(bytes, error => done(new Box<string?>(error))));
        return answer.Value;
    }

    public CloudCopy Download() => Wait<CloudCopy>(done => Services.Saves.Download(done));

    public bool Report(long score)
    {
        var answer = Wait<Box<bool>>(done => Services.Board.ReportScore(score, GameSettings.DefaultLeaderboardSpeedrun, taken => done(new Box<bool>(taken))));
        return answer.Value;
    }

    public LeaderboardScores Scores(int count = 10) =>
        Wait<LeaderboardScores>(done => Services.Board.LoadScores(GameSettings.DefaultLeaderboardSpeedrun, count, done));

    public sealed record Box<T>(T Value);

    public void Dispose()
    {
        Task.WaitAll(pages.ToArray(), TimeSpan.FromSeconds(20));
        Host.Dispose();
    }
}
