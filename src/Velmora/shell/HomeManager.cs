using System.Collections;
using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Online;
using Velmora.Platform;
using Velmora.Progress;

namespace Velmora.Shell;

/// <summary>
/// The home menu: the ways to the story, the duels and the shop, its panels by object name, the
/// sound switch, the advertising consent questions, the further items, the one-time gift, the
/// promotion of the maker's other game, the first-start reward and the loading and error panels.
/// It lives with the home scene; a new home scene's copy takes over once the old one is gone.
/// </summary>
public sealed class HomeManager : Behaviour, IFirstStartReward
{
    public static HomeManager? Instance;

    /// <summary>Whether the one-time gift is offered (scene-set).</summary>
    public bool isActiveGift;

    /// <summary>The panels opened and closed by their object names (scene-set).</summary>
    public List<SceneObject> Panels = new();

    public Toggle? SoundToggle;

    /// <summary>The switch of the further items, and the items it shows and hides.</summary>
    public Toggle? more;

    public SceneObject? more_items;

    /// <summary>The location question, the consent question and the consent question's refuse button.</summary>
    public SceneObject? gdprLocation, gdprSettings, gdprDisagreeButt;

    /// <summary>1 once the location question has been answered; mirrors "EUuser".</summary>
    public int euUser;

    /// <summary>0 not answered, 1 given, 2 refused; mirrors "GDPRstatus".</summary>
    public int gdpraccepted;

    /// <summary>The preference that records that the promotion was followed.</summary>
    public string promoteKey = "promote_tandrel";

    /// <summary>The promotion has been considered in this run.</summary>
    public static bool promoteCheck;

    /// <summary>Set by the shop: open the sign-in panel at the next start of the home menu.</summary>
    public static bool SigninActive;

    /// <summary>Shows the balance (scene-set).</summary>
    public Label? coinsLabel;

    /// <summary>The notices of a coin video asked for from the home menu, and their texts (scene-set).</summary>
    public SceneObject? videoRewardPanel, videoFailedPanel;

    public Label? videoRewardAmount, videoFailedMessage;

    public const string EUuserKey = "EUuser", GDPRstatusKey = "GDPRstatus", GiftKey = "newyeargift", LastLevelTimeKey = "time_level_9";
    public const string WelcomeText = "Welcome to Velmora";
    public const string TimeoutText = "Data not loaded!\nCheck your internet connection speed";
    public const float LoadingSeconds = 30;

    private Sequence? loadingWait;
    private StorageManager? storage;
    private int shownCoins = int.MinValue;

    static HomeManager() => AppRun.RegisterReset(() =>
    {
        Instance = null;
        promoteCheck = false;
        SigninActive = false;
    });

    protected override void Awake()
    {
        SingleInstance.Claim(ref Instance, this, SingleInstanceForm.RegisterIfNone);
        // The menu is where players linger: the pictures of the scenes it opens are made meanwhile.
        Content.ArtPreload.Begin(Host);
        BindStorage();
    }

    protected override void OnDestroy()
    {
        // The storage outlives this scene: a dead menu must not hear its next load.
        if (storage is null) return;
        storage.LoadingOpened -= OpenLoadingDataPanel;
        storage.LoadingClosed -= CloseLoadingDataPanel;
        storage.ErrorShown -= OpenErrorPanel;
        storage = null;
    }

    /// <summary>The cloud load at start runs in the first frame, after this menu is built; a menu built mid-load shows the panel at once.</summary>
    private void BindStorage()
    {
        if (!SingleInstance.IsAlive(StorageManager.Instance)) return;
        storage = StorageManager.Instance!;
        storage.LoadingOpened += OpenLoadingDataPanel;
        storage.LoadingClosed += CloseLoadingDataPanel;
        storage.ErrorShown += OpenErrorPanel;
        if (storage.IsLoading) OpenLoadingDataPanel();
    }

    protected override void Start()
    {
        SoundToggle?.SetIsOnWithoutNotify(AudioManager.Instance?.isSoundOn() ?? true);

        var prefs = Host.Preferences;
        euUser = prefs.GetInt(EUuserKey, 0);
        gdpraccepted = prefs.GetInt(GDPRstatusKey, 0);
        gdprLocation?.SetActive(euUser != 1);
        gdprSettings?.SetActive(false);
        if (gdpraccepted == 2) AdNetworks.Current.SetConsent(false);
        else if (gdpraccepted == 1) AdNetworks.Current.SetConsent(true);

        if (!promoteCheck)
        {
            var promoted = prefs.GetInt(promoteKey, 0);
            promoteCheck = true;
            if (promoted != 1) OpenPanel("Promote_Panel");
        }

        if (isActiveGift && prefs.GetInt(GiftKey, 0) != 1)
        {
            prefs.SetInt(GiftKey, 1);
            OpenPanel("Gift_Panel");
        }

        if (SigninActive) OpenPanel("Signin_Panel");
        SigninActive = false;

        // A first start that began in another scene (the splash) was paid there: it is welcomed here.
        if (DataManager.UnshownFirstStartCoins > 0)
        {
            ShowReward(DataManager.UnshownFirstStartCoins);
            DataManager.UnshownFirstStartCoins = 0;
        }

        // The story shows its customisation page when the player comes from another scene.
        Story.StoryModeManager.LastSceneIndex = Scenes.ActiveSceneIndex;
        StorageManager.Instance?.Load_Announcement();
    }

    protected override void Update() => ShowCoins();

    // ---- scenes ----

    public void Singleplayer(int index) => LoadScene(index);

    public void Multiplayer(int index) => LoadScene(index);

    public void LoadScene(int index)
    {
        Play("Click");
        Scenes.LoadScene(index);
    }

    public void LoadScene(string strIndex)
    {
        Play("Click");
        Scenes.LoadScene(strIndex);
    }

    public void LoadScene_Shop()
    {
        ShopManager.previousScene = Scenes.ActiveSceneIndex;
        LoadScene("Shop");
    }

    /// <summary>The balance: the shop, opening on its ways to earn coins.</summary>
    public void OpenMoneyPanel()
    {
        ShopManager.MoneyActive = true;
        LoadScene_Shop();
    }

    // ---- panels ----

    public void OpenPanel(string panelName)
    {
        Play("Click");
        foreach (var panel in Panels)
            if (panel.Name == panelName) panel.SetActive(true);
    }

    public void ClosePanel(string panelName)
    {
        Play("Close");
        foreach (var panel in Panels)
            if (panel.Name == panelName) panel.SetActive(false);
    }

    public SceneObject? GetPanel(string panelName) => Panels.FirstOrDefault(p => p.Name == panelName);

    // ---- switches ----

    public void Mute(bool active) => AudioManager.Instance?.Mute(active);

    public void More_Clicked(bool value)
    {
        Play(value ? "Click" : "Close");
        more_items?.SetActive(value);
    }

    // ---- consent ----

    public void EUuser()
    {
        AnswerLocation();
        gdprDisagreeButt?.SetActive(true);
    }

    public void NotEUuser()
    {
        AnswerLocation();
        gdprDisagreeButt?.SetActive(false);
    }

    private void AnswerLocation()
    {
        Play("Click");
        gdprLocation?.SetActive(false);
        gdprSettings?.SetActive(true);
        euUser = 1;
        Host.Preferences.SetInt(EUuserKey, 1);
    }

    public void ConsentYes() => AnswerConsent(1);

    public void ConsentNo() => AnswerConsent(2);

    private void AnswerConsent(int answer)
    {
        Play(answer == 1 ? "Click" : "Close");
        gdprSettings?.SetActive(false);
        gdpraccepted = answer;
        Host.Preferences.SetInt(GDPRstatusKey, answer);
        AdNetworks.Current.SetConsent(answer == 1);
    }

    // ---- promotion, gift, rewards ----

    public void Promote(string link)
    {
        Play("Click");
        promoteCheck = true;
        Host.Preferences.SetInt(promoteKey, 1);
        SystemServices.Current.OpenUrl(link);
        ClosePanel("Promote_Panel");
    }

    public void CollectGift(int value)
    {
        Play("Earn_Coin");
        Wallet.AddMoney(value);
        ClosePanel("Gift_Panel");
    }

    /// <summary>Pays the coins through the wallet (which saves) and shows them on the reward panel.</summary>
    public void RewardCoins(int coins)
    {
        Log.Info($"First start: {coins} coins");
        Wallet.AddMoney(coins);
        ShowReward(coins);
    }

    private void ShowReward(int coins)
    {
        Play("Earn_Coin");
        if (GetPanel("Reward_Panel") is not { } panel) return;
        SetLabel(panel, 1, "+" + coins.ToString(CultureInfo.InvariantCulture));
        SetLabel(panel, 3, WelcomeText);
        panel.SetActive(true);
        ShowCoins();
    }

    /// <summary>The story's tenth level has a best time.</summary>
    public bool IsLevelsFinished() => Host.Preferences.GetFloat(LastLevelTimeKey, 0) > 0;

    // ---- the cloud load's panels ----

    public void OpenLoadingDataPanel()
    {
        StopSequence(loadingWait);
        loadingWait = StartSequence(LoadingWait(LoadingSeconds));
    }

    public void CloseLoadingDataPanel()
    {
        StopSequence(loadingWait);
        loadingWait = null;
        ClosePanel("LoadingData_Panel");
    }

    private IEnumerator LoadingWait(float seconds)
    {
        OpenPanel("LoadingData_Panel");
        yield return new WaitSeconds(seconds);
        loadingWait = null;
        ClosePanel("LoadingData_Panel");
        OpenErrorPanel(TimeoutText);
    }

    /// <summary>Shows <paramref name="error"/> on the error panel, without a sound.</summary>
    public void OpenErrorPanel(string error)
    {
        if (GetPanel("Error_Panel") is not { } panel) return;
        SetLabel(panel, 3, error);
        panel.SetActive(true);
    }

    // ---- the coin video of the balance ----

    /// <summary>Asks the advert service for a coin video.</summary>
    public void ShowRewardedAd()
    {
        if (SingleInstance.IsAlive(adManager.Instance)) adManager.Instance!.PlayRewardedAd();
        else Log.Warning("No advert service is running; no coin video.");
    }

    /// <summary>The advert service paid a coin video while this menu was the current screen.</summary>
    public void ShowVideoReward(int amount)
    {
        if (videoRewardAmount is not null) videoRewardAmount.Text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        videoFailedPanel?.SetActive(false);
        videoRewardPanel?.SetActive(true);
    }

    /// <summary>A coin video could not be shown: the notice says why.</summary>
    public void ShowVideoFailed(string description)
    {
        Play("Alert");
        if (videoFailedMessage is not null) videoFailedMessage.Text = description;
        videoRewardPanel?.SetActive(false);
        videoFailedPanel?.SetActive(true);
    }

    public void CloseVideoPanels()
    {
        Play("Close");
        videoRewardPanel?.SetActive(false);
        videoFailedPanel?.SetActive(false);
    }

    private void ShowCoins()
    {
        // Only a changed balance builds a new text.
        if (coinsLabel is null || shownCoins == MoneyManager.MoneyNumber) return;
        shownCoins = MoneyManager.MoneyNumber;
        coinsLabel.Text = $"<color=#FFC247>●</color> {shownCoins}";
    }

    private static void SetLabel(SceneObject panel, int child, string text)
    {
        if (panel.Transform.GetChild(child)?.SceneObject.GetComponent<Label>() is { } label) label.Text = text;
        else Log.Warning($"\"{panel.Name}\" has no label at child {child}; \"{text}\" is not shown.");
    }

    private static MoneyManager Wallet => MoneyManager.instance ?? new MoneyManager();

    private static void Play(string sound) => AudioManager.Instance?.Play(sound);
}
