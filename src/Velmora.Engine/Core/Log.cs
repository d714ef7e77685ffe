using System.Text;

namespace Velmora.Engine.Core;

public enum LogLevel { Information, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>Where log lines go. Sinks are called under the logger's lock, from whichever thread logs.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// Keeps the lines in memory so tests and scripts can read what was logged. A long session keeps
/// the newest <see cref="MaxEntries"/> lines, so the log cannot grow without bound.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    public const int MaxEntries = 100_000;
    private readonly List<LogEntry> entries = new();
    private readonly object gate = new();

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            // Drop the oldest quarter at once, so trimming costs little per line.
            if (entries.Count >= MaxEntries) entries.RemoveRange(0, MaxEntries / 4);
            entries.Add(entry);
        }
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public bool Contains(string substring, LogLevel? level = null)
    {
        lock (gate)
            return entries.Any(e => (level is null || e.Level == level) && e.Message.Contains(substring, StringComparison.Ordinal));
    }

    public int Count(string substring, LogLevel? level = null)
    {
        lock (gate)
            return entries.Count(e => (level is null || e.Level == level) && e.Message.Contains(substring, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine($"[{Prefix(entry.Level)}] {entry.Message}");
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}

/// <summary>
/// Appends to a file and rotates it when it passes a size, so a long session cannot fill the disk:
/// app.log becomes app.1.log, and so on up to <see cref="KeepFiles"/>. A file that cannot be
/// written (a full disk, a read-only folder) is dropped with one line on the console; the sink
/// never throws, not even when it is closed.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 1024 * 1024;
    public const int KeepFiles = 3;
    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly string path;
    private readonly TextWriter? console;
    private FileStream? stream;
    private bool failed;
    private bool closed;

    /// <param name="console">Where to say that the file was dropped; standard error when null.</param>
    public FileLogSink(string path, TextWriter? console = null)
    {
        this.path = path;
        this.console = console;
    }

    public void Write(in LogEntry entry)
    {
        // A line from a worker that outlives the host must not reopen the file.
        if (failed || closed) return;
        try
        {
            if (stream is null) Open();
            // Unbuffered, one write a line: nothing is left in memory to fail again at exit.
            stream!.Write(Utf8.GetBytes($"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} [{ConsoleLogSink.Prefix(entry.Level)}] {entry.Message}\n"));
            if (stream.Length > MaxBytes)
            {
                Close();
                Rotate();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failed = true;
            Close();
            try
            {
                (console ?? Console.Error).WriteLine($"[warning] log file {path} cannot be written ({e.Message}); the log goes to the console only.");
            }
            catch (IOException)
            {
                // Nowhere left to say it.
            }
        }
    }

    private void Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path) && new FileInfo(path).Length > MaxBytes) Rotate();
        stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
    }

    private void Rotate()
    {
        string Numbered(int i) => Path.Combine(Path.GetDirectoryName(path)!, $"{Path.GetFileNameWithoutExtension(path)}.{i}{Path.GetExtension(path)}");
        var oldest = Numbered(KeepFiles - 1);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var i = KeepFiles - 2; i >= 1; i--)
            if (File.Exists(Numbered(i))) File.Move(Numbered(i), Numbered(i + 1));
        if (File.Exists(path)) File.Move(path, Numbered(1));
    }

    private void Close()
    {
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The stream holds no buffer, so nothing is lost here.
        }

        stream = null;
    }

    public void Dispose()
    {
        closed = true;
        Close();
    }
}

/// <summary>
/// Hands lines on to slower sinks (a file, the console) from a writer thread of its own, so the
/// thread that logs neither formats nor writes: it copies the entry into a bounded ring and goes on.
/// When the ring is full the logging thread waits for room, so no line is dropped; closing it, or
/// the process ending, writes out every line it still holds. Lines after closing go straight through.
/// </summary>
public sealed class BackgroundLogSink : ILogSink, IDisposable
{
    public const int DefaultCapacity = 4096;
    private readonly ILogSink[] sinks;
    private readonly LogEntry[] ring;
    private readonly object gate = new();
    private readonly Thread writer;
    private readonly EventHandler onExit;
    private int head;
    private int count;
    private bool closing;
    private bool closed;

    public BackgroundLogSink(ILogSink[] sinks, int capacity = DefaultCapacity)
    {
        this.sinks = sinks;
        ring = new LogEntry[Math.Max(1, capacity)];
        writer = new Thread(Drain) { IsBackground = true, Name = "log writer" };
        writer.Start();
        onExit = (_, _) => Dispose();
        AppDomain.CurrentDomain.ProcessExit += onExit;
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            while (true)
            {
                if (closed)
                {
                    // The writer has written out everything it held, so order is kept.
                    WriteOut(entry);
                    return;
                }

                // While closing, or with the ring full, wait for the writer.
                if (closing || count == ring.Length)
                {
                    Monitor.Wait(gate);
                    continue;
                }

                ring[(head + count) % ring.Length] = entry;
                count++;
                if (count == 1) Monitor.PulseAll(gate);
                return;
            }
        }
    }

    private void Drain()
    {
        var batch = new LogEntry[64];
        while (true)
        {
            int n;
            lock (gate)
            {
                while (count == 0 && !closing) Monitor.Wait(gate);
                if (count == 0) return;
                n = Math.Min(count, batch.Length);
                for (var i = 0; i < n; i++)
                {
                    var at = (head + i) % ring.Length;
                    batch[i] = ring[at];
                    ring[at] = default;
                }

                head = (head + n) % ring.Length;
                count -= n;
                Monitor.PulseAll(gate); // room for a thread waiting to log
            }

            for (var i = 0; i < n; i++) WriteOut(batch[i]);
        }
    }

    private void WriteOut(in LogEntry entry)
    {
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception e)
            {
                Logger.Complain(sink, e);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (closing) return;
            closing = true;
            Monitor.PulseAll(gate);
        }

        if (Thread.CurrentThread != writer) writer.Join();
        AppDomain.CurrentDomain.ProcessExit -= onExit;
        lock (gate)
        {
            closed = true;
            foreach (var sink in sinks) (sink as IDisposable)?.Dispose();
            Monitor.PulseAll(gate);
        }
    }
}

/// <summary>One host's log: three levels, any number of sinks. Safe to call from worker threads.</summary>
public sealed class Logger : IDisposable
{
    private readonly List<ILogSink> sinks = new();
    private readonly object gate = new();

    public void AddSink(ILogSink sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, LogClock.Now());
        lock (gate)
        {
            foreach (var sink in sinks)
            {
                // Logging never throws: a sink that fails loses its line, the others still get it.
                try
                {
                    sink.Write(entry);
                }
                catch (Exception e)
                {
                    Complain(sink, e);
                }
            }
        }
    }

    internal static void Complain(ILogSink sink, Exception e)
    {
        try
        {
            Console.Error.WriteLine($"[warning] log sink {sink.GetType().Name} failed: {e.Message}");
        }
        catch (IOException)
        {
        }
    }

    public void Info(string message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var sink in sinks)
            {
                try
                {
                    (sink as IDisposable)?.Dispose();
                }
                catch (Exception e)
                {
                    Complain(sink, e);
                }
            }
        }
    }
}

/// <summary>
/// The debug log as game code sees it. Lines go to the host running on this thread, or, from a task
/// or thread-pool item, to the host whose work it is (the one that ran where it was started); with
/// no host (command-line tools) they go to the console.
/// </summary>
public static class Log
{
    private static readonly Logger Fallback = CreateFallback();

    private static Logger CreateFallback()
    {
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink());
        return logger;
    }

    private static Logger Current => Host.Ambient?.Log ?? Fallback;

    public static void Info(string message) => Current.Info(message);
    public static void Warning(string message) => Current.Warning(message);
    public static void Error(string message) => Current.Error(message);
    public static void Exception(Exception e, string context) => Current.Error($"{context}: {e}");
}

/// <summary>
/// Local time for log lines. DateTime.Now looks the zone's offset up on every call, which cost a
/// line logged every physics step a large share of a headless match; the offset is kept for the
/// current minute (zones change their offset only on whole minutes).
/// </summary>
internal static class LogClock
{
    private sealed record Minute(long UntilTicks, long OffsetTicks);

    private static Minute current = new(0, 0);

    public static DateTime Now()
    {
        var utc = DateTime.UtcNow;
        var minute = Volatile.Read(ref current);
        if (utc.Ticks >= minute.UntilTicks)
        {
            var start = utc.Ticks - utc.Ticks % TimeSpan.TicksPerMinute;
            minute = new Minute(start + TimeSpan.TicksPerMinute, TimeZoneInfo.Local.GetUtcOffset(utc).Ticks);
            Volatile.Write(ref current, minute);
        }

        return new DateTime(utc.Ticks + minute.OffsetTicks, DateTimeKind.Local);
    }
}
