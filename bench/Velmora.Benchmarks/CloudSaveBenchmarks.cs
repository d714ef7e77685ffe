using BenchmarkDotNet.Attributes;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Platform;
using Velmora.Scenes;
using Velmora.Shell;
using Velmora.TestServers;

namespace Velmora.Benchmarks;

/// <summary>
/// The cloud copy against the local servers (started here as the online tests start them): one
/// upload of the save file and one download of it, each from the ask on the frame's thread to the
/// answer delivered there, with the frame loop running meanwhile (the work itself is off that
/// thread). The player is signed in once, through the provider's page, before anything is measured.
/// And a game's whole start on a machine where that player is signed in, from a new host to the
/// cloud copy brought down and read ("Downloaded"): the refresh of the sign-in, the download and
/// the progress read again, the splash running meanwhile.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class CloudSaveBenchmarks
{
    private LocalServers servers = null!;
    private HeadlessHost host = null!;
    private OnlineServices online = null!;
    private byte[] save = null!;
    private string signedIn = null!;
    private Dictionary<string, string> settings = null!;

    // The frames the loop ran while answers were on their way, and the longest of them: the
    // network work must never hold up a frame.
    private long framesWhileWaiting, framesOverOneMs;
    private double longestFrameMs;

    [GlobalSetup]
    public void Setup()
    {
        servers = new LocalServers();
        servers.StartAsync().GetAwaiter().GetResult();
        var folder = signedIn = Path.Combine(Path.GetTempPath(), "velmora-cloud-bench", Guid.NewGuid().ToString("N"));
        settings = servers.Settings;
        host = new HeadlessHost(GameHosts.Options(folder, consoleLog: false, fileLog: false));
        using (host.MakeCurrent())
            online = new OnlineServices(host, servers.Config, GameSettings.DefaultLeaderboardSpeedrun, url =>
            {
                _ = LocalServers.FollowPage(url);
                return true;
            });
        save = File.ReadAllBytes(Path.Combine(LocalServers.RepositoryRoot(), "tests", "Velmora.Tests", "fixtures", "save", "progress_mixed.qo"));

        online.PlatformSignIn.LoginHint = "bench";
        OnlineResult<string>? token = null;
        using (host.MakeCurrent()) online.PlatformSignIn.SignIn(r => token = r);
        Pump(() => token is not null);
        if (!token!.Succeeded) throw new InvalidOperationException($"sign-in: {token.Error}");
        OnlineResult<CloudUser>? user = null;
        using (host.MakeCurrent()) online.Auth.SignInWithIdToken(token.Value!, r => user = r);
        Pump(() => user is not null);
        if (!user!.Succeeded) throw new InvalidOperationException($"back-end sign-in: {user.Error}");
        Upload();
    }

    private void Pump(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        var frame = new System.Diagnostics.Stopwatch();
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no answer within 30 s");
            frame.Restart();
            host.Advance();
            var ms = frame.Elapsed.TotalMilliseconds;
            longestFrameMs = Math.Max(longestFrameMs, ms);
            if (ms > 1) framesOverOneMs++;
            framesWhileWaiting++;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// frames run while waiting: {framesWhileWaiting}, over 1 ms: {framesOverOneMs}, the longest {longestFrameMs:0.###} ms");
        host.Dispose();
        servers.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public void Upload()
    {
        var ended = false;
        string? error = null;
        using (host.MakeCurrent()) online.Saves.Upload(save, e => (ended, error) = (true, e));
        Pump(() => ended);
        if (error is not null) throw new InvalidOperationException($"upload: {error}");
    }

    [Benchmark]
    public byte[] Download()
    {
        CloudCopy? copy = null;
        using (host.MakeCurrent()) online.Saves.Download(c => copy = c);
        Pump(() => copy is not null);
        return copy!.Status == CloudCopyStatus.Found ? copy.Bytes! : throw new InvalidOperationException($"download: {copy.Status} {copy.Error}");
    }

    [Benchmark]
    public void StartToCloudCopyLoaded()
    {
        // A fresh process's statics, and a data folder holding only the settings and the kept sign-in.
        AppRun.StartFresh();
        var folder = Path.Combine(Path.GetTempPath(), "velmora-cloud-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, GameSettings.FileName), System.Text.Json.JsonSerializer.Serialize(settings));
        File.Copy(Path.Combine(signedIn, AccountFile.FileName), Path.Combine(folder, AccountFile.FileName));
        try
        {
            using var game = new HeadlessHost(GameHosts.Options(folder, seed: 1, consoleLog: false, fileLog: false));
            GameHosts.Prepare(game);
            game.Start(BuildList.Splash);
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!game.MemoryLog.Contains("Downloaded"))
            {
                if (game.MemoryLog.Contains("Cloud copy not loaded") || DateTime.UtcNow > deadline)
                    throw new InvalidOperationException("the cloud copy was not loaded: " + string.Join(" | ", game.MemoryLog.Entries.TakeLast(5).Select(e => e.Message)));
                game.Advance();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
