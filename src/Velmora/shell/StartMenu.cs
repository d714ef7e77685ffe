using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Online;
using Velmora.Progress;
using Velmora.Scenes;

namespace Velmora.Shell;

/// <summary>
/// The start menu's buttons (and the placeholders' way back): scene changes by build index or by
/// name. It also pays the first-start gift and shows the coin balance, whose button asks for a
/// coin video until the shop offers one.
/// </summary>
public sealed class StartMenu : Behaviour, IFirstStartReward
{
    /// <summary>Shows the balance; scene-set, may be absent on placeholder screens.</summary>
    public Label? coinsLabel;

    /// <summary>The notices of a coin video asked for from the balance (scene-set, home only).</summary>
    public SceneObject? videoRewardPanel, videoFailedPanel;

    /// <summary>The reward notice's amount and the failure notice's message (scene-set).</summary>
    public Label? videoRewardAmount, videoFailedMessage;

    /// <summary>Set by the shop's sign-in button: the home menu is to open its sign-in panel.</summary>
    public static bool SigninActive;

    private int shownCoins = int.MinValue;

    static StartMenu() => AppRun.RegisterReset(() => SigninActive = false);

    // The menu is where players linger: the pictures of the scenes it opens are made meanwhile.
    protected override void Awake()
    {
        Content.ArtPreload.Begin(Host);
        // The story shows its customisation page when the player comes from another scene.
        Story.StoryModeManager.LastSceneIndex = Scenes.ActiveSceneIndex;
    }

    public void LoadScene(int index) => Scenes.LoadScene(index);

    public void LoadScene(string sceneName) => Scenes.LoadScene(sceneName);

    public void LoadScene_Shop()
    {
        ShopManager.previousScene = Scenes.ActiveSceneIndex;
        Scenes.LoadScene("Shop");
    }

    /// <summary>The balance's "+": the shop, opening on its ways to earn coins.</summary>
    public void OpenShopCoins()
    {
        ShopManager.MoneyActive = true;
        LoadScene_Shop();
    }

    public void LoadScene_Home() => Scenes.LoadScene(BuildList.StartScene);

    /// <summary>The first-start gift: the coins go through the wallet, which saves them.</summary>
    public void RewardCoins(int coins)
    {
        Log.Info($"First start: {coins} coins");
        (MoneyManager.instance ?? new MoneyManager()).AddMoney(coins);
        ShowCoins();
    }

    /// <summary>The balance's button: asks the advert service for a coin video.</summary>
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
        AudioManager.Instance?.Play("Alert");
        if (videoFailedMessage is not null) videoFailedMessage.Text = description;
        videoRewardPanel?.SetActive(false);
        videoFailedPanel?.SetActive(true);
    }

    public void CloseVideoPanels()
    {
        AudioManager.Instance?.Play("Close");
        videoRewardPanel?.SetActive(false);
        videoFailedPanel?.SetActive(false);
    }

    protected override void Update() => ShowCoins();

    private void ShowCoins()
    {
        // Only a changed balance builds a new text.
        if (coinsLabel is null || shownCoins == MoneyManager.MoneyNumber) return;
        shownCoins = MoneyManager.MoneyNumber;
        coinsLabel.Text = $"<color=#FFC247>●</color> {shownCoins}";
    }
}
