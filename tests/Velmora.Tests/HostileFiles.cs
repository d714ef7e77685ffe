using System.Runtime.InteropServices;

namespace Velmora.Tests;

/// <summary>Things a player's disk can hold where a game expects a small file.</summary>
public static partial class HostileFiles
{
    /// <summary>A named pipe: opening it for reading waits for a writer that never comes.</summary>
    public static void Pipe(string path)
    {
        if (MakeFifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeError()})");
    }

    /// <summary>A named pipe that a writer feeds for as long as anyone reads it.</summary>
    public static void EndlessPipe(string path)
    {
        Pipe(path);
        _ = Task.Run(() =>
        {
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'#');
            try
            {
                using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
                while (true) writer.Write(chunk);
            }
            catch (IOException)
            {
                // The reader stopped.
            }
        });
    }

    /// <summary>A link to a device that never ends.</summary>
    public static void Endless(string path) => File.CreateSymbolicLink(path, "/dev/zero");

    /// <summary>A sparse file of <paramref name="bytes"/>: huge to read, nothing on the disk.</summary>
    public static void Huge(string path, long bytes = 64L * 1024 * 1024)
    {
        using var file = File.Create(path);
        file.SetLength(bytes);
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MakeFifo(string path, uint mode);
}
