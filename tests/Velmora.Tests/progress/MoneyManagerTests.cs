/*
 * Checks adding, withdrawing and buying against both the balance in memory and the coins in the
 * save file. The balance is static, so each test sets it first and separate MoneyManager instances
 * see the same amount. A withdrawal that succeeds writes the file, and a refused one writes
 * nothing.
 */
using Velmora.Engine.Core;
using Velmora.Progress;

namespace Velmora.Tests.Progress;

public class MoneyManagerTests : ProgressState
{
    private readonly MoneyManager wallet = new();

    private int SavedMoney() => SaveFileReader.ReadFile(NewFile).NewData!.money;

    /// <summary>
    /// Amounts of 0 and -5 leave the balance at 10 yet still save. Adding 5 to one below the
    /// maximum stops at int.MaxValue instead of wrapping to a negative balance.
    /// </summary>
    [Theory]
    [InlineData(10, 25, 35)]
    [InlineData(10, 0, 10)]
    [InlineData(10, -5, 10)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    public void AddMoney_adds_only_positive_amounts_and_always_saves(int balance, int amount, int after)
    {
        MoneyManager.MoneyNumber = balance;
        wallet.AddMoney(amount);
        Assert.Equal(after, MoneyManager.MoneyNumber);
        Assert.Equal(after, SavedMoney());
    }

    [Theory]
    [InlineData(30, 30, true, 0)]
    [InlineData(30, 31, false, 30)]
    [InlineData(30, 0, true, 30)]
    [InlineData(30, -10, false, 30)]
    public void WithdrawMoney_takes_only_what_the_balance_holds(int balance, int amount, bool paid, int after)
    {
        MoneyManager.MoneyNumber = balance;
        Assert.Equal(paid, wallet.WithdrawMoney(amount));
        Assert.Equal(after, MoneyManager.MoneyNumber);
        // The file's existence shows whether a save took place, so the folder must start without
        // one. Withdrawing 0 counts as paid and saves.
        Assert.Equal(paid, File.Exists(NewFile));
        if (paid)
            Assert.Equal(after, SavedMoney());
    }

    [Fact]
    public void Not_enough_money_is_a_warning_and_buying_fails_the_same_way()
    {
        MoneyManager.MoneyNumber = 30;
        Assert.False(wallet.BuyItem(31));
        Assert.Equal(30, MoneyManager.MoneyNumber);
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning && l.Message == "Not Enough Money");

        Assert.True(wallet.BuyItem(30));
        Assert.Equal(0, MoneyManager.MoneyNumber);
        Assert.Equal(0, SavedMoney());
    }

    [Fact]
    public void Every_copy_reads_the_same_balance()
    {
        MoneyManager.MoneyNumber = 12;
        Assert.Equal(12, new MoneyManager().GetMoney());
        Assert.True(wallet.CheckWithdrawMoney(12));
        Assert.False(wallet.CheckWithdrawMoney(13));
    }
}
