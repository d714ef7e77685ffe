using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Platform;

/// <summary>
/// The signed-in player kept across runs: "account.json" in the data folder with the back-end
/// user id, the display name and the refresh token. The refresh token is a secret: the file is
/// readable and writable by its owner only (made so before anything is written into it), it is
/// never logged, and sign-out deletes it.
/// </summary>
public static class AccountFile
{
    public const string FileName = "account.json";
    private const long MaxBytes = 64 * 1024;

    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public sealed record Account(string UserId, string DisplayName, string RefreshToken);

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The stored account, or null when there is none or it cannot be used (said in the log, the file set aside).</summary>
    public static Account? Read(string dataFolder)
    {
        var path = PathIn(dataFolder);
        if (!CappedFile.AnythingAt(path)) return null;
        try
        {
            var node = JsonNode.Parse(CappedFile.ReadAllBytes(path, MaxBytes));
            var id = OnlineHttp.Text(node, "userId");
            var token = OnlineHttp.Text(node, "refreshToken");
            if (id is null || token is null || !CloudUser.IsDocumentName(id)) throw new JsonException("it holds no user id and refresh token");
            return new Account(id, OnlineHttp.Text(node, "displayName") ?? "", token);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"The saved sign-in {path} cannot be used ({e.Message}); signed out.");
            Delete(dataFolder);
            return null;
        }
    }

    public static void Write(string dataFolder, Account account)
    {
        var path = PathIn(dataFolder);
        var temporary = path + ".tmp";
        var json = JsonSerializer.SerializeToUtf8Bytes(new JsonObject
        {
            ["userId"] = account.UserId,
            ["displayName"] = account.DisplayName,
            ["refreshToken"] = account.RefreshToken,
        });
        File.Delete(temporary);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(json);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Removes the stored sign-in (and a half-written one).</summary>
    public static void Delete(string dataFolder)
    {
        var path = PathIn(dataFolder);
        try
        {
            File.Delete(path + ".tmp");
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            else File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The saved sign-in {path} could not be deleted: {e.Message}");
        }
    }
}
