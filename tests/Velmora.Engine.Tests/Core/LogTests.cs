/*
 * Checks the logger and its sinks: the rotating file, the memory list, the background writer, and
 * the static Log that leads to the running host. Some tests build a Logger by hand and add sinks
 * to it; others use a TestHost, whose lines go to both its MemoryLog and logs/velmora.log in its
 * data folder. Where a file is read back, the host or sink is disposed first. SlowSink stands
 * behind the background writer and records lines and thread ids, so that order and threading can
 * be checked.
 */
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void The_log_file_rotates_instead_of_growing_without_bound()
    {
        var folder = TestHost.NewDataFolder();
        var path = Path.Combine(folder, "logs", "velmora.log");
        // The block closes the sink before the files are measured.
        using (var sink = new FileLogSink(path))
        {
            var line = new string('x', 1000);
            // 4000 lines of 1000 characters make about four million characters, which has to be
            // enough to pass MaxBytes at least once; raising that limit may call for more lines
            // here.
            for (var i = 0; i < 4000; i++) sink.Write(new LogEntry(LogLevel.Information, line, DateTime.Now));
        }

        var files = Directory.GetFiles(Path.Combine(folder, "logs"));
        // Two files or more prove that a rotation took place, and the upper bound proves that old
        // files are removed.
        Assert.InRange(files.Length, 2, FileLogSink.KeepFiles);
        // The extra 2000 bytes leave room for a file to pass the limit by one line, 1000
        // characters and its prefix.
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= FileLogSink.MaxBytes + 2000));
    }

    [Fact]
    public void A_full_disk_drops_the_log_file_with_one_console_line_and_closing_never_throws()
    {
        // Every write to this device fails with "no space left", as on a full disk.
        const string full = "/dev/full";
        Assert.True(File.Exists(full), "a Linux machine has /dev/full");
        var console = new StringWriter();
        var log = new Logger();
        var memory = new MemoryLogSink();
        // Added ahead of the memory sink, so the test also shows that its failure does not keep
        // lines from the sinks after it.
        log.AddSink(new FileLogSink(full, console));
        log.AddSink(memory);
        for (var i = 0; i < 3; i++) log.Error($"line {i}");
        log.Dispose();

        Assert.Equal(3, memory.Count("line "));
        var said = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three failed lines and the closing together produce a single message, so a full disk
        // does not flood the console.
        Assert.Single(said);
        Assert.Contains($"log file {full} cannot be written", said[0]);
    }

    [Fact]
    public void Lines_go_to_the_running_host_and_its_file()
    {
        using var host = new TestHost();
        host.With(() => Log.Warning("a warning for the sink"));
        Assert.True(host.MemoryLog.Contains("a warning for the sink", LogLevel.Warning));
        // Closes the file before it is read. The using declaration disposes the host a second time
        // at the end, so Dispose has to allow repeated calls.
        host.Dispose();
        var text = File.ReadAllText(Path.Combine(host.DataFolderPath, "logs", "velmora.log"));
        Assert.Contains("[warning] a warning for the sink", text);
    }

    /// <summary>Starts work on the thread pool from its first frame, as a web request would.</summary>
    private sealed class Worker : Behaviour
    {
        public string Name = "";
        public Task? Work;

        protected internal override void Start()
        {
            // The lambda captures this local, so the pool thread does not read the behaviour's
            // field.
            var name = Name;
            Work = Task.Run(async () =>
            {
                Log.Info($"{name}: from a pool thread");
                await Task.Delay(1);
                // After the await this may be on another pool thread, and the static Log must
                // still find the host whose frame began the work.
                Log.Warning($"{name}: from a continuation");
            });
        }
    }

    /// <summary>
    /// Work stays null until the caller advances one frame, because Start runs in the first frame
    /// and not when the scene loads.
    /// </summary>
    private static (TestHost Host, Worker Worker) HostWithWorker(string name)
    {
        Worker? worker = null;
        var host = new TestHost(("A", _ =>
        {
            worker = new SceneObject("worker").AddComponent<Worker>();
            worker.Name = name;
        }
        ));
        host.Start(0);
        return (host, worker!);
    }

    [Fact]
    public async Task Lines_from_pool_threads_reach_their_own_host_and_its_file()
    {
        var (one, first) = HostWithWorker("one");
        var (two, second) = HostWithWorker("two");
        using var _one = one;
        using var _two = two;
        one.Advance();
        two.Advance();
        await Task.WhenAll(first.Work!, second.Work!);

        // A logger captured by many writers at once: every line arrives whole.
        var log = one.Log;
        // Eight writers with 100 lines each give the 800 lines counted below, in memory and in the
        // file.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(w => Task.Run(() =>
        {
            for (var i = 0; i < 100; i++) log.Info($"writer {w} line {i}");
        })));

        Assert.True(one.MemoryLog.Contains("one: from a pool thread", LogLevel.Information));
        Assert.True(one.MemoryLog.Contains("one: from a continuation", LogLevel.Warning));
        // Both hosts are alive at once; a logger shared by the whole process would mix their lines
        // and fail here.
        Assert.False(one.MemoryLog.Contains("two:"));
        Assert.True(two.MemoryLog.Contains("two: from a continuation", LogLevel.Warning));
        Assert.False(two.MemoryLog.Contains("one:"));
        Assert.Equal(800, one.MemoryLog.Count("writer "));

        one.Dispose();
        var lines = File.ReadAllLines(Path.Combine(one.DataFolderPath, "logs", "velmora.log"));
        Assert.Contains(lines, l => l.EndsWith("[info] one: from a pool thread"));
        Assert.Contains(lines, l => l.EndsWith("[warning] one: from a continuation"));
        var written = lines.Where(l => l.Contains("] writer ")).ToList();
        Assert.Equal(800, written.Count);
        // The pattern runs to the end of the line, so text from another writer tacked on after the
        // number would not match.
        Assert.All(written, l => Assert.Matches(@"\[info\] writer \d line \d+$", l));
    }

    [Fact]
    public async Task A_line_logged_after_the_host_is_gone_leaves_its_file_alone()
    {
        var host = new TestHost();
        // Keeps the logger itself, as a task that outlives its host might, since the static Log is
        // tied to a running host.
        var log = host.Log;
        host.With(() => Log.Info("before"));
        host.Dispose();
        var file = Path.Combine(host.DataFolderPath, "logs", "velmora.log");
        var before = File.ReadAllText(file);
        await Task.Run(() => log.Info("after"));
        Assert.Equal(before, File.ReadAllText(file));
    }

    /// <summary>A slow sink that notes where and how it was called.</summary>
    private sealed class SlowSink : ILogSink, IDisposable
    {
        public readonly List<string> Lines = new();
        public readonly HashSet<int> Threads = new();
        public bool Disposed;

        public void Write(in LogEntry entry)
        {
            // One line in ten takes a millisecond, which makes the sink slower than its writers
            // and fills the ring.
            Thread.Sleep(entry.Message.EndsWith('0') ? 1 : 0);
            // The lock keeps the two collections sound even if the sink were called from several
            // threads, which is the very thing the test looks for.
            lock (Lines)
            {
                Lines.Add(entry.Message);
                Threads.Add(Environment.CurrentManagedThreadId);
            }
        }

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public async Task A_background_sink_writes_every_line_in_order_off_the_logging_threads()
    {
        var slow = new SlowSink();
        var log = new Logger();
        // The ring has 8 places for 1201 lines, so writers must meet a full ring.
        var sink = new BackgroundLogSink([slow], capacity: 8);
        log.AddSink(sink);
        // Four writers, far more lines than the ring holds: each waits for room rather than losing a line.
        var writers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            for (var i = 0; i < 300; i++) log.Info($"writer {w} line {i}");
            return Environment.CurrentManagedThreadId;
        })).ToArray();
        var loggingThreads = await Task.WhenAll(writers);
        log.Info("last");
        // Dispose has to write out what is still queued before it returns; the counts below are
        // read straight afterwards.
        log.Dispose();

        Assert.True(slow.Disposed);
        Assert.Equal(4 * 300 + 1, slow.Lines.Count);
        Assert.Equal("last", slow.Lines[^1]);
        // Order is checked for each writer on its own, since the way four threads interleave is
        // not fixed.
        for (var w = 0; w < 4; w++)
            Assert.Equal(Enumerable.Range(0, 300).Select(i => $"writer {w} line {i}"), slow.Lines.Where(l => l.StartsWith($"writer {w} ")));
        Assert.Single(slow.Threads);
        // The current thread is added because it logged "last"; the sink's one thread must be
        // neither this nor a writer's.
        Assert.DoesNotContain(slow.Threads.Single(), loggingThreads.Append(Environment.CurrentManagedThreadId));

        // Closed: a late line goes straight through.
        sink.Write(new LogEntry(LogLevel.Warning, "late", default));
        // Read without waiting, so the late line must have been written during the call itself.
        Assert.Equal("late", slow.Lines[^1]);
    }

    [Fact]
    public void The_memory_log_keeps_the_newest_lines_of_a_long_session()
    {
        var sink = new MemoryLogSink();
        // Writes twice the limit, so old entries have to be dropped along the way.
        for (var i = 0; i < MemoryLogSink.MaxEntries * 2; i++) sink.Write(new LogEntry(LogLevel.Information, $"line {i}", default));
        var entries = sink.Entries;
        // The count is a range because the list may be cut back below the limit when it fills,
        // though not under three quarters of it.
        Assert.InRange(entries.Count, MemoryLogSink.MaxEntries * 3 / 4, MemoryLogSink.MaxEntries);
        Assert.Equal($"line {MemoryLogSink.MaxEntries * 2 - 1}", entries[^1].Message);
    }

    [Fact]
    public void A_line_is_stamped_with_the_local_time()
    {
        var log = new Logger();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        var before = DateTime.Now;
        log.Info("now");
        var after = DateTime.Now;
        var stamped = memory.Entries[0].Time;

        Assert.Equal(DateTimeKind.Local, stamped.Kind);
        // The millisecond either side allows for a time stamp coarser than DateTime.Now.
        Assert.InRange(stamped, before.AddMilliseconds(-1), after.AddMilliseconds(1));
    }
}
