using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Shell;

namespace Velmora.Story;

/// <summary>
/// The coins of the current level: each one goes into the wallet (and the save file) the moment it
/// is collected, so a lost level keeps them; the figures go to the play, win and lose screens.
/// </summary>
public sealed class StoryModeCoinManager : Behaviour
{
    public static StoryModeCoinManager? Instance;

    public Label? coinsUI;
    public Label? WinCoinsUI;
    public Label? LoseCoinsUI;
    public Label? WinTotalCoinsUI;
    public Label? LoseTotalCoinsUI;

    private int _coins;

    static StoryModeCoinManager() => AppRun.RegisterReset(() => Instance = null);

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, SingleInstanceForm.RegisterIfNone);

    public int GetCoins() => _coins;

    public void SetCoins(int value)
    {
        AudioManager.Instance?.Play("Coin");
        _coins += value;
        (MoneyManager.instance ?? new MoneyManager()).AddMoney(value);
        ChangeCoinsUI();
    }

    public void ChangeCoinsUI()
    {
        var coins = _coins.ToString(CultureInfo.InvariantCulture);
        WinCoinsUI?.Text = coins;
        LoseCoinsUI?.Text = coins;
        coinsUI?.Text = coins;
        var total = MoneyManager.MoneyNumber.ToString(CultureInfo.InvariantCulture);
        WinTotalCoinsUI?.Text = total;
        LoseTotalCoinsUI?.Text = total;
    }
}
