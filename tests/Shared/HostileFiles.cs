using System.Runtime.InteropServices;

namespace Velmora.TestSupport;

/// <summary>Things a player's disk can hold where a game expects a small file (shared by both test projects).</summary>
public static partial class HostileFiles
{
    /// <summary>A named pipe: opening it for reading waits for a writer that never comes.</summary>
    public static void Pipe(string path)
    {
        if (MakeFifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeError()})");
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
