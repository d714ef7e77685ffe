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
/// file is kept as a backup, and a file that cannot be read is set aside, never overwritten.
/// </summary>
public static partial class SaveSystem
{
    public const string FileName = "vm_data.qo";
    public const string OldFileName = "data.qo";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string CorruptSuffix = ".corrupt";

    private static string? dataFolderPath;

    static SaveSystem() => AppRun.RegisterReset(() => dataFolderPath = null);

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

    public static bool SaveFileExists() => File.Exists(Path());

    public static bool OldFileExists() => File.Exists(OldPath());

    /// <summary>Builds a record from the current progress and replaces the save file with it.</summary>
    public static void SaveData()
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
        WriteSaveFile(SaveFileWriter.Write(data));
    }

    /// <summary>
    /// Replaces the save file with <paramref name="bytes"/> atomically, keeping the current
    /// file as the backup when it is a readable save. Write errors reach the caller.
    /// </summary>
    public static void WriteSaveFile(byte[] bytes)
    {
        string path = Path();
        Directory.CreateDirectory(DataFolderPath);
        string temp = path + TempSuffix;
        WriteDurably(temp, bytes);

        if (File.Exists(path))
        {
            var current = SaveFileReader.ReadFile(path);
            if (current.NewData is not null)
            {
                string backup = BackupPath();
                string backupTemp = backup + TempSuffix;
                File.Copy(path, backupTemp, overwrite: true);
                File.Move(backupTemp, backup, overwrite: true);
            }
            else if (current.Status is SaveReadStatus.Parsed or SaveReadStatus.Unreadable or SaveReadStatus.OtherClass)
            {
                // Whatever it is, it is not ours to destroy.
                string aside = SetAside(path);
                string reason = current.Error ?? $"it holds a {current.RootClass}";
                Log.Warning($"The save file is not a readable save ({reason}); kept it as {aside} before saving");
            }
        }

        File.Move(temp, path, overwrite: true);
        SyncDirectory(DataFolderPath);
    }

    /// <summary>
    /// Reads the save file. A file that cannot be read is set aside and the backup, when it is
    /// readable, is restored and returned instead.
    /// </summary>
    public static PlayerNewData? LoadData()
    {
        string path = Path();
        if (!File.Exists(path))
        {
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
            case SaveReadStatus.Missing:
                Log.Error("Load Path Not Found : " + path);
                return null;
            case SaveReadStatus.IoError:
                Log.Error($"Could not read the save file {path}: {result.Error}");
                return null;
        }

        string aside = SetAside(path);
        Log.Error($"The save file {path} cannot be read ({result.Error}); set it aside as {aside}");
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

    public static void DeleteSaveFile() => File.Delete(Path());

    public static void DeleteOldFile() => File.Delete(OldPath());

    private static PlayerNewData? RestoreBackup()
    {
        string backup = BackupPath();
        var result = SaveFileReader.ReadFile(backup);
        if (result.NewData is null)
        {
            if (result.Status != SaveReadStatus.Missing)
                Log.Error($"The backup {backup} cannot be read either ({result.Error})");
            return null;
        }

        // Put it back under the real name at once: otherwise the next start would see no save
        // file, treat it as a first start and bury the backup under a fresh one.
        string temp = Path() + TempSuffix;
        File.Copy(backup, temp, overwrite: true);
        File.Move(temp, Path(), overwrite: true);
        SyncDirectory(DataFolderPath);
        Log.Warning($"Restored the save file from its backup {backup}");
        return result.NewData;
    }

    /// <summary>Renames a bad file out of the way, never over an earlier one.</summary>
    private static string SetAside(string path)
    {
        string target = path + CorruptSuffix;
        for (int n = 1; File.Exists(target); n++)
            target = $"{path}.{n}{CorruptSuffix}";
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

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
