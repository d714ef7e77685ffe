/*
 * Places an old file, a new file or both in the save folder, calls Load and checks the game state,
 * the files left behind and the log. The old record supplies coins and item flags, while stars and
 * level times come from Preferences, so tests set those before loading. An old file takes
 * precedence over a new one; if it cannot be migrated it is renamed, and the same load goes on to
 * the new file.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Storage;
using Velmora.Progress;
using Velmora.Story;

namespace Velmora.Tests.Progress;

/// <summary>The old save file is migrated once into the new one and then removed.</summary>
public class MigrationTests : ProgressState
{
    [Fact]
    public void Old_file_moves_its_coins_flags_and_stored_stars_into_a_new_file()
    {
        File.WriteAllBytes(OldFile, Fixtures.OldFormat);
        Preferences.SetInt("stars", 7);

        Load();

        Assert.Equal(50, MoneyManager.MoneyNumber);
        Assert.True(new DataManager().Purchased("color", 2));
        Assert.Equal(7, StoryModeStarManager.Stars);
        Assert.Equal("0000000000", StoryModeStarManager._starsLevels);
        Assert.Equal(["vm_data.qo"], FilesInFolder());

        // Read back from disk, because the values in memory could be right without having been
        // written.
        var written = SaveFileReader.ReadFile(NewFile).NewData;
        Assert.NotNull(written);
        Assert.Equal((50, 7), (written.money, written.stars));
        Assert.Equal(Fixtures.Owned(15, 2), written.color);

        var infos = Logged.Where(l => l.Level == LogLevel.Information).Select(l => l.Message).ToList();
        Assert.Contains("new data saved", infos);
        // The new file must be saved before the old one is deleted, or a stop in between would
        // lose the progress. A missing delete message gives index -1 and fails here as well.
        Assert.True(infos.IndexOf("new data saved") < infos.IndexOf("old data deleted"));
    }

    [Fact]
    public void Stored_per_level_stars_are_taken_over()
    {
        File.WriteAllBytes(OldFile, Fixtures.OldFormat);
        Preferences.SetString("starsLevels", "3300000000");
        Load();
        Assert.Equal("3300000000", StoryModeStarManager._starsLevels);
    }

    [Fact]
    public void Old_file_wins_over_a_new_file_and_a_second_load_sees_only_the_new_one()
    {
        // The new file holds 12345 coins and owns head 1, so 50 coins and no heads show that the
        // old record replaces it and is not merged.
        File.WriteAllBytes(NewFile, Fixtures.ProgressMixed);
        File.WriteAllBytes(OldFile, Fixtures.OldFormat);
        Preferences.SetFloat("time_level_4", 59.9996f);

        Load();

        Assert.Equal(50, MoneyManager.MoneyNumber);
        Assert.Equal(Fixtures.Owned(15, 2), DataManager.colorSave);
        Assert.Equal(new bool[15], DataManager.headSave);
        Assert.Equal(59.9996f, SaveFileReader.ReadFile(NewFile).NewData!.timeLevels![4]);
        Assert.False(File.Exists(OldFile));

        // With the old file gone, 50 can only come back from the migrated new file.
        MoneyManager.MoneyNumber = 1;
        Load();
        Assert.Equal(50, MoneyManager.MoneyNumber);
    }

    [Fact]
    public void Old_file_without_an_arena_array_owns_no_arena()
    {
        File.WriteAllBytes(OldFile, SaveFileWriter.Write(new PlayerData { money = 3, color = new bool[15], head = new bool[15], effect = new bool[15] }));
        Load();
        Assert.Equal(new bool[4], DataManager.arenaSave);
        Assert.Equal(new bool[4], SaveFileReader.ReadFile(NewFile).NewData!.arena);
    }

    [Theory]
    [InlineData("damaged", new byte[] { 0, 1, 0, 0, 0, 0xFF })]
    [InlineData("new record under the old name", null)]
    public void Old_file_that_cannot_be_migrated_is_set_aside_and_no_longer_blocks_loading(string kind, byte[]? bytes)
    {
        // Null selects the mixed file, since attribute arguments must be constants. It is
        // readable, but holds a new record where an old one is expected.
        File.WriteAllBytes(OldFile, bytes ?? Fixtures.ProgressMixed);
        File.WriteAllBytes(NewFile, Fixtures.FirstStart);

        Load();

        // 100 is the coin count of the first-start file, which shows that loading went on to it.
        Assert.True(MoneyManager.MoneyNumber == 100, kind);
        Assert.Equal(["data.qo.corrupt", "vm_data.qo"], FilesInFolder());
        Assert.Single(Errors, e => e.Contains("set it aside as") && e.Contains("data.qo.corrupt"));

        Host.MemoryLog.Clear();
        Load();
        Assert.Empty(Errors);
    }
}
