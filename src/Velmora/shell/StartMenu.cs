using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Scenes;

namespace Velmora.Shell;

/// <summary>
/// The start menu's buttons (and the placeholders' way back): scene changes by build index or by
/// name. It also pays the first-start gift and shows the coin balance.
/// </summary>
public sealed class StartMenu : Behaviour, IFirstStartReward
{
    /// <summary>Shows the balance; scene-set, may be absent on placeholder screens.</summary>
    public Label? coinsLabel;

    private int shownCoins = int.MinValue;

    // The menu is where players linger: the pictures of the scenes it opens are made meanwhile.
    protected override void Awake() => Content.ArtPreload.Begin(Host);

    public void LoadScene(int index) => Scenes.LoadScene(index);

    public void LoadScene(string sceneName) => Scenes.LoadScene(sceneName);

    public void LoadScene_Shop()
    {
        ShopManager.previousScene = Scenes.ActiveSceneIndex;
        Scenes.LoadScene("Shop");
    }

    public void LoadScene_Home() => Scenes.LoadScene(BuildList.StartScene);

    /// <summary>The first-start gift: the coins go through the wallet, which saves them.</summary>
    public void RewardCoins(int coins)
    {
        Log.Info($"First start: {coins} coins");
        (MoneyManager.instance ?? new MoneyManager()).AddMoney(coins);
        ShowCoins();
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
