using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Storage;
using Velmora.Progress;
using Velmora.Shell;
using Velmora.Story;

namespace Velmora.Tests.Progress;

/// <summary>Tests that touch the game's static progress run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProgressCollection
{
    public const string Name = "Progress state";
}

/// <summary>
/// Starts every test like a fresh app run, on a headless host with an empty data folder of
/// its own, and keeps what the game logs.
/// </summary>
[Collection(ProgressCollection.Name)]
public abstract class ProgressState : IDisposable
{
    protected readonly string Folder;
    protected readonly HeadlessHost Host;
    private readonly IDisposable current;

    protected ProgressState()
    {
        Folder = Path.Combine(Path.GetTempPath(), "velmora-save-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        AppRun.StartFresh();
        Host = new HeadlessHost(GameHosts.Options(Folder, seed: 1, consoleLog: false, fileLog: false));
        current = Host.MakeCurrent();
        Host.MemoryLog.Clear();
    }

    public void Dispose()
    {
        current.Dispose();
        Host.Dispose();
        AppRun.StartFresh();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    protected IReadOnlyList<LogEntry> Logged => Host.MemoryLog.Entries;

    protected IEnumerable<string> Errors => Logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    protected string NewFile => Path.Combine(Folder, "vm_data.qo");

    protected string OldFile => Path.Combine(Folder, "data.qo");

    /// <summary>The save files in the data folder (the preference file and logs live there too).</summary>
    protected string[] FilesInFolder() =>
        Directory.GetFiles(Folder).Select(f => Path.GetFileName(f)!)
            .Where(f => f.StartsWith("vm_data.qo", StringComparison.Ordinal) || f.StartsWith("data.qo", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToArray();

    protected static void Load() => new DataManager().Load();

    protected static void Save() => new DataManager().Save();

    /// <summary>Every value the save file carries, as the game holds it now.</summary>
    protected static string Snapshot()
    {
        static string F(bool[]? a) => a is null ? "null" : string.Concat(a.Select(b => b ? '1' : '0'));
        var times = StoryModeTimeCounterManager.GetTimeLevels();
        var keys = Enumerable.Range(0, 10).Select(k => Preferences.HasKey("time_level_" + k) ? "k" : "-");
        return $"{MoneyManager.MoneyNumber}|{F(DataManager.colorSave)}|{F(DataManager.headSave)}|{F(DataManager.effectSave)}|" +
               $"{F(DataManager.arenaSave)}|{StoryModeStarManager.Stars}|{StoryModeStarManager._starsLevels}|" +
               $"{string.Join(",", times)}|{string.Concat(keys)}";
    }

    /// <summary>Progress that differs from every fixture, so a load that changes anything shows.</summary>
    protected static void SetDistinctProgress()
    {
        MoneyManager.MoneyNumber = 4242;
        DataManager.colorSave = Fixtures.Owned(15, 5);
        DataManager.headSave = Fixtures.Owned(15, 6);
        DataManager.effectSave = Fixtures.Owned(15, 7);
        DataManager.arenaSave = Fixtures.Owned(4, 3);
        StoryModeStarManager.Stars = 9;
        StoryModeStarManager._starsLevels = "9999999999";
        Preferences.SetFloat("time_level_3", 12.5f);
    }
}
