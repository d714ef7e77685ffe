using Velmora.Engine.Core;
using Velmora.Shell;

namespace Velmora.Progress;

/// <summary>
/// Pays once for following each of the maker's three social pages, from the shop's follow panel.
/// A page whose preference key exists has been paid for: its followed mark shows and its earn
/// control is gone, also after a restart.
/// </summary>
public sealed class FollowManager : Behaviour
{
    /// <summary>One entry per page (Instagram, itch.io, YouTube): child 2 the followed mark, child 3 the earn control (scene-set).</summary>
    public List<SceneObject> SocialMedia = new();

    public readonly string[] follow_keys = ["follow_instagram", "follow_itchio", "follow_youtube"];

    private static readonly int[] Rewards = [20, 15, 10];

    private const int MarkChild = 2, EarnChild = 3;
    private const float RewardDelay = 3f;

    protected override void Start()
    {
        for (var i = 0; i < follow_keys.Length; i++)
            if (Host.Preferences.HasKey(follow_keys[i])) ShowFollowed(i);
    }

    /// <summary>The earn controls: 1 Instagram, 2 itch.io, 3 YouTube; any other choice does nothing.</summary>
    public void FollowToEarn(int choice)
    {
        if (choice < 1 || choice > Rewards.Length) return;
        var page = choice - 1;
        var amount = Rewards[page];
        (MoneyManager.instance ?? new MoneyManager()).AddMoney(amount);
        ShopManager.Current?.RewardAmount(amount);
        Host.Preferences.SetInt(follow_keys[page], 1);
        ShowFollowed(page);
        Invoke(nameof(EarnCoin), RewardDelay);
    }

    private void EarnCoin()
    {
        Log.Info("test invoke");
        AudioManager.Instance?.Play("Earn_Coin");
        if (ShopManager.Current is not { } shop) return;
        shop.MoneyUI();
        shop.UnActivePanel(ShopManager.CoinsPanel);
        shop.UnActivePanel(ShopManager.NotEnoughPanel);
        shop.UnActivePanel(ShopManager.FollowPanel);
        shop.ActivePanel(ShopManager.RewardPanel);
    }

    private void ShowFollowed(int page)
    {
        if (page >= SocialMedia.Count) return;
        var t = SocialMedia[page].Transform;
        t.GetChild(MarkChild)?.SceneObject.SetActive(true);
        t.GetChild(EarnChild)?.SceneObject.SetActive(false);
    }
}
