using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Online;
using Velmora.Platform;
using Velmora.Shell;

namespace Velmora.Progress;

/// <summary>
/// Runs the shop scene: the balance, the four kinds of items for sale (colours, heads, effects,
/// arenas, each list in the order of its owned-item flags), buying them, unlocking an arena by a
/// rewarded video, the shop's panels by index, and going back to the scene that opened it.
/// <para>An item is a button whose child 0 is its icon and child 1 its price tag, whose child 0 is
/// the price label: the price is read from there at the moment of buying. Its child 3, when it has
/// one, is the mark an owned item shows in place of its price. Panels: 0 coins, 1 not
/// enough coins, 2 code, 3 advert failed, 4 reward (child 1 its amount label), 5 follow.</para>
/// </summary>
public sealed class ShopManager : Behaviour
{
    public static ShopManager? instance;

    /// <summary>Build index of the scene the shop returns to; set by whoever opens the shop.</summary>
    public static int previousScene;

    /// <summary>When set as the shop starts, the coins panel opens at once (the home menu's coin button).</summary>
    public static bool MoneyActive;

    /// <summary>The coin balance (scene-set).</summary>
    public Label? money;

    /// <summary>The items for sale by kind, in flag order (scene-set).</summary>
    public List<Button> color = new(), head = new(), effect = new(), arena = new();

    /// <summary>The shop's panels by index (scene-set).</summary>
    public List<SceneObject> panel = new();

    /// <summary>A message panel; its child 3 holds the message label (scene-set).</summary>
    public SceneObject? errorPanel;

    /// <summary>The offerwall button in the coins panel, clickable only while the offerwall can be shown.</summary>
    public Button? offerwallBTN;

    /// <summary>The sign-in button, hidden while the player is signed in.</summary>
    public SceneObject? SigninUI;

    /// <summary>The cloud-save button; child 0 is its caption.</summary>
    public Button? SaveUI;

    /// <summary>One per arena, same order as <see cref="arena"/>: unlocks it by a rewarded video.</summary>
    public List<Button> watchAdButt = new();

    /// <summary>The arena the pending arena video unlocks.</summary>
    public int arenaIndex;

    /// <summary>The shop's panels by index.</summary>
    public const int CoinsPanel = 0, NotEnoughPanel = 1, CodePanel = 2, FailedPanel = 3, RewardPanel = 4, FollowPanel = 5;
    private const int IconChild = 0, PriceChild = 1, PriceLabelChild = 0, MessageChild = 3, CaptionChild = 0, OwnedMarkChild = 3;

    private bool arenaPairSubscribed;

    static ShopManager() => AppRun.RegisterReset(() =>
    {
        instance = null;
        previousScene = 0;
        MoneyActive = false;
    });

    private static IAdNetwork Network => AdNetworks.Current;

    /// <summary>The shop, when it is the current screen.</summary>
    public static ShopManager? Current => SingleInstance.IsAlive(instance) ? instance : null;

    private const int AmountChild = 1;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this, SingleInstanceForm.DestroyLaterCopies);
        // Back in the story from here, the player sees the customisation page again.
        Story.StoryModeManager.LastSceneIndex = Scenes.ActiveSceneIndex;
    }

    protected override void Start()
    {
        SetItemsPurchased();
        HomeMoney();
        MoneyUI();
        AccountButtons();
    }

    /// <summary>The account buttons show only where online play is configured; a signed-in player needs no sign-in.</summary>
    private void AccountButtons()
    {
        var online = OnlineServices.Current is not null;
        SaveUI?.SceneObject.SetActive(online);
        SigninUI?.SetActive(online && SignInManager.User is null);
    }

    protected override void OnDestroy()
    {
        // A video left early keeps the pair subscribed; a shop that is gone must not hear its reward.
        if (arenaPairSubscribed) UnsubscribeArenaPair();
    }

    private void SetItemsPurchased()
    {
        DataManager.LoadProgress();
        MarkOwned(DataManager.colorSave, ColorUI);
        MarkOwned(DataManager.headSave, HeadUI);
        MarkOwned(DataManager.effectSave, EffectUI);
        MarkOwned(DataManager.arenaSave, ArenaUI);
    }

    private static void MarkOwned(bool[]? flags, Action<int> ui)
    {
        if (flags is null) return;
        for (var i = 0; i < flags.Length; i++)
            if (flags[i]) ui(i);
    }

    private void HomeMoney()
    {
        if (MoneyActive) ActivePanel(CoinsPanel);
        MoneyActive = false;
    }

    // ---- buying ----

    public void BuyColor(int index) => Buy(color, index, ColorUI, DataManager.colorSave);

    public void BuyHead(int index) => Buy(head, index, HeadUI, DataManager.headSave);

    public void BuyEffect(int index) => Buy(effect, index, EffectUI, DataManager.effectSave);

    public void BuyArena(int index) => Buy(arena, index, ArenaUI, DataManager.arenaSave);

    private void Buy(List<Button> items, int index, Action<int> ownedLook, bool[]? flags)
    {
        if (index < 0 || index >= items.Count)
        {
            Log.Error($"The shop has no item {index} of this kind (there are {items.Count}).");
            return;
        }

        var priceText = items[index].Transform.GetChild(PriceChild)?.GetChild(PriceLabelChild)?.SceneObject.GetComponent<Label>()?.Text;
        if (!int.TryParse(priceText, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var price))
        {
            // Broken scene data: nothing is taken.
            Log.Error($"Shop item \"{items[index].SceneObject.Name}\" has no price (its label reads \"{priceText}\").");
            ActiveErrorPanel("This item cannot be bought right now.");
            return;
        }

        if (flags is null || index >= flags.Length)
        {
            Log.Error($"Shop item \"{items[index].SceneObject.Name}\" has no owned-item flag to set; nothing bought.");
            ActiveErrorPanel("This item cannot be bought right now.");
            return;
        }

        if (!(MoneyManager.instance ?? new MoneyManager()).BuyItem(price)) return;
        AudioManager.Instance?.Play("Purchase");
        ownedLook(index);
        flags[index] = true;
        DataManager.SaveProgress();
        MoneyUI();
    }

    private void ColorUI(int index) => OwnedLook(color, index);

    private void HeadUI(int index) => OwnedLook(head, index);

    private void EffectUI(int index) => OwnedLook(effect, index);

    private void ArenaUI(int index)
    {
        OwnedLook(arena, index);
        if (index >= 0 && index < watchAdButt.Count) watchAdButt[index].SceneObject.SetActive(false);
    }

    private static void OwnedLook(List<Button> items, int index)
    {
        // A flag past the shop's list (an old file's longer array) has nothing to show.
        if (index < 0 || index >= items.Count) return;
        var item = items[index];
        item.Interactable = false;
        if (item.Transform.GetChild(IconChild)?.SceneObject.GetComponent<RectTransform>() is { } icon) icon.AnchoredPosition = System.Numerics.Vector2.Zero;
        item.Transform.GetChild(PriceChild)?.SceneObject.SetActive(false);
        item.Transform.GetChild(OwnedMarkChild)?.SceneObject.SetActive(true);
    }

    // ---- panels ----

    public void ActivePanel(int index)
    {
        if (index == CoinsPanel)
        {
            AudioManager.Instance?.Play("Click_Coin");
            offerwallBTN?.Interactable = adManager.offerwallAvailable;
        }
        else
        {
            AudioManager.Instance?.Play("Click");
        }

        if (index < 0 || index >= panel.Count)
        {
            Log.Error($"The shop has no panel {index}.");
            return;
        }

        panel[index].SetActive(true);
    }

    public void UnActivePanel(int index)
    {
        AudioManager.Instance?.Play("Close");
        if (index < 0 || index >= panel.Count)
        {
            Log.Error($"The shop has no panel {index}.");
            return;
        }

        panel[index].SetActive(false);
    }

    public void ActiveErrorPanel(string error)
    {
        if (errorPanel is null) return;
        if (errorPanel.Transform.GetChild(MessageChild)?.SceneObject.GetComponentInChildren<Label>(includeHidden: true) is { } label) label.Text = error;
        errorPanel.SetActive(true);
    }

    /// <summary>Writes a coin reward into the reward panel's amount label (its second child).</summary>
    public void RewardAmount(int amount)
    {
        if (panel.Count > RewardPanel && panel[RewardPanel].Transform.GetChild(AmountChild)?.SceneObject.GetComponent<Label>() is { } label)
            label.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the balance into the coin label.</summary>
    public void MoneyUI() => money?.Text = MoneyManager.MoneyNumber.ToString(CultureInfo.InvariantCulture);

    // ---- leaving ----

    /// <summary>Returns to the scene that opened the shop.</summary>
    public void Back()
    {
        AudioManager.Instance?.Play("Click");
        Scenes.LoadScene(previousScene);
    }

    public void OpenSigninPanel()
    {
        HomeManager.SigninActive = true;
        Scenes.LoadScene("Home");
    }

    // ---- coin sources ----

    public void ShowRewardedAd()
    {
        if (SingleInstance.IsAlive(adManager.Instance)) adManager.Instance!.PlayRewardedAd();
        else Log.Warning("No advert service is running; no coin video.");
    }

    public void ShowOfferWall()
    {
        AudioManager.Instance?.Play("Click");
        if (SingleInstance.IsAlive(adManager.Instance)) adManager.Instance!.ShowOfferwall();
        else Log.Warning("No advert service is running; no offerwall.");
    }

    /// <summary>Asks for a rewarded video that unlocks arena <paramref name="index"/>.</summary>
    public void ShowRewAd_Arena(int index)
    {
        AudioManager.Instance?.Play("Click");
        Network.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        Network.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        arenaPairSubscribed = true;
        // Remembered before asking, so a network that answers at once still unlocks this arena.
        arenaIndex = index;
        Network.ShowRewardedVideo();
    }

    private void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        UnsubscribeArenaPair();
        var flags = DataManager.arenaSave;
        if (flags is null || arenaIndex < 0 || arenaIndex >= flags.Length)
        {
            Log.Error($"There is no arena {arenaIndex} to unlock.");
            return;
        }

        ArenaUI(arenaIndex);
        flags[arenaIndex] = true;
        DataManager.SaveProgress();
        Log.Info($"Arena {arenaIndex.ToString(CultureInfo.InvariantCulture)} unlocked by a video");
        UnActivePanel(CoinsPanel);
        UnActivePanel(NotEnoughPanel);
    }

    private void RewardedVideoAdShowFailedEvent(AdError error)
    {
        UnsubscribeArenaPair();
        Log.Info($"Arena video not shown: {error.description}");
        ActivePanel(FailedPanel);
        UnActivePanel(CoinsPanel);
        UnActivePanel(NotEnoughPanel);
    }

    private void UnsubscribeArenaPair()
    {
        Network.RewardedVideoRewarded -= RewardedVideoAdRewardedEvent;
        Network.RewardedVideoShowFailed -= RewardedVideoAdShowFailedEvent;
        arenaPairSubscribed = false;
    }

    // ---- cloud save ----

    /// <summary>Starts the cloud upload of the save file; the shop's save panel hears when it ends.</summary>
    public void Save()
    {
        if (!SingleInstance.IsAlive(StorageManager.Instance))
        {
            Log.Warning("No cloud storage is running; nothing was uploaded.");
            return;
        }

        StorageManager.Instance!.Save();
        if (SaveUI is null) return;
        SaveUI.Interactable = false;
        SetSaveCaption("saving...");
    }

    /// <summary>The upload has ended, well or not.</summary>
    public void Shop_Saved()
    {
        if (SaveUI is null) return;
        SaveUI.Interactable = true;
        SetSaveCaption("save");
    }

    private void SetSaveCaption(string caption)
    {
        if (SaveUI?.Transform.GetChild(CaptionChild)?.SceneObject.GetComponent<Label>() is { } label) label.Text = caption;
    }
}
