using System.Globalization;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Platform;
using Velmora.Progress;
using Velmora.Shell;

namespace Velmora.Online;

/// <summary>
/// The advert service: starts the ad network once per run, keeps the screen awake, plays the coin
/// video (30 to 79 coins), opens the offerwall and turns its credits into coins, remembers whether
/// the offerwall can be shown, and forwards the app's pause and resume. The first copy is kept
/// across scene loads; a later copy removes itself.
/// <para>Every requester of a rewarded video subscribes its own pair of handlers just before it asks
/// and each handler removes both, so the reward goes to whoever asked.</para>
/// </summary>
public sealed class adManager : Behaviour
{
    public static adManager? Instance;

    /// <summary>Whether the network has said the offerwall can be shown; only its first report of the run counts.</summary>
    public static bool offerwallAvailable;

    /// <summary>The network's app key, set at start-up from the settings.</summary>
    public string appKeyID = "";

    /// <summary>A coin video pays from <see cref="MinCoins"/> up to, but not including, <see cref="CoinsBound"/>.</summary>
    public const int MinCoins = 30, CoinsBound = 80;

    private const int CoinsPanel = ShopManager.CoinsPanel, NotEnoughPanel = ShopManager.NotEnoughPanel, FailedPanel = ShopManager.FailedPanel, RewardPanel = ShopManager.RewardPanel;

    private bool subscribed;

    static adManager() => AppRun.RegisterReset(() =>
    {
        Instance = null;
        offerwallAvailable = false;
    });

    private static IAdNetwork Network => AdNetworks.Current;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, SingleInstanceForm.KeepAcrossLoads);

    protected override void OnEnable()
    {
        // Before the credits request of the start-up, so its answer finds the handler. Never removed.
        if (Instance != this || subscribed) return;
        subscribed = true;
        Network.OfferwallCredited += OfferwallAdCreditedEvent;
        Network.OfferwallAvailable += OfferwallAvailableEvent;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        SystemServices.Current.KeepScreenAwake(true);
        appKeyID = GameSettings.Current.AdAppKey;
        Network.EnableClientSideCallbacks(true);
        Network.ValidateIntegration();
        Network.Init(appKeyID);
        // The rate prompts of the duel and the story read it before they are first shown.
        RateUs.isRated = Host.Preferences.GetInt(RateUs.PreferenceKey, 0);
        Network.RequestOfferwallCredits();
    }

    /// <summary>Asks for a rewarded video that pays coins.</summary>
    public void PlayRewardedAd()
    {
        AudioManager.Instance?.Play("Click");
        Network.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        Network.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        Network.ShowRewardedVideo();
    }

    /// <summary>Opens the network's offerwall; the shop enables its button only while <see cref="offerwallAvailable"/>.</summary>
    public void ShowOfferwall() => Network.ShowOfferwall();

    private void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        AudioManager.Instance?.Play("Earn_Coin");
        var amount = Random.Range(MinCoins, CoinsBound);
        Wallet.AddMoney(amount);
        Log.Info($"Rewarded video: +{amount.ToString(CultureInfo.InvariantCulture)} coins");
        if (Shop is { } shop)
        {
            shop.MoneyUI();
            shop.UnActivePanel(CoinsPanel);
            shop.UnActivePanel(NotEnoughPanel);
            shop.RewardAmount(amount);
            shop.ActivePanel(RewardPanel);
        }
        else
        {
            Host.FindFirst<StartMenu>()?.ShowVideoReward(amount);
        }

        Unsubscribe();
    }

    private void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Log.Info($"Coin video not shown: {error.description} (code {error.code.ToString(CultureInfo.InvariantCulture)})");
        if (Shop is { } shop)
        {
            shop.ActivePanel(FailedPanel);
            shop.UnActivePanel(CoinsPanel);
            shop.UnActivePanel(NotEnoughPanel);
        }
        else
        {
            Host.FindFirst<StartMenu>()?.ShowVideoFailed(error.description);
        }

        Unsubscribe();
    }

    private void Unsubscribe()
    {
        Network.RewardedVideoRewarded -= RewardedVideoAdRewardedEvent;
        Network.RewardedVideoShowFailed -= RewardedVideoAdShowFailedEvent;
    }

    /// <summary>Takes the network's first report of whether the offerwall can be shown, and no later one.</summary>
    public void OfferwallAvailableEvent(bool canShowOfferwall)
    {
        offerwallAvailable = canShowOfferwall;
        Network.OfferwallAvailable -= OfferwallAvailableEvent;
    }

    /// <summary>Pays an offerwall delivery's "credits"; stays subscribed, so every delivery pays.</summary>
    public void OfferwallAdCreditedEvent(IReadOnlyDictionary<string, object> dict)
    {
        if (!dict.TryGetValue("credits", out var credits))
        {
            Log.Info("Offerwall delivery without \"credits\" ignored");
            return;
        }

        var creditsText = credits?.ToString() ?? "";
        var totalText = dict.TryGetValue("totalCredits", out var total) ? total?.ToString() ?? "" : "";
        Log.Info("I got OfferwallAdCreditedEvent, current credits = " + creditsText + "totalCredits = " + totalText);
        Log.Info(creditsText);
        if (!int.TryParse(creditsText, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount))
            amount = 0;
        Log.Info("Collected Offerwall Coins: +" + amount.ToString(CultureInfo.InvariantCulture));
        AudioManager.Instance?.Play("Earn_Coin");
        Wallet.AddMoney(amount);
        if (Shop is { } shop)
        {
            shop.MoneyUI();
            shop.UnActivePanel(CoinsPanel);
            shop.UnActivePanel(NotEnoughPanel);
        }
    }

    protected override void OnAppPause(bool paused)
    {
        if (Instance == this) Network.SetPaused(paused);
    }

    private static MoneyManager Wallet => MoneyManager.instance ?? new MoneyManager();

    /// <summary>The shop, when it is the current screen.</summary>
    private static ShopManager? Shop => ShopManager.Current;
}
