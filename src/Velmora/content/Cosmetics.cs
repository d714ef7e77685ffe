using Velmora.Engine.Rendering;

namespace Velmora.Content;

public enum CosmeticKind { Colour, Head, Effect, Arena }

/// <summary>
/// One kind of cosmetic as every screen offers it: the entries in offer order, the first
/// <see cref="FreeCount"/> everyone's, the rest the shop's items in the order of their owned-item
/// flags (shop item <c>i</c> is entry <c>FreeCount + i</c>).
/// </summary>
public sealed class CosmeticSet
{
    private readonly Func<int, Sprite?> icon;
    private readonly Func<int, float> iconShare;

    internal CosmeticSet(CosmeticKind kind, string key, string title, IReadOnlyList<string> names, int freeCount, Func<int, Sprite?> icon, Func<int, float> iconShare)
    {
        Kind = kind;
        Key = key;
        Title = title;
        Names = names;
        FreeCount = freeCount;
        this.icon = icon;
        this.iconShare = iconShare;
    }

    public CosmeticKind Kind { get; }

    /// <summary>The progress store's name for the kind's owned-item flags ("color", "head", "effect", "arena").</summary>
    public string Key { get; }

    /// <summary>The heading over the kind's choices.</summary>
    public string Title { get; }

    /// <summary>Entry names, which are also the names of their buttons.</summary>
    public IReadOnlyList<string> Names { get; }

    public int Count => Names.Count;
    public int FreeCount { get; }

    /// <summary>How many of the kind the shop sells: the length of its owned-item flags.</summary>
    public int ShopCount => Count - FreeCount;

    public bool IsFree(int entry) => entry >= 0 && entry < FreeCount;

    /// <summary>The shop item (owned-item flag) of an entry, or −1 for a free or unknown entry.</summary>
    public int ShopIndex(int entry) => entry >= FreeCount && entry < Count ? entry - FreeCount : -1;

    /// <summary>The picture on the entry's button, white so it can be tinted (null for none).</summary>
    public Sprite? Icon(int entry) => icon(entry);

    /// <summary>The icon's size as a share of its button.</summary>
    public float IconShare(int entry) => iconShare(entry);
}

/// <summary>
/// The catalogue of cosmetics: colours, head shapes, trail effects and arenas, described once and
/// read by the customisation panel, the arena chooser, the progress store and the shop.
/// </summary>
public static class Cosmetics
{
    public static readonly CosmeticSet Colours = new(CosmeticKind.Colour, "color", "Colour",
        Palette.Entries.Select(e => e.Name).ToArray(), freeCount: 2, _ => Icons.Disc, _ => 1f);

    public static readonly CosmeticSet Heads = new(CosmeticKind.Head, "head", "Head",
        HeadShapes.Names, freeCount: 1, i => HeadShapes.Sprites[i], _ => 46 / 72f);

    /// <summary>Effect 0 ("none") is free and shows its own icon; it has no particles to show.</summary>
    public static readonly CosmeticSet Effects = new(CosmeticKind.Effect, "effect", "Trail effect",
        TrailEffects.Names, freeCount: 1, i => i == 0 ? Icons.NoneIcon : TrailEffects.Sprites[i], i => i == 0 ? 40 / 72f : 48 / 72f);

    public static readonly CosmeticSet Arenas = new(CosmeticKind.Arena, "arena", "Arena",
        Content.Arenas.All.Select(a => a.Name).ToArray(), freeCount: 1, DuelArt.ArenaCard, _ => 1f);

    public static IReadOnlyList<CosmeticSet> All { get; } = [Colours, Heads, Effects, Arenas];

    /// <summary>The kind with this progress-store name (exact, case-sensitive), or null.</summary>
    public static CosmeticSet? ByKey(string key) => All.FirstOrDefault(s => s.Key == key);

    public static CosmeticSet Of(CosmeticKind kind) => All[(int)kind];
}
