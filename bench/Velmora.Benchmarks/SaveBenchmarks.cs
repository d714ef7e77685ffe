using BenchmarkDotNet.Attributes;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Progress;
using Velmora.Shell;
using Velmora.Story;

namespace Velmora.Benchmarks;

/// <summary>
/// One save (record built, written to a temporary file, flushed to disk, backup refreshed,
/// renamed over the save file) and one load (read, decode, values applied), on the data
/// folder's real file system; plus the format's encode and decode alone.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private HeadlessHost host = null!;
    private string folder = null!;
    private byte[] file = null!;
    private PlayerNewData record = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "velmora-save-bench", Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(GameHosts.Options(folder, consoleLog: false, fileLog: false));
        using var current = host.MakeCurrent();

        MoneyManager.MoneyNumber = 12345;
        DataManager.colorSave = [true, false, true, false, false, false, false, false, false, false, false, false, false, false, true];
        DataManager.headSave = new bool[15];
        DataManager.effectSave = new bool[15];
        DataManager.arenaSave = [true, false, true, false];
        StoryModeStarManager.Stars = 17;
        StoryModeStarManager._starsLevels = "3213120300";
        new DataManager().SetTimeLevels([35.2f, 83.456f, -1f, 10.125f, 59.9996f, -1f, -1f, 0.5f, 100f, -1f]);
        DataManager.SaveProgress();
        DataManager.SaveProgress();

        file = File.ReadAllBytes(SaveSystem.Path());
        record = SaveFileReader.Read(file).NewData!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Save()
    {
        using var current = host.MakeCurrent();
        DataManager.SaveProgress();
    }

    [Benchmark]
    public void Load()
    {
        using var current = host.MakeCurrent();
        DataManager.LoadProgress();
    }

    [Benchmark]
    public byte[] Encode() => SaveFileWriter.Write(record);

    [Benchmark]
    public SaveReadResult Decode() => SaveFileReader.Read(file);
}
