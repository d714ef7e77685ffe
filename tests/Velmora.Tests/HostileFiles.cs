namespace Velmora.TestSupport;

/// <summary>The game's own hostile files, beside the shared ones.</summary>
public static partial class HostileFiles
{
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
}
