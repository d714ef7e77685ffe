using Velmora.Engine.UI;
using Velmora.Platform;
using Velmora.Progress;
using Velmora.Tests.Duel;

namespace Velmora.Tests.Shop;

/// <summary>Where the shop's screens and controls are, and a shop to start in.</summary>
internal static class ShopDriver
{
    public const string Coins = "Canvas/Coins";
    public const string CoinsText = "Canvas/Coins/Text";
    public const string Back = "Canvas/Back";
    public const string CoinsPanel = "Canvas/CoinsPanel";
    public const string NotEnoughPanel = "Canvas/NotEnoughPanel";
    public const string CodePanel = "Canvas/CodePanel";
    public const string AdFailedPanel = "Canvas/AdFailedPanel";
    public const string RewardPanel = "Canvas/RewardPanel";
    public const string RewardAmount = "Canvas/RewardPanel/Amount";
    public const string FollowPanel = "Canvas/FollowPanel";
    public const string ErrorPanel = "Canvas/ErrorPanel";
    public const string Offerwall = "Canvas/CoinsPanel/Card/Sources/Offerwall/Action";
    public const string CodeField = "Canvas/CodePanel/Card/Code";
    public const string CodeMessage = "Canvas/CodePanel/Card/Message";
    public const string Confirm = "Canvas/CodePanel/Card/Confirm";

    public static string Follow(string page) => $"Canvas/FollowPanel/Card/Pages/{page}";

    /// <summary>The four kinds as the shop shows them: tab, item path by shop index, progress-store name.</summary>
    public sealed record Kind(string Tab, string Key, Func<int, string> Item)
    {
        public override string ToString() => Tab;
    }

    public static readonly Kind Colours = new("Colours", "color", i => $"Canvas/Pages/Colours/Content/{Content.Cosmetics.Colours.Names[2 + i]}");
    public static readonly Kind Heads = new("Heads", "head", i => $"Canvas/Pages/Heads/Content/{Content.Cosmetics.Heads.Names[1 + i]}");
    public static readonly Kind Effects = new("Effects", "effect", i => $"Canvas/Pages/Effects/Content/{Content.Cosmetics.Effects.Names[1 + i]}");
    public static readonly Kind Arenas = new("Arenas", "arena", i => $"Canvas/Pages/Arenas/Content/{Content.Cosmetics.Arenas.Names[1 + i]}/Item");

    public static readonly Kind[] All = [Colours, Heads, Effects, Arenas];

    public static Kind ByTab(string tab) => All.Single(k => k.Tab == tab);

    /// <summary>A run whose save file holds <paramref name="coins"/> coins and the listed items, with a settings file if given; not yet started.</summary>
    public static GameTestHost Game(int coins, string? settings = null, string? folder = null, params (string, int)[] owned)
    {
        folder ??= GameTestHost.NewDataFolder();
        if (settings is not null) File.WriteAllText(Path.Combine(folder, GameSettings.FileName), settings);
        var host = new GameTestHost(1, folder);
        if (!File.Exists(Path.Combine(folder, SaveSystem.FileName))) host.WriteSave(coins, owned: owned);
        return host;
    }

    /// <summary>Straight into the shop after its first frame.</summary>
    public static GameTestHost OpenShop(int coins, string? settings = null, string? folder = null, params (string, int)[] owned)
    {
        var host = Game(coins, settings, folder, owned);
        host.Start("Shop");
        host.Advance();
        return host;
    }

    public static void ShowTab(this GameTestHost host, Kind kind) => host.ClickOrFail($"Canvas/Tabs/{kind.Tab}");


    public static ShopManager ShopManager(this GameTestHost host) => host.Get<ShopManager>("ShopManager");

    /// <summary>Whether the item shows its owned look: not clickable, the icon centred, the price tag hidden.</summary>
    public static bool LooksOwned(this GameTestHost host, string item)
    {
        var button = host.Get<Button>(item);
        var icon = host.Get<RectTransform>(item + "/Icon");
        return !button.Interactable && icon.AnchoredPosition == System.Numerics.Vector2.Zero && !host.Get(item + "/Price").ActiveSelf && host.Get(item + "/Owned").ActiveSelf;
    }
}
