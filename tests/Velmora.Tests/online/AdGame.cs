using System.Diagnostics;
using Velmora.Engine.Core;
using Velmora.Platform;
using Velmora.Scenes;

namespace Velmora.Tests.Online;

/// <summary>The game with a settings file of the test's choosing, and the paths of the advert screens.</summary>
internal static class AdGame
{
    public const string Overlay = "AdOverlay";
    public const string Close = "AdOverlay/Close";
    public const string Countdown = "AdOverlay/Countdown";
    public const string Coins = "Canvas/Coins";
    public const string Video = "Canvas/CoinVideo";
    public const string RewardPanel = "Canvas/VideoRewardPanel";
    public const string RewardAmount = "Canvas/VideoRewardPanel/Card/Amount";
    public const string RewardOk = "Canvas/VideoRewardPanel/Card/Ok";
    public const string FailedPanel = "Canvas/VideoFailedPanel";
    public const string FailedMessage = "Canvas/VideoFailedPanel/Card/Message";

    /// <summary>A fresh run with <paramref name="settings"/> (JSON, or none) in its data folder, not yet started.</summary>
    public static GameTestHost Create(string? settings = null, int seed = 1, string? folder = null)
    {
        folder ??= GameTestHost.NewDataFolder();
        if (settings is not null) File.WriteAllText(Path.Combine(folder, GameSettings.FileName), settings);
        return new GameTestHost(seed, folder);
    }

    /// <summary>The home menu after its first frame, its greetings answered.</summary>
    public static GameTestHost Home(string? settings = null, int seed = 1, string? folder = null)
    {
        var host = Create(settings, seed, folder);
        host.Start(BuildList.Home);
        host.Advance();
        host.PassHomeGreetings();
        return host;
    }

    public static string OfferwallSettings(string creditsUrl, string page = "https://offers.velmora.example/wall") =>
        $$"""{"offerwallUrl": "{{page}}", "offerwallCreditsUrl": "{{creditsUrl}}"}""";

    public static LocalAdNetwork Network(this GameTestHost host) => host.With(() => (LocalAdNetwork)AdNetworks.Current);

    /// <summary>Runs frames until the condition holds, by the wall clock: the answers of real servers take real time.</summary>
    public static bool RunUntil(this GameTestHost host, Func<bool> condition, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            host.Advance();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Runs until the video on show ends and what it raised has reached the handlers.</summary>
    public static void WatchToTheEnd(this GameTestHost host)
    {
        var overlay = host.Get(Overlay);
        Assert.True(overlay.ActiveInHierarchy, "a video is showing");
        Assert.True(host.AdvanceUntil(() => !overlay.ActiveInHierarchy, 6), "the video ends within its five seconds");
        host.Advance(2);
    }
}

/// <summary>A screen that asks for rewarded videos with its own pair of handlers, as the shop's arena video and the story's revive do.</summary>
internal sealed class Requester(string name, List<string> heard)
{
    private IAdNetwork? network;

    public void Ask(IAdNetwork network)
    {
        this.network = network;
        network.RewardedVideoRewarded += OnRewarded;
        network.RewardedVideoShowFailed += OnFailed;
        network.ShowRewardedVideo();
    }

    private void OnRewarded(AdPlacement placement)
    {
        heard.Add($"{name} rewarded");
        Remove();
    }

    private void OnFailed(AdError error)
    {
        heard.Add($"{name} failed: {error.description}");
        Remove();
    }

    private void Remove()
    {
        network!.RewardedVideoRewarded -= OnRewarded;
        network.RewardedVideoShowFailed -= OnFailed;
    }

    public override string ToString() => name;
}
