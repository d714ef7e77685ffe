using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;
using Velmora.Story;

namespace Velmora.Progress;

/// <summary>
/// The progress store: owns the owned-item flags, loads the save file into the game's static
/// values (migrating an old-format file once) and writes it on request. One copy lives for the
/// whole run, kept across scene loads; a later copy removes itself.
/// </summary>
public class DataManager : Behaviour
{
    /// <summary>The save file holds this many flags for colours, heads and effects alike.</summary>
    public const int ItemCount = 15;

    /// <summary>A new player's arena flags: one per shop arena of the catalogue.</summary>
    public static int ArenaCount => Cosmetics.Arenas.ShopCount;
    public const int FirstStartCoins = 100;

    public static DataManager? instance;

    static DataManager() => AppRun.RegisterReset(() =>
    {
        instance = null;
        colorSave = headSave = effectSave = arenaSave = null;
    });

    /// <summary>Owned line colours by shop index; null until created or loaded.</summary>
    public static bool[]? colorSave;

    /// <summary>Owned head shapes by shop index.</summary>
    public static bool[]? headSave;

    /// <summary>Owned trail effects by shop index.</summary>
    public static bool[]? effectSave;

    /// <summary>Owned arenas by shop index; keeps the length a loaded file gave it.</summary>
    public static bool[]? arenaSave;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this, SingleInstanceForm.KeepAcrossLoads))
            return;

        if (!SaveSystem.SaveFileExists() && !SaveSystem.OldFileExists())
            RewardFirstStart();
        Load();
    }

    /// <summary>
    /// The first-start gift goes through the home menu, which shows it; a scene without one
    /// still pays the coins through the wallet.
    /// </summary>
    private void RewardFirstStart()
    {
        var menu = Host.RootObjects
            .SelectMany(o => o.GetComponentsInChildren<IFirstStartReward>(includeHidden: true))
            .FirstOrDefault();
        if (menu is not null)
        {
            menu.RewardCoins(FirstStartCoins);
            return;
        }
        Log.Info($"First start: {FirstStartCoins} coins");
        new MoneyManager().AddMoney(FirstStartCoins);
    }

    /// <summary>Makes sure the flags exist, then rewrites the save file.</summary>
    public void Save() => SaveProgress();

    /// <summary>Migrates the old save file if there is one, then loads the save file.</summary>
    public void Load() => LoadProgress();

    /// <summary>Whether item <paramref name="index"/> of the kind ("color", "head", "effect", "arena") is owned.</summary>
    public bool Purchased(string name, int index) => Owned(name, index);

    /// <summary>The work of <see cref="Purchased"/>; static so a screen can ask before the store's copy is reached.</summary>
    public static bool Owned(string name, int index)
    {
        bool[]? flags = Cosmetics.ByKey(name)?.Kind switch
        {
            CosmeticKind.Colour => colorSave,
            CosmeticKind.Head => headSave,
            CosmeticKind.Effect => effectSave,
            CosmeticKind.Arena => arenaSave,
            _ => null,
        };
        // An index the stored array does not reach is simply not owned.
        return flags is not null && (uint)index < (uint)flags.Length && flags[index];
    }

    /// <summary>Writes ten best times into the preference store, −1 included.</summary>
    public void SetTimeLevels(float[]? times) => StoreTimeLevels(times);

    /// <summary>
    /// The work of <see cref="Save"/>. Static because it touches only static progress, so the
    /// wallet can save even in a scene that was started without the store. False when the
    /// save could not be written (see <see cref="SaveSystem.SaveData"/>).
    /// </summary>
    internal static bool SaveProgress()
    {
        SetArr();
        return SaveSystem.SaveData();
    }

    internal static void LoadProgress()
    {
        if (SaveSystem.OldFileExists())
            MigrateOldFile();

        PlayerNewData? data = SaveSystem.LoadData();
        if (data is null)
            return;

        MoneyManager.MoneyNumber = data.money;
        colorSave = Flags(data.color);
        headSave = Flags(data.head);
        effectSave = Flags(data.effect);
        arenaSave = ArenaFlags(data.arena);
        StoryModeStarManager.Stars = data.stars;
        StoryModeStarManager._starsLevels = StarsText(data.starsLevels);
        StoreTimeLevels(data.timeLevels);
    }

    private static void MigrateOldFile()
    {
        PlayerData? old = SaveSystem.LoadOldData();
        if (old is null)
            return;

        Log.Info($"Old save file found: {old.GetType().Name} with {old.money} coins");
        MoneyManager.MoneyNumber = old.money;
        colorSave = Flags(old.color, "color");
        headSave = Flags(old.head, "head");
        effectSave = Flags(old.effect, "effect");
        Log.Info("Old arena flags: " + (old.arena is null ? "none" : string.Join(", ", old.arena)));
        arenaSave = ArenaFlags(old.arena);

        // The old format kept the story's stars in the preference store only.
        StoryModeStarManager.Stars = Preferences.GetInt("stars", 0);
        StoryModeStarManager._starsLevels = Preferences.HasKey("starsLevels")
            ? StarsText(Preferences.GetString("starsLevels"))
            : StoryModeStarManager.NoStars;

        // The old file is the only copy until the new one is on the disk.
        if (!SaveProgress())
        {
            Log.Warning($"The old save file {SaveSystem.OldPath()} is kept until its progress can be saved in the new one");
            return;
        }

        Log.Info("new data saved");
        SaveSystem.DeleteOldFile();
        Log.Info("old data deleted");
    }

    private static void SetArr()
    {
        if (colorSave is not null)
            return;
        colorSave = new bool[ItemCount];
        headSave = new bool[ItemCount];
        effectSave = new bool[ItemCount];
        arenaSave = new bool[ArenaCount];
        SaveSystem.SaveData();
    }

    /// <summary>A fresh array of 15 flags holding the stored ones; missing entries are not owned, extra ones dropped.</summary>
    private static bool[] Flags(bool[]? stored, string? logAs = null)
    {
        var flags = new bool[ItemCount];
        if (stored is null)
            return flags;
        int n = Math.Min(stored.Length, ItemCount);
        for (int i = 0; i < n; i++)
        {
            flags[i] = stored[i];
            if (logAs is not null)
                Log.Info($"{logAs} {i}: {stored[i]}");
        }
        return flags;
    }

    /// <summary>
    /// The stored arena flags keep their length; a missing array means no arena is owned, and a
    /// damaged file cannot make the shop walk a huge array.
    /// </summary>
    private static bool[] ArenaFlags(bool[]? stored)
    {
        if (stored is null)
            return new bool[ArenaCount];
        return stored.Length > ItemCount ? stored[..ItemCount] : stored;
    }

    /// <summary>Ten digits at least: a short or missing text means no stars on the missing levels.</summary>
    private static string StarsText(string? stored)
    {
        if (stored is null)
            return StoryModeStarManager.NoStars;
        if (stored.All(char.IsAsciiDigit))
            return stored.PadRight(StoryModeTimeCounterManager.LevelCount, '0');
        // The story reads one digit per level; anything else there is damage.
        Log.Warning($"Per-level stars \"{stored}\" hold other characters than digits; those levels count as 0 stars");
        var digits = stored.Select(c => char.IsAsciiDigit(c) ? c : '0').ToArray();
        return new string(digits).PadRight(StoryModeTimeCounterManager.LevelCount, '0');
    }

    private static void StoreTimeLevels(float[]? times)
    {
        for (int k = 0; k < StoryModeTimeCounterManager.LevelCount; k++)
        {
            float t = times is not null && k < times.Length ? times[k] : -1f;
            // A best time that is not a number would never be beaten.
            if (!float.IsFinite(t))
                t = -1f;
            Preferences.SetFloat(StoryModeTimeCounterManager.TimeKey(k), t);
        }
    }
}
