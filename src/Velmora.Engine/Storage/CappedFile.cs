using System.Runtime.InteropServices;
using System.Text;

namespace Velmora.Engine.Storage;

/// <summary>
/// Reads a whole file with a size cap, and only a regular file: a pipe would block the game for
/// ever, and a device or a huge file would fill its memory. A file a player names on the command
/// line may be a pipe (a script fed by another program); the cap still holds. A refused file
/// throws a <see cref="FileRefusedException"/> with a reason fit for one log line; a missing or
/// unreadable one throws as <see cref="File.ReadAllBytes"/> does.
/// </summary>
public static partial class CappedFile
{
    private const int Chunk = 64 * 1024;
    private const string NamedPipe = "a named pipe";

    public static byte[] ReadAllBytes(string path, long maxBytes, bool pipes = false)
    {
        if (NotAFile(path) is { } kind && !(pipes && kind == NamedPipe)) throw new FileRefusedException($"it is {kind}, not a file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        // The length a device or a growing file reports is not to be trusted: read one byte past the cap at most.
        using var bytes = new MemoryStream();
        var chunk = new byte[(int)Math.Min(Chunk, maxBytes + 1)];
        while (true)
        {
            var want = (int)Math.Min(chunk.Length, maxBytes + 1 - bytes.Length);
            var read = stream.Read(chunk, 0, want);
            if (read == 0) break;
            bytes.Write(chunk, 0, read);
            if (bytes.Length > maxBytes) throw new FileRefusedException($"it is larger than {Size(maxBytes)}, far more than such a file holds");
        }

        return bytes.ToArray();
    }

    /// <summary>The file as UTF-8 text; a byte-order mark is dropped, bytes that are not UTF-8 become U+FFFD.</summary>
    public static string ReadAllText(string path, long maxBytes, bool pipes = false)
    {
        var bytes = ReadAllBytes(path, maxBytes, pipes);
        return Encoding.UTF8.GetString(WithoutByteOrderMark(bytes));
    }

    public static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;

    /// <summary>Whether anything at all is at the path: a file, a folder, a pipe, a device, a link (dangling too).</summary>
    public static bool AnythingAt(string path)
    {
        if (Path.Exists(path)) return true;
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Says what kind of thing is at the path when it is not a regular file; null for a regular file or nothing.</summary>
    public static string? NotAFile(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!OperatingSystem.IsLinux()) return null;
        var mode = FileType(path);
        return mode switch
        {
            null or RegularFile => null,
            0x1000 => NamedPipe,
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    public static string Size(long bytes) =>
        bytes >= 1024 * 1024 ? $"{bytes / (1024.0 * 1024):0.#} MiB" : bytes >= 1024 ? $"{bytes / 1024.0:0.#} KiB" : $"{bytes} bytes";

    // ---- the file's type, asked without opening it (opening a pipe blocks until a writer comes) ----

    private const int RegularFile = 0x8000;
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;

    private static int? FileType(string path)
    {
        try
        {
            Span<byte> buffer = stackalloc byte[256];
            unsafe
            {
                fixed (byte* b = buffer)
                {
                    if (Statx(AtFdCwd, path, 0, StatxType, b) != 0) return null;
                }
            }

            // struct statx keeps the mode at byte 28 on every Linux architecture.
            return BitConverter.ToUInt16(buffer[28..30]) & 0xF000;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // an old C library: the size cap still holds
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
