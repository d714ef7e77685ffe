namespace Velmora.Engine.Storage;

/// <summary>Replaces a file so that it always holds either the old or the new content, never a torn mix.</summary>
public static class AtomicFile
{
    /// <summary>Writes a temporary file beside <paramref name="path"/>, flushes it to disk and renames it over.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        if (backupPath is not null && File.Exists(path))
            File.Replace(temp, path, backupPath, ignoreMetadataErrors: true);
        else
            File.Move(temp, path, overwrite: true);
    }

    /// <summary>Moves a file that cannot be read out of the way (name + ".corrupt"), keeping any earlier one.</summary>
    public static string SetAside(string path)
    {
        var target = path + ".corrupt";
        if (File.Exists(target)) target = $"{path}.{DateTime.UtcNow:yyyyMMddHHmmssfff}.corrupt";
        File.Move(path, target);
        return target;
    }
}
