using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;
using Velmora.Story;

namespace Velmora.Progress;

/// <summary>
/// File operations of the save file. A save never rewrites the file in place: it writes a
/// temporary file beside it, flushes that to disk and renames it over the old one, so the
/// file on disk is always a whole record even if the game dies mid-save. The previous good
/// file is kept as a backup, and anything at the save path that is not a readable save file
/// (a damaged file, a folder, a pipe) is set aside, never overwritten. A save that cannot be
/// written is logged once and retried at the next one; the progress stays in the game meanwhile.
/// </summary>
public static partial class SaveSystem
{
    public const string FileName = "vm_data.qo";
    public const string OldFileName = "data.qo";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string CorruptSuffix = ".corrupt";

    private static string? dataFolderPath;

    // The last record this run put at the save path, and where: while the file there still holds
    // exactly these bytes it is known to be readable, so the next save need not parse it again.
    private static byte[]? lastWritten;
    private static string? lastWrittenPath;

    // The newest record asked for during a frame's hooks, written when they are done (see FrameSaves).
    private static byte[]? waiting;
    private static string? waitingFolder;

    static SaveSystem() => AppRun.RegisterReset(() =>
    {
        WriteWaiting();
        dataFolderPath = null;
        SavingFails = false;
        lastWritten = null;
        lastWrittenPath = null;
    });

    /// <summary>True while the last save could not be written: the progress lives only in the game.</summary>
    public static bool SavingFails { get; private set; }

    /// <summary>
    /// The persistent data folder, without a trailing separator: the running host's, unless a
    /// tool points the game at another folder. Setting null goes back to the host's.
    /// </summary>
    [AllowNull]
    public static string DataFolderPath
    {
        get => dataFolderPath ?? DataFolder.Current;
        set => dataFolderPath = value is null ? null : System.IO.Path.TrimEndingDirectorySeparator(value);
    }

    public static string Path() => DataFolderPath + "/" + FileName;

    public static string OldPath() => DataFolderPath + "/" + OldFileName;

    /// <summary>The previous good save file, kept by every save.</summary>
    public static string BackupPath() => Path() + BackupSuffix;

    /// <summary>Whether anything stands at the save path: only a truly empty path is a first start.</summary>
    public static bool SaveFileExists()
    {
        WriteWaiting();
        return CappedFile.AnythingAt(Path());
    }

    public static bool OldFileExists() => File.Exists(OldPath());

    /// <summary>
    /// Builds a record from the current progress and replaces the save file with it, unless the
    /// file holds that very record already (then the file and its backup stay as they are). False when it
    /// could not be written: that is logged (once, until a save works again) and the progress stays
    /// in the game for the next save to retry.
    /// </summary>
    public static bool SaveData()
    {
        var data = new PlayerNewData
        {
            money = MoneyManager.MoneyNumber,
            color = DataManager.colorSave,
            head = DataManager.headSave,
            effect = DataManager.effectSave,
            arena = DataManager.arenaSave,
            stars = StoryModeStarManager.Stars,
            starsLevels = StoryModeStarManager._starsLevels,
            timeLevels = StoryModeTimeCounterManager.GetTimeLevels(),
        };
        byte[] bytes = SaveFileWriter.Write(data);
        if (Host.Current?.FindSystem<FrameSaves>() is { InFrameHooks: true })
        {
            // A record asked for earlier in this frame is replaced: only the newest is written.
            waiting = bytes;
            waitingFolder = DataFolderPath;
            return !SavingFails;
        }

        waiting = null;
        return Write(bytes);
    }

    /// <summary>Writes the record that waits for the end of a frame's hooks, if any.</summary>
    public static void WriteWaiting()
    {
        if (waiting is not { } bytes) return;
        string? folder = dataFolderPath;
        waiting = null;
        dataFolderPath = waitingFolder;
        try
        {
            Write(bytes);
        }
        finally
        {
            dataFolderPath = folder;
        }
    }

    private static bool Write(byte[] bytes)
    {
        try
        {
            // Nothing changed since the last save, and the file still holds it: it is saved already.
            if (!SavingFails && lastWritten is not null && bytes.AsSpan().SequenceEqual(lastWritten) && HoldsLastWritten(Path()))
                return true;
            WriteSaveFile(bytes);
            lastWritten = bytes;
            lastWrittenPath = Path();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lastWritten = null;
            if (!SavingFails)
                Log.Error($"progress could not be saved: {e.Message.ReplaceLineEndings(" ")}; it is kept in the game and saved again at the next change.");
            SavingFails = true;
            return false;
        }

        if (SavingFails)
            Log.Info("progress is saved again: " + Path());
        SavingFails = false;
        return true;
    }

    /// <summary>
    /// Replaces the save file with <paramref name="bytes"/> atomically, keeping the current
    /// file as the backup when it is a readable save. Write errors reach the caller.
    /// </summary>
    public static void WriteSaveFile(byte[] bytes)
    {
        // A record still waiting is older than this one: it must not land over it later.
        waiting = null;
        string path = Path();
        Directory.CreateDirectory(DataFolderPath);
        string temp = path + TempSuffix;
        try
        {
            WriteDurably(temp, bytes);
            if (CappedFile.AnythingAt(path))
            {
                if (HoldsLastWritten(path))
                {
                    KeepBackup(lastWritten!, sameFile: path);
                }
                else
                {
                    var current = SaveFileReader.ReadFile(path, out byte[]? currentBytes);
                    if (current.NewData is not null)
                    {
                        KeepBackup(currentBytes!);
                    }
                    else
                    {
                        // Whatever it is, it is not ours to destroy.
                        string aside = SetAside(path);
                        string reason = current.Error ?? $"it holds a {current.RootClass}";
                        Log.Warning($"The save file is not a readable save ({reason}); kept it as {aside} before saving");
                    }
                }
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A full disk must not be left fuller by a half-written temporary file.
            TryDelete(temp);
            throw;
        }

        SyncDirectory(DataFolderPath);
    }

    /// <summary>Whether the file at <paramref name="path"/> is still byte for byte the record this run last put there.</summary>
    private static bool HoldsLastWritten(string path)
    {
        if (lastWritten is null || lastWrittenPath != path)
            return false;
        try
        {
            return CappedFile.ReadAllBytes(path, lastWritten.Length).AsSpan().SequenceEqual(lastWritten);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FileRefusedException)
        {
            // Longer, gone or not a file: the full read decides.
            return false;
        }
    }

    /// <summary>
    /// The previous good file becomes the backup: a copy written and flushed beside the backup,
    /// then renamed over it. A file this run wrote and flushed itself (<paramref name="sameFile"/>)
    /// gets a second name instead where the file system allows it: its bytes are on the disk
    /// already, and the save's rename then leaves that name as the only one of the old file.
    /// </summary>
    private static void KeepBackup(byte[] bytes, string? sameFile = null)
    {
        string backup = BackupPath();
        string backupTemp = backup + TempSuffix;
        try
        {
            TryDelete(backupTemp);
            bool linked = sameFile is not null && (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && Link(sameFile, backupTemp) == 0;
            if (!linked)
                WriteDurably(backupTemp, bytes);
            File.Move(backupTemp, backup, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new save matters more than the copy of the old one.
            TryDelete(backupTemp);
            Log.Warning($"The backup {backup} could not be kept ({e.Message}); saving without it");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Reads the save file. A file that cannot be read is set aside and the backup, when it is
    /// readable, is restored and returned instead.
    /// </summary>
    public static PlayerNewData? LoadData()
    {
        WriteWaiting();
        string path = Path();
        if (!CappedFile.AnythingAt(path))
        {
            // A save that could not be written has said so already.
            if (!SavingFails)
                Log.Error("Load Path Not Found : " + path);
            return null;
        }

        var result = SaveFileReader.ReadFile(path);
        switch (result.Status)
        {
            case SaveReadStatus.Parsed:
                // A readable old-format record under the new name does not count.
                return result.NewData;
            case SaveReadStatus.OtherClass:
                return null;
        }

        // Anything else at the save path (damaged, unreadable, a folder, a pipe, a dangling link)
        // is damage: it goes out of the way, and the backup takes its place.
        try
        {
            string aside = SetAside(path);
            Log.Error($"The save file {path} cannot be read ({result.Error}); set it aside as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file {path} cannot be read ({result.Error}) nor set aside ({e.Message})");
        }
        return RestoreBackup();
    }

    /// <summary>
    /// Reads the old save file. One that cannot be read, or holds something else, is set aside
    /// so that it no longer blocks every later load.
    /// </summary>
    public static PlayerData? LoadOldData()
    {
        string path = OldPath();
        var result = SaveFileReader.ReadFile(path);
        switch (result.Status)
        {
            case SaveReadStatus.Parsed when result.OldData is not null:
                return result.OldData;
            case SaveReadStatus.Missing:
                Log.Error("Load Old Path Not Found : " + path);
                return null;
            case SaveReadStatus.IoError:
                Log.Error($"Could not read the old save file {path}: {result.Error}");
                return null;
        }

        string aside = SetAside(path);
        string reason = result.Error ?? $"it holds a {result.RootClass}, not an old save record";
        Log.Error($"The old save file {path} cannot be migrated ({reason}); set it aside as {aside}");
        return null;
    }

    public static void DeleteSaveFile()
    {
        waiting = null;
        File.Delete(Path());
    }

    public static void DeleteOldFile() => File.Delete(OldPath());

    private static PlayerNewData? RestoreBackup()
    {
        string backup = BackupPath();
        var result = SaveFileReader.ReadFile(backup, out byte[]? bytes);
        if (result.NewData is null)
        {
            if (result.Status != SaveReadStatus.Missing)
                Log.Error($"The backup {backup} cannot be read either ({result.Error})");
            return null;
        }

        // Put it back under the real name at once: otherwise the next start would see no save
        // file, treat it as a first start and bury the backup under a fresh one.
        string temp = Path() + TempSuffix;
        try
        {
            WriteDurably(temp, bytes!);
            File.Move(temp, Path(), overwrite: true);
            SyncDirectory(DataFolderPath);
            Log.Warning($"Restored the save file from its backup {backup}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The backup's progress still counts; the next save tries the real name again.
            TryDelete(temp);
            Log.Warning($"Restored the progress from its backup {backup}, but could not put it back as {Path()} ({e.Message})");
        }
        return result.NewData;
    }

    /// <summary>Renames whatever stands at a bad path (a file, a folder, a pipe, a link) out of the way, never over an earlier one.</summary>
    private static string SetAside(string path)
    {
        string target = path + CorruptSuffix;
        for (int n = 1; CappedFile.AnythingAt(target); n++)
            target = $"{path}.{n}{CorruptSuffix}";
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
            Directory.Move(path, target);
        else
            File.Move(path, target);
        return target;
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        file.Write(bytes);
        file.Flush(flushToDisk: true);
    }

    /// <summary>Makes the renames themselves durable; best effort, where the system allows it.</summary>
    private static void SyncDirectory(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return;
        int fd = Open(folder, 0 /* O_RDONLY */);
        if (fd < 0)
            return;
        _ = FSync(fd);
        _ = Close(fd);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Link(string existing, string newPath);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
