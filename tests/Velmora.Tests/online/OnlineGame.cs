using System.Collections.Concurrent;
using System.Text.Json;
using Velmora.Online;
using Velmora.Platform;
using Velmora.Progress;
using Velmora.Tests.Online.Servers;
using Velmora.TestServers;

namespace Velmora.Tests.Online;

/// <summary>
/// The whole game on a headless host pointed at the local servers by its settings file, with the
/// file log on. The browser is played by an HTTP client that follows the sign-in page.
/// </summary>
internal sealed class OnlineGame : IDisposable
{
    private readonly PageBrowser browser = new();

    public OnlineGame(OnlineServers servers, string? folder = null, int? coins = 5, Action<Dictionary<string, string>>? settings = null)
    {
        Folder = folder ?? GameTestHost.NewDataFolder();
        var entries = servers.Settings;
        settings?.Invoke(entries);
        File.WriteAllText(Path.Combine(Folder, GameSettings.FileName), JsonSerializer.Serialize(entries));
        Host = new GameTestHost(1, Folder, fileLog: true);
        if (coins is { } c && !File.Exists(SavePath)) Host.WriteSave(c);
        SystemServices.Current = browser;
    }

    public string Folder { get; }
    public GameTestHost Host { get; }

    public string SavePath => Path.Combine(Folder, SaveSystem.FileName);
    public string LogFile => Path.Combine(Folder, "logs", "velmora.log");

    public StorageManager Storage => Host.With(() => StorageManager.Instance) ?? throw new Xunit.Sdk.XunitException("no cloud storage");
    public SignInManager SignIn => Host.With(() => SignInManager.Instance) ?? throw new Xunit.Sdk.XunitException("no sign-in service");

    /// <summary>What the home menu's panels would have been asked to do, in order.</summary>
    public List<string> Panels { get; } = new();

    /// <summary>Builds the scene and listens to the storage before the start-up's first frame.</summary>
    public OnlineGame Start(int scene, string account = "ann")
    {
        Host.Start(scene);
        Host.With(() => OnlineServices.Current!.PlatformSignIn.LoginHint = account);
        var storage = Storage;
        // The home menu listens first (from its build), so these see what it made of each call.
        storage.LoadingOpened += () => Panels.Add("loading" + Shown("LoadingData_Panel"));
        storage.LoadingClosed += () => Panels.Add("closed" + Shown("LoadingData_Panel"));
        storage.ErrorShown += text => Panels.Add("error: " + text + Shown("Error_Panel", 3));
        Host.Advance();
        return this;
    }

    /// <summary>" (shown)" while the home menu's panel is up, with its message label's text when asked.</summary>
    private string Shown(string panel, int? message = null)
    {
        if (Host.Find("Canvas/" + panel) is not { ActiveSelf: true } shown) return "";
        var text = message is { } child ? shown.Transform.GetChild(child)?.SceneObject.GetComponent<Velmora.Engine.UI.Label>()?.Text : null;
        return text is null ? " (shown)" : $" (shown: {text})";
    }

    /// <summary>Why pages could not be opened or followed, for the tests' checks and failure messages.</summary>
    public IReadOnlyCollection<string> PageErrors => browser.Errors;

    public bool Logged(string text) => Host.MemoryLog.Contains(text);

    /// <summary>Runs frames in real time until <paramref name="done"/> holds, answers from other threads arriving meanwhile.</summary>
    public void Until(Func<bool> done, string what, double seconds = 30)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                throw new Xunit.Sdk.XunitException($"{what} did not happen within {seconds} s; pages: {string.Join("; ", browser.Errors)}");
            Host.Advance();
            Thread.Sleep(2);
        }
    }

    /// <summary>Until the sign-in pressed has ended, one way or the other.</summary>
    public void SignInAndWait()
    {
        Host.With(SignIn.SignIn_Google);
        Until(() => !SignIn.IsSigningIn, "the sign-in's end");
    }

    public void Dispose()
    {
        browser.Wait();
        Host.Dispose();
    }

    /// <summary>Opens pages by following them with an HTTP client; the other system services do nothing.</summary>
    private sealed class PageBrowser : ISystemServices
    {
        private readonly ConcurrentBag<Task> pages = new();

        public ConcurrentBag<string> Errors { get; } = new();

        public string AppVersion => "2.1";

        public bool OpenUrl(string url)
        {
            // The real opener decides by the running host whether there is a desktop to open on.
            if (Velmora.Engine.Core.Host.Current is null) Errors.Add($"{url} was opened off the frame's thread");
            pages.Add(Task.Run(async () =>
            {
                if (await LocalServers.FollowPage(url) is { } error) Errors.Add(error);
            }));
            return true;
        }

        public void SetClipboardText(string text) { }

        public void KeepScreenAwake(bool awake) { }

        public void Wait() => Task.WaitAll(pages.ToArray(), TimeSpan.FromSeconds(20));
    }
}
