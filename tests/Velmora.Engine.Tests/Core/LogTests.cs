using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void The_log_file_rotates_instead_of_growing_without_bound()
    {
        var folder = TestHost.NewDataFolder();
        var path = Path.Combine(folder, "logs", "velmora.log");
        using (var sink = new FileLogSink(path))
        {
            var line = new string('x', 1000);
            for (var i = 0; i < 4000; i++) sink.Write(new LogEntry(LogLevel.Information, line, DateTime.Now));
        }

        var files = Directory.GetFiles(Path.Combine(folder, "logs"));
        Assert.InRange(files.Length, 2, FileLogSink.KeepFiles);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= FileLogSink.MaxBytes + 2000));
    }

    [Fact]
    public void Lines_go_to_the_running_host_and_its_file()
    {
        using var host = new TestHost();
        host.With(() => Log.Warning("a warning for the sink"));
        Assert.True(host.MemoryLog.Contains("a warning for the sink", LogLevel.Warning));
        host.Dispose();
        var text = File.ReadAllText(Path.Combine(host.DataFolderPath, "logs", "velmora.log"));
        Assert.Contains("[warning] a warning for the sink", text);
    }

    [Fact]
    public void The_memory_log_keeps_the_newest_lines_of_a_long_session()
    {
        var sink = new MemoryLogSink();
        for (var i = 0; i < MemoryLogSink.MaxEntries * 2; i++) sink.Write(new LogEntry(LogLevel.Information, $"line {i}", default));
        var entries = sink.Entries;
        Assert.InRange(entries.Count, MemoryLogSink.MaxEntries * 3 / 4, MemoryLogSink.MaxEntries);
        Assert.Equal($"line {MemoryLogSink.MaxEntries * 2 - 1}", entries[^1].Message);
    }
}
