using Velmora.Engine.Core;
using Velmora.Scenes.Ads;

namespace Velmora.Platform;

/// <summary>
/// An ad network that works on this machine. Rewarded videos are the sponsor clip in a
/// full-window overlay that holds the scene beneath (<see cref="SponsorVideo"/>); whether a video
/// is at hand follows the "adFill" setting. The offerwall is on when the settings name both
/// "offerwallUrl" and "offerwallCreditsUrl": showing it opens the page in the browser with the
/// player's install id, and credits are fetched from the credits address (at start-up and at every
/// resume), off the frame's thread, with a deadline and a size limit. "ads": "off" switches videos
/// and the offerwall off.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    public const string Placement = "DefaultRewardedVideo";
    public const string NoFillText = "No video available right now";
    public const string SwitchedOffText = "Videos are switched off in settings";
    public const string NotStartedText = "The ad network has not started yet";
    public const string AlreadyShowingText = "A video is already playing";

    /// <summary>The query parameter that carries the install id to the offerwall and its credits.</summary>
    public const string InstallIdParameter = "installId";

    public const int CreditsBodyLimit = 64 * 1024;
    public static readonly TimeSpan DefaultCreditsTimeout = TimeSpan.FromSeconds(10);

    private readonly Host host;
    private readonly AdEvent<AdPlacement> rewarded = new("Rewarded video");
    private readonly AdEvent<AdError> showFailed = new("Rewarded video failure");
    private readonly AdEvent<IReadOnlyDictionary<string, object>> credited = new("Offerwall credit");
    private readonly AdEvent<bool> available = new("Offerwall availability");
    private readonly Uri? offerwallPage, creditsAddress;
    private SponsorVideo? overlay;
    private string? installId;
    private bool creditsOnTheirWay;

    public LocalAdNetwork(Host host, GameSettings settings)
    {
        this.host = host;
        switch (settings.Ads)
        {
            case "local":
                Enabled = true;
                break;
            case "off":
                break;
            default:
                Log.Warning($"Settings: \"ads\" is \"{settings.Ads}\", not \"local\" or \"off\"; the local ad network runs.");
                Enabled = true;
                break;
        }

        if (!AdFill.TryParse(settings.AdFill, out var fill))
            Log.Warning($"Settings: \"adFill\" is \"{settings.AdFill}\", not \"always\", \"never\" or a share from 0 to 1; videos are always at hand.");
        Fill = fill;
        offerwallPage = WebAddress(settings.OfferwallUrl, "offerwallUrl");
        creditsAddress = WebAddress(settings.OfferwallCreditsUrl, "offerwallCreditsUrl");
    }

    /// <summary>False when the settings switch adverts off.</summary>
    public bool Enabled { get; }

    /// <summary>How often a video is at hand; from the settings, and changeable for the run.</summary>
    public AdFill Fill { get; set; }

    /// <summary>How long a credits request may take, body included.</summary>
    public TimeSpan CreditsTimeout { get; set; } = DefaultCreditsTimeout;

    public bool OfferwallConfigured => Enabled && offerwallPage is not null && creditsAddress is not null;

    public string? AppKey { get; private set; }
    public bool ClientSideCallbacks { get; private set; }

    /// <summary>The last consent passed, null before any.</summary>
    public bool? Consent { get; private set; }

    /// <summary>The last pause state the app forwarded.</summary>
    public bool IsPaused { get; private set; }

    public bool IsShowingVideo => overlay is { IsShowing: true };

    public event Action<AdPlacement> RewardedVideoRewarded
    {
        add => rewarded.Add(value);
        remove => rewarded.Remove(value);
    }

    public event Action<AdError> RewardedVideoShowFailed
    {
        add => showFailed.Add(value);
        remove => showFailed.Remove(value);
    }

    public event Action<IReadOnlyDictionary<string, object>> OfferwallCredited
    {
        add => credited.Add(value);
        remove => credited.Remove(value);
    }

    public event Action<bool> OfferwallAvailable
    {
        add => available.Add(value);
        remove => available.Remove(value);
    }

    public void EnableClientSideCallbacks(bool enabled) => ClientSideCallbacks = enabled;

    public void ValidateIntegration() =>
        Log.Info($"Ad network: local; videos {(Enabled ? "on" : "off")}, fill {Fill}, offerwall {offerwallPage?.ToString() ?? "not set"}, "
            + $"credits {creditsAddress?.ToString() ?? "not set"}, client-side callbacks {(ClientSideCallbacks ? "on" : "off")}");

    public void Init(string appKey)
    {
        if (AppKey is not null)
        {
            Log.Warning("Ad network: already started.");
            return;
        }

        AppKey = appKey;
        Log.Info($"Ad network: started with app key {appKey}");
        if (Enabled) EnsureOverlay();
        ReportOfferwallAvailability(OfferwallConfigured);
    }

    /// <summary>Tells the game whether the offerwall can be shown, as the network does once it has started.</summary>
    public void ReportOfferwallAvailability(bool canShow) => available.Raise(host, canShow);

    public void ShowRewardedVideo()
    {
        if (!Enabled) Fail(SwitchedOffText, AdError.SwitchedOff);
        else if (AppKey is null) Fail(NotStartedText, AdError.NotStarted);
        else if (IsShowingVideo) Fail(AlreadyShowingText, AdError.AlreadyShowing);
        else if (!Fill.Draw(host.Random)) Fail(NoFillText, AdError.NoFill);
        else
        {
            Log.Info("Ad network: rewarded video shown");
            EnsureOverlay().Play(
                () =>
                {
                    Log.Info($"Ad network: rewarded video watched to the end; reward for \"{Placement}\"");
                    rewarded.Raise(host, new AdPlacement(Placement));
                },
                () => Log.Info("Ad network: rewarded video left early; no reward"));
        }
    }

    private void Fail(string description, int code)
    {
        Log.Info($"Ad network: no rewarded video: {description} (code {code})");
        showFailed.Raise(host, new AdError(description, code));
    }

    private SponsorVideo EnsureOverlay()
    {
        if (overlay is null || !SingleInstance.IsAlive(overlay))
            using (host.MakeCurrent())
                overlay = SponsorOverlay.Build(host);
        return overlay;
    }

    public void ShowOfferwall()
    {
        if (!OfferwallConfigured)
        {
            Log.Warning("Ad network: the offerwall is not available (it needs \"offerwallUrl\" and \"offerwallCreditsUrl\" in the settings).");
            return;
        }

        var page = WithInstallId(offerwallPage!);
        Log.Info("Ad network: offerwall opened in the browser");
        SystemServices.Current.OpenUrl(page.AbsoluteUri);
    }

    public void RequestOfferwallCredits()
    {
        if (!OfferwallConfigured) return;
        if (creditsOnTheirWay)
        {
            Log.Info("Ad network: offerwall credits already asked for");
            return;
        }

        creditsOnTheirWay = true;
        var address = WithInstallId(creditsAddress!);
        var timeout = CreditsTimeout;
        var callbacks = ClientSideCallbacks;
        _ = Task.Run(async () =>
        {
            OfferwallCreditsAnswer answer;
            try
            {
                answer = await OfferwallCredits.FetchAsync(address, timeout, CreditsBodyLimit).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                answer = OfferwallCreditsAnswer.Failed(e.Message);
            }

            host.Post(() =>
            {
                creditsOnTheirWay = false;
                if (answer.Credits is null) Log.Warning($"Ad network: no offerwall credits from {creditsAddress}: {answer.Problem}");
                else if (!callbacks) Log.Info("Ad network: offerwall credits are delivered to the server only (client-side callbacks are off)");
            });
            // Raised here, on the request's thread: the event itself carries it to the frame.
            if (answer.Credits is { } credits && callbacks) credited.Raise(host, credits);
        });
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Log.Info($"Ad network: app {(paused ? "paused" : "resumed")}");
        // Credits earned in the browser meanwhile are collected on the way back.
        if (!paused && AppKey is not null) RequestOfferwallCredits();
    }

    public void SetConsent(bool consent)
    {
        Consent = consent;
        Log.Info($"Ad network: advertising consent {(consent ? "given" : "refused")}");
    }

    private Uri WithInstallId(Uri address)
    {
        installId ??= InstallId.For(host.DataFolderPath);
        var builder = new UriBuilder(address);
        var pair = $"{InstallIdParameter}={Uri.EscapeDataString(installId)}";
        builder.Query = string.IsNullOrEmpty(builder.Query) || builder.Query == "?" ? pair : builder.Query.TrimStart('?') + "&" + pair;
        return builder.Uri;
    }

    private static Uri? WebAddress(string? text, string key)
    {
        if (text is null) return null;
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
            return uri;
        Log.Warning($"Settings: \"{key}\" is \"{text}\", not an http or https address; the offerwall is off.");
        return null;
    }
}
