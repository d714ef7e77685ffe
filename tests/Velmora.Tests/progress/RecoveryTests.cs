/*
 * Runs the game's save and load against real files in the test's own folder and checks which file
 * ends up where. The current save, its .bak and the .corrupt files are compared by content, since
 * a wrong rotation could still leave the right names. Most damage is planted directly on disk
 * before Load or Save runs, and the base class gives each test a fresh start, the log and the
 * folder listing. Progress lives in static state, so a test sets MoneyManager.MoneyNumber and then
 * saves.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Storage;
using Velmora.Progress;

namespace Velmora.Tests.Progress;

/// <summary>Saves replace the file atomically and keep the previous one; bad files are set aside.</summary>
public class RecoveryTests : ProgressState
{
    [Fact]
    public void Each_save_keeps_the_previous_file_as_the_backup_and_leaves_no_temporary_file()
    {
        // Three saves are needed to show that only one generation is kept: 75 is current, 130 is
        // the backup and 100 is gone.
        MoneyManager.MoneyNumber = 100;
        Save();
        MoneyManager.MoneyNumber = 130;
        Save();
        MoneyManager.MoneyNumber = 75;
        Save();

        Assert.Equal(["vm_data.qo", "vm_data.qo.bak"], FilesInFolder());
        Assert.Equal(75, SaveFileReader.ReadFile(NewFile).NewData?.money);
        Assert.Equal(130, SaveFileReader.ReadFile(NewFile + ".bak").NewData?.money);
    }

    /// <summary>
    /// A save file changed in place after the game wrote it (the same file, new bytes) is no longer
    /// the record the game knows: the next save, even of unchanged progress, sets it aside instead of
    /// keeping it as the backup, and the backup, a file of its own, still holds the record before.
    /// </summary>
    [Theory]
    [InlineData("cut short", 75)]
    [InlineData("one byte changed", 75)]
    [InlineData("cut short", 130)]
    [InlineData("one byte changed", 130)]
    public void A_save_file_changed_in_place_after_a_save_is_set_aside_by_the_next_and_the_backup_is_untouched(string damage, int nextMoney)
    {
        // After these two saves the file holds 130 and the backup 100, the starting point for all
        // four cases.
        MoneyManager.MoneyNumber = 100;
        Save();
        MoneyManager.MoneyNumber = 130;
        Save();
        var saved = File.ReadAllBytes(NewFile);
        // Both branches make a new array, so the byte flipped below does not alter the saved
        // bytes.
        var damaged = damage == "cut short" ? saved[..(saved.Length / 2)] : saved.ToArray();
        // XOR with 0xFF flips every bit, so the byte differs whatever it was before.
        if (damage == "one byte changed") damaged[saved.Length / 2] ^= 0xFF;
        // Truncating and rewriting through an open stream keeps the same file on disk instead of
        // replacing it. If the backup were merely another link to that file, it would change too,
        // which the next assertion rules out.
        using (var file = new FileStream(NewFile, FileMode.Open, FileAccess.Write))
        {
            file.SetLength(0);
            file.Write(damaged);
        }

        Assert.Equal(100, SaveFileReader.ReadFile(NewFile + ".bak").NewData?.money);
        // The same progress as the last save must be written again all the same.
        MoneyManager.MoneyNumber = nextMoney;
        Save();

        Assert.Equal(nextMoney, SaveFileReader.ReadFile(NewFile).NewData?.money);
        // Had the damaged file been rotated in the usual way, the backup would now hold those
        // bytes instead of 100.
        Assert.Equal(100, SaveFileReader.ReadFile(NewFile + ".bak").NewData?.money);
        Assert.Equal(damaged, File.ReadAllBytes(NewFile + ".corrupt"));
    }

    /// <summary>A save that would write the record the file holds already leaves it, and the backup of the progress before, as they are.</summary>
    [Fact]
    public void A_save_with_nothing_changed_keeps_the_backup_of_the_progress_before()
    {
        MoneyManager.MoneyNumber = 100;
        Save();
        MoneyManager.MoneyNumber = 130;
        Save();
        // The write time is taken before the two idle saves; an equal time afterwards shows that
        // the file was not replaced. A rewrite would also have pushed 130 into the backup and lost
        // 100.
        var written = File.GetLastWriteTimeUtc(NewFile);
        Save();
        Save();

        Assert.Equal(written, File.GetLastWriteTimeUtc(NewFile));
        Assert.Equal(130, SaveFileReader.ReadFile(NewFile).NewData?.money);
        Assert.Equal(100, SaveFileReader.ReadFile(NewFile + ".bak").NewData?.money);
        Assert.Equal(["vm_data.qo", "vm_data.qo.bak"], FilesInFolder());
    }

    [Fact]
    public void Corrupt_save_file_is_set_aside_and_the_backup_restored()
    {
        // The two fixtures hold different progress, so 12345 in memory can only have come from the
        // backup.
        File.WriteAllBytes(NewFile + ".bak", Fixtures.ProgressMixed);
        File.WriteAllBytes(NewFile, Fixtures.FirstStart[..200]);

        Load();

        Assert.Equal(12345, MoneyManager.MoneyNumber);
        Assert.Equal("3213120300", Velmora.Story.StoryModeStarManager._starsLevels);
        Assert.Equal(Fixtures.ProgressMixed, File.ReadAllBytes(NewFile));
        Assert.Equal(Fixtures.FirstStart[..200], File.ReadAllBytes(NewFile + ".corrupt"));
        Assert.Contains(Errors, e => e.Contains("cannot be read") && e.Contains("vm_data.qo.corrupt"));

        // The restored file is a normal save file again: the next load is quiet.
        Host.MemoryLog.Clear();
        // A second load would log an error again if the restored file were unreadable or the
        // damaged one still in place.
        Load();
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a named pipe")]
    [InlineData("a link to an endless device")]
    [InlineData("a dangling link")]
    [InlineData("a huge file")]
    public void Anything_at_the_save_path_that_is_not_a_readable_file_is_set_aside_and_the_backup_restored(string state)
    {
        // Each case puts something at the save path that cannot be read as a normal save, with a
        // good backup beside it.
        File.WriteAllBytes(NewFile + ".bak", Fixtures.ProgressMixed);
        switch (state)
        {
            case "a folder": Directory.CreateDirectory(NewFile); break;
            case "a named pipe": HostileFiles.Pipe(NewFile); break;
            case "a link to an endless device": HostileFiles.Endless(NewFile); break;
            // The target is never created, so the link exists while what it points to does not.
            case "a dangling link": File.CreateSymbolicLink(NewFile, Path.Combine(Folder, "gone")); break;
            case "a huge file": HostileFiles.Huge(NewFile); break;
        }

        // The path must count as occupied even where no save can be read from it; otherwise the
        // game would take this for a first start and ignore the backup.
        Assert.True(SaveSystem.SaveFileExists(), $"{state} is no first start");
        Load();

        Assert.Equal(12345, MoneyManager.MoneyNumber);
        Assert.Equal(Fixtures.ProgressMixed, File.ReadAllBytes(NewFile));
        // Asks for anything at the path, not for a file, because what was moved aside may be a
        // folder, a pipe or a link.
        Assert.True(CappedFile.AnythingAt(NewFile + ".corrupt"), $"{state} is kept aside");
        Assert.Contains(Errors, e => e.Contains("cannot be read") && e.Contains("vm_data.qo.corrupt"));
        Assert.Contains(Logged, l => l.Message.Contains("Restored the save file from its backup"));

        // Shows that the obstacle is really gone from the path: an ordinary save works there
        // again.
        MoneyManager.MoneyNumber = 7;
        Save();
        Assert.Equal(7, SaveFileReader.ReadFile(NewFile).NewData?.money);
    }

    [Fact]
    public void Corrupt_save_file_without_a_usable_backup_is_overwritten_by_the_next_save_with_the_progress_in_memory()
    {
        // With both files unreadable, Load must leave memory alone. These values differ from every
        // fixture, so the snapshot would show any reset or partial load.
        SetDistinctProgress();
        string before = Snapshot();
        File.WriteAllBytes(NewFile, [1, 2, 3]);
        File.WriteAllBytes(NewFile + ".bak", [4, 5, 6]);

        Load();
        Assert.Equal(before, Snapshot());
        Assert.Contains(Errors, e => e.Contains("backup") && e.Contains("cannot be read either"));

        Save();
        Assert.Equal(4242, SaveFileReader.ReadFile(NewFile).NewData?.money);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(NewFile + ".corrupt"));
    }

    [Fact]
    public void Setting_aside_never_overwrites_an_earlier_corrupt_file()
    {
        // Each round plants a new bad file for Load to move aside. Byte 1 goes to .corrupt, byte 2
        // to .1.corrupt and byte 3 to .2.corrupt; in the ordinal listing the digits sort before
        // the letter c.
        for (byte i = 1; i <= 3; i++)
        {
            File.WriteAllBytes(NewFile, [i]);
            Load();
        }
        Assert.Equal(["vm_data.qo.1.corrupt", "vm_data.qo.2.corrupt", "vm_data.qo.corrupt"], FilesInFolder());
        Assert.Equal(new byte[] { 3 }, File.ReadAllBytes(NewFile + ".2.corrupt"));
    }

    [Fact]
    public void Save_creates_a_missing_data_folder()
    {
        // Neither of the two levels exists, so the whole path has to be created, not just the last
        // folder.
        SaveSystem.DataFolderPath = Path.Combine(Folder, "not", "yet");
        Save();
        Assert.True(File.Exists(Path.Combine(Folder, "not", "yet", "vm_data.qo")));
    }

    [Fact]
    public void Write_errors_reach_the_file_writer_s_caller_the_game_logs_them_and_the_old_file_stays()
    {
        File.WriteAllBytes(NewFile, Fixtures.ProgressMixed);
        Directory.CreateDirectory(NewFile + ".tmp"); // the temporary file cannot be created
        MoneyManager.MoneyNumber = 1;

        // The low-level writer throws, while Save below swallows the failure, logs it and raises
        // SavingFails. The exception type is left open between two because it depends on how the
        // system refuses the write.
        var error = Record.Exception(() => SaveSystem.WriteSaveFile(Fixtures.FirstStart));
        Assert.True(error is IOException or UnauthorizedAccessException, error?.ToString());
        Assert.Null(Record.Exception(Save));
        Assert.True(SaveSystem.SavingFails);
        Assert.Contains(Errors, e => e.StartsWith("progress could not be saved: ", StringComparison.Ordinal));
        Assert.Equal(1, MoneyManager.MoneyNumber);
        Assert.Equal(Fixtures.ProgressMixed, File.ReadAllBytes(NewFile));
    }
}
