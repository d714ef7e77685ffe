/*
 * Checks what MoneyManager.BuyItem does when the balance is too small, with and without a
 * ShopManager in the scene. The scene builder fills the captured wallet and panel variables, so
 * they are usable only after host.Start.
 */
using Velmora.Engine.Core;
using Velmora.Progress;

namespace Velmora.Tests.Progress;

[Collection("Game")]
public class WalletSceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_refused_purchase_plays_the_alert_and_opens_the_shops_panel_when_there_is_a_shop(bool withShop)
    {
        SceneObject? notEnough = null;
        MoneyManager? wallet = null;
        using var host = new GameTestHost();
        host.Scenes.Add("WalletTest", h =>
        {
            Content.Sounds.AddAudioManager(h);
            wallet = new SceneObject("MoneyManager").AddComponent<MoneyManager>();
            if (!withShop) return;
            var shop = new SceneObject("ShopManager").AddComponent<ShopManager>();
            var coins = new SceneObject("CoinsPanel");
            notEnough = new SceneObject("NotEnoughPanel");
            // Both panels start hidden, so an active one later must have been opened by the
            // refusal.
            coins.SetActive(false);
            notEnough.SetActive(false);
            shop.panel = [coins, notEnough];
        });
        host.Start("WalletTest");
        host.Advance();
        // Set once the scene runs: 20 is below the price of 50 and must stay untouched.
        MoneyManager.MoneyNumber = 20;

        Assert.False(host.With(() => wallet!.BuyItem(50)));

        Assert.Equal(20, MoneyManager.MoneyNumber);
        Assert.Contains("Alert", host.PlayedSounds);
        if (withShop) Assert.True(notEnough!.ActiveSelf);
        else Assert.True(host.MemoryLog.Contains("not enough coins"));
    }
}
