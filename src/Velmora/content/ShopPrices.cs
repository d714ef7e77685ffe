using Velmora.Engine.Rendering;

namespace Velmora.Content;

/// <summary>How rare a shop item is: rarer items cost more and their names wear the tier's colour.</summary>
public enum Rarity { Common, Rare, Epic, Legendary }

/// <summary>
/// The shop's prices, in coins, by kind and shop index (flag order). A new player's 100 coins buy
/// one common colour or head; a coin video pays 30 to 79, so a rare item is two or three videos
/// away and a legendary one a real goal. Arenas can also be unlocked by watching a video.
/// </summary>
public static class ShopPrices
{
    /// <summary>Of the 15 colours, heads and effects: five common, five rare, four epic, one legendary.</summary>
    public static Rarity RarityOf(CosmeticKind kind, int shopIndex) => kind == CosmeticKind.Arena
        ? (Rarity)Math.Clamp(shopIndex, 0, 3)
        : shopIndex switch { < 5 => Rarity.Common, < 10 => Rarity.Rare, < 14 => Rarity.Epic, _ => Rarity.Legendary };

    public static int Price(CosmeticKind kind, int shopIndex)
    {
        var tier = (int)RarityOf(kind, shopIndex);
        int[] byTier = kind switch
        {
            CosmeticKind.Colour => [80, 150, 250, 400],
            CosmeticKind.Head => [100, 180, 300, 500],
            CosmeticKind.Effect => [120, 220, 350, 600],
            _ => [300, 450, 600, 800],
        };
        return byTier[tier];
    }

    public static Color Colour(Rarity rarity) => rarity switch
    {
        Rarity.Common => Theme.MutedText,
        Rarity.Rare => Theme.Accent,
        Rarity.Epic => Theme.Violet,
        _ => Theme.Gold,
    };
}
