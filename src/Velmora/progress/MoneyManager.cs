using Velmora.Engine.Core;
using Velmora.Shell;

namespace Velmora.Progress;

/// <summary>
/// The coin wallet. The balance is a static of the app run; every change is saved at once.
/// Each scene that pays or charges has its own copy; the operations touch only the static
/// balance, so any copy serves.
/// </summary>
public class MoneyManager : Behaviour
{
    public static MoneyManager? instance;

    /// <summary>The coin balance.</summary>
    public static int MoneyNumber;

    static MoneyManager() => AppRun.RegisterReset(() =>
    {
        instance = null;
        MoneyNumber = 0;
    });

    protected override void Awake() =>
        SingleInstance.Claim(ref instance, this, SingleInstanceForm.DestroyLaterCopies);

    public int GetMoney() => MoneyNumber;

    /// <summary>Adds a positive amount (anything else adds nothing), then saves in every case.</summary>
    public void AddMoney(int amount)
    {
        if (amount > 0)
        {
            // Saturate rather than wrap round to a negative balance.
            MoneyNumber = (int)Math.Min((long)MoneyNumber + amount, int.MaxValue);
        }
        DataManager.SaveProgress();
    }

    /// <summary>Takes <paramref name="amount"/> coins if the balance holds them, and saves.</summary>
    public bool WithdrawMoney(int amount)
    {
        if (amount < 0)
        {
            // A negative price would pay the player; it can only come from broken scene data.
            Log.Error($"Refused to withdraw a negative amount ({amount})");
            return false;
        }
        if (MoneyNumber < amount)
        {
            Log.Warning("Not Enough Money");
            return false;
        }
        MoneyNumber -= amount;
        DataManager.SaveProgress();
        return true;
    }

    /// <summary>Pays for a shop item; on failure the player hears the alert and sees why.</summary>
    public bool BuyItem(int amount)
    {
        if (WithdrawMoney(amount))
            return true;
        NotEnoughMoney();
        return false;
    }

    public bool CheckWithdrawMoney(int amount) => MoneyNumber >= amount;

    private static void NotEnoughMoney()
    {
        AudioManager.Instance?.Play("Alert");
        if (ShopManager.Current is { } shop)
            shop.ActivePanel(1);
        else
            Log.Info("Purchase refused: not enough coins");
    }
}
