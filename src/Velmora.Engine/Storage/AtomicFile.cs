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

    /// <summary>
    /// Moves a file that cannot be read out of the way (name + ".corrupt"), keeping any earlier one.
    /// Whatever stands there is moved: a file, a folder, a pipe, a link.
    /// </summary>
    public static string SetAside(string path)
    {
        var target = AsideName(path);
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>Keeps a copy of a file that is about to be rewritten without some of what it held.</summary>
    public static string CopyAside(string path)
    {
        var target = AsideName(path);
        File.Copy(path, target);
        return target;
    }

    private static string AsideName(string path)
    {
        var target = path + ".corrupt";
        return CappedFile.AnythingAt(target) ? $"{path}.{DateTime.UtcNow:yyyyMMddHHmmssfff}.corrupt" : target;
    }
}
