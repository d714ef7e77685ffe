using System.Text;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Platform;

/// <summary>
/// The player's anonymous install id: a random 32-digit hexadecimal text made at the first need
/// and kept in the data folder, so the offerwall knows whose credits to hand back. It names no
/// person and is not a secret.
/// </summary>
public static class InstallId
{
    public const string FileName = "install-id";

    /// <summary>The id kept in <paramref name="folder"/>; made and stored when there is none, a damaged file set aside.</summary>
    public static string For(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (IsValid(text)) return text;
                var aside = AtomicFile.SetAside(path);
                Log.Warning($"The install id in {path} is damaged; it was moved to {aside} and a new one is made.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The install id cannot be read from {path} ({e.Message}); a new one is made.");
        }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(id + "\n"));
            Log.Info($"New install id kept in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The install id cannot be kept in {path} ({e.Message}); it lasts for this run only.");
        }

        return id;
    }

    public static bool IsValid(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);
}
