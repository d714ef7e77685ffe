using Velmora.Progress;

namespace Velmora.Benchmarks;

/// <summary>
/// The benchmarks dress the lines in the shop's looks and play its arenas, so their player owns
/// every shop item: through a save file written before the first scene, or, for a run that starts
/// like a new player's, in the progress once the start menu is up.
/// </summary>
internal static class OwnedLooks
{
    public static void WriteSave(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var data = new PlayerNewData
        {
            money = DataManager.FirstStartCoins,
            color = All(DataManager.ItemCount),
            head = All(DataManager.ItemCount),
            effect = All(DataManager.ItemCount),
            arena = All(DataManager.ArenaCount),
            stars = 0,
            starsLevels = "0000000000",
            timeLevels = Enumerable.Repeat(-1f, 10).ToArray(),
        };
        File.WriteAllBytes(Path.Combine(dataFolder, SaveSystem.FileName), SaveFileWriter.Write(data));
    }

    public static void OwnAll()
    {
        DataManager.colorSave = All(DataManager.ItemCount);
        DataManager.headSave = All(DataManager.ItemCount);
        DataManager.effectSave = All(DataManager.ItemCount);
        DataManager.arenaSave = All(DataManager.ArenaCount);
    }

    private static bool[] All(int length) => Enumerable.Repeat(true, length).ToArray();
}
