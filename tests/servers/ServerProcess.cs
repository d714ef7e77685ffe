/*
 * Launches a child process and copies both its output streams into one log file through event
 * handlers. A caller constructs it, awaits WaitReadyAsync, then disposes it. The log ties the
 * steps together: the handlers append to it while LogTail reads it back to explain a failed wait.
 */
using System.Diagnostics;

namespace Velmora.TestServers;

/// <summary>
/// One local server for the online tests: started with its output in a log file, waited for
/// (a bounded time, failing with the log's end), and stopped by its process id.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    /// <summary>
    /// Caps a single try at two seconds; a timeout surfaces as TaskCanceledException, which
    /// WaitReadyAsync takes as "not ready yet".
    /// </summary>
    private static readonly HttpClient Probe = new() { Timeout = TimeSpan.FromSeconds(2) };
    private readonly Process process;

    public ServerProcess(string name, string file, IEnumerable<string> arguments, string workingFolder, IReadOnlyDictionary<string, string> environment, string logPath)
    {
        Name = name;
        LogPath = logPath;
        // Redirection and the environment changes below both require UseShellExecute to be false.
        var start = new ProcessStartInfo(file) { WorkingDirectory = workingFolder, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        foreach (var (key, value) in environment) start.Environment[key] = value;
        // AutoFlush puts each line in the file at once, so LogTail sees it while the server still
        // runs.
        var log = new StreamWriter(logPath) { AutoFlush = true };
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Write(log, e.Data);
        process.ErrorDataReceived += (_, e) => Write(log, e.Data);
        process.Start();
        // A server that reads its input gets end-of-file instead of waiting.
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Id = process.Id;
    }

    /// <summary>
    /// Null data marks the end of a stream. The lock keeps lines whole, since the output and error
    /// handlers can run at the same time.
    /// </summary>
    private static void Write(StreamWriter log, string? line)
    {
        if (line is null) return;
        lock (log) log.WriteLine(line);
    }

    public string Name { get; }
    public string LogPath { get; }
    public int Id { get; }

    /// <summary>Waits until <paramref name="address"/> answers with a success status; fails naming the server, with its log's end.</summary>
    public async Task WaitReadyAsync(string address, TimeSpan limit)
    {
        // The limit is checked only between tries, so a last slow probe can overrun it by about
        // two seconds.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            if (process.HasExited) throw new InvalidOperationException($"{Name} stopped at start (exit code {process.ExitCode}):\n{LogTail()}");
            try
            {
                using var answer = await Probe.GetAsync(address);
                if (answer.IsSuccessStatusCode) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }

            await Task.Delay(100);
        }

        throw new TimeoutException($"{Name} did not answer at {address} within {limit.TotalSeconds:0} s:\n{LogTail()}");
    }

    public string LogTail()
    {
        try
        {
            // FileShare.ReadWrite is needed because the log writer may still hold the file open.
            using var reader = new StreamReader(new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            var lines = reader.ReadToEnd().Split('\n');
            // After a final newline the last piece is empty, leaving 29 lines of text.
            return string.Join('\n', lines.TakeLast(30));
        }
        catch (IOException e)
        {
            return $"(no log: {e.Message})";
        }
    }

    public static int FreePort() => Velmora.Platform.LoopbackBrowser.FreePort();

    public void Dispose()
    {
        try
        {
            // The process and whatever it started, each by its id.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        process.Dispose();
    }
}
