/*
 * Loads real scenes on a test host while a folder occupies the path of the save's temporary file,
 * so that each write fails, then deletes that folder to let saving recover. Adding money is what
 * triggers a save in between. The tests follow the failure through the log, the coins in memory,
 * the on-screen notice and the files on disk. The obstacle goes in before the host starts when the
 * first save has to fail, and after the scene has loaded when saving must work at first.
 */
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Scenes;
using Velmora.Tests.Duel;

namespace Velmora.Tests.Progress;

/// <summary>Saves that cannot be written, on the real scenes: said once, progress kept, a notice shown, retried.</summary>
[Collection("Game")]
public class SaveFailureTests
{
    private const string Notice = "Canvas/SaveNotice/Plate";

    // A folder where the save's temporary file must go: the write fails as on a read-only or full disk, even for root.
    private static string Block(string folder) => Directory.CreateDirectory(Path.Combine(folder, SaveSystem.FileName + SaveSystem.TempSuffix)).FullName;

    /// <summary>
    /// Takes in warnings as well as errors, so a single entry means that nothing else went wrong
    /// either.
    /// </summary>
    private static IEnumerable<LogEntry> Problems(GameTestHost host) => host.MemoryLog.Entries.Where(e => e.Level != LogLevel.Information);

    [Fact]
    public void A_first_start_that_cannot_save_says_so_once_keeps_the_coins_and_saves_them_once_it_can()
    {
        // The folder is blocked before the host exists, so the very first save already fails.
        var folder = GameTestHost.NewDataFolder();
        var blocked = Block(folder);
        using var host = new GameTestHost(dataFolder: folder);
        host.Load(BuildList.Home);

        var problem = Assert.Single(Problems(host));
        Assert.Equal(LogLevel.Error, problem.Level);
        Assert.StartsWith("progress could not be saved: ", problem.Message);
        Assert.DoesNotContain("\n", problem.Message);
        Assert.Equal(100, MoneyManager.MoneyNumber);
        Assert.EndsWith(" 100", host.ShownText("Canvas/Coins"));
        Assert.True(host.Active(Notice), "the player sees that progress is not being saved");
        Assert.False(File.Exists(Path.Combine(folder, SaveSystem.FileName)));

        // Later saves fail as quietly: the one line stands until saving works again.
        host.With(() => new MoneyManager().AddMoney(5));
        Assert.Single(Problems(host));

        // The file must end at 110: the 100 of the first start, the 5 whose save failed and the 5
        // added now. Anything less would mean that the failed save had lost coins.
        Directory.Delete(blocked);
        host.With(() => new MoneyManager().AddMoney(5));
        host.Advance();
        Assert.Equal(110, SaveFileReader.ReadFile(Path.Combine(folder, SaveSystem.FileName)).NewData?.money);
        Assert.False(host.Active(Notice));
        Assert.True(host.MemoryLog.Contains("progress is saved again"));
    }

    [Theory]
    [InlineData(BuildList.Home)]
    [InlineData(BuildList.Duel)]
    [InlineData(BuildList.DuelComputer)]
    public void The_notice_shows_while_saving_fails_and_only_then(int scene)
    {
        var folder = GameTestHost.NewDataFolder();
        using var host = new GameTestHost(dataFolder: folder);
        host.Load(scene);
        // Checked before the folder is blocked, so that a notice which is simply always visible
        // cannot pass.
        Assert.False(host.Active(Notice));

        var blocked = Block(folder);
        host.With(() => new MoneyManager().AddMoney(1));
        host.Advance();
        Assert.True(host.Active(Notice));
        Assert.Equal("Progress is not being saved", host.ShownText(Notice + "/Text"));

        // Removing the obstacle is not enough by itself; the notice goes once another save has
        // succeeded.
        Directory.Delete(blocked);
        host.With(() => new MoneyManager().AddMoney(1));
        host.Advance();
        Assert.False(host.Active(Notice));
    }

    [Fact]
    public void An_old_save_file_stays_until_its_progress_is_written_in_the_new_one()
    {
        var folder = GameTestHost.NewDataFolder();
        var old = Path.Combine(folder, SaveSystem.OldFileName);
        File.WriteAllBytes(old, Fixtures.OldFormat);
        var blocked = Block(folder);
        // The first host is disposed at the end of this block, so the second one stands for a
        // later run of the game on the same data folder.
        using (var host = new GameTestHost(dataFolder: folder))
        {
            host.Load(BuildList.Home);
            Assert.Equal(50, MoneyManager.MoneyNumber);
            Assert.Equal(Fixtures.OldFormat, File.ReadAllBytes(old));
        }

        Directory.Delete(blocked);
        using var later = new GameTestHost(dataFolder: folder);
        later.Load(BuildList.Home);
        Assert.Equal(50, MoneyManager.MoneyNumber);
        // The old file may go only now that its 50 coins are in the new one; removed during the
        // blocked run, they would have been lost.
        Assert.False(File.Exists(old));
        Assert.Equal(50, SaveFileReader.ReadFile(Path.Combine(folder, SaveSystem.FileName)).NewData?.money);
    }

    [Fact]
    public void A_folder_in_place_of_the_save_file_is_no_first_start()
    {
        var folder = GameTestHost.NewDataFolder();
        // A check for files alone would find nothing at this path and begin anew with 100 coins;
        // the backup's 12345 on screen shows that it was restored instead.
        Directory.CreateDirectory(Path.Combine(folder, SaveSystem.FileName));
        File.WriteAllBytes(Path.Combine(folder, SaveSystem.FileName + SaveSystem.BackupSuffix), Fixtures.ProgressMixed);
        using var host = new GameTestHost(dataFolder: folder);
        host.Load(BuildList.Home);

        Assert.EndsWith(" 12345", host.ShownText("Canvas/Coins"));
        Assert.False(host.Active(Notice));
        Assert.Contains(Problems(host), e => e.Message.Contains("it is a folder, not a file"));
    }
}
