using System.Text.Json.Nodes;
using Velmora.Engine.Core;

namespace Velmora.Platform;

/// <summary>How a download of the cloud copy ended: found (with its bytes), no copy yet, or failed with a reason.</summary>
public enum CloudCopyStatus
{
    Found,
    NotFound,
    Failed,
}

public sealed record CloudCopy(CloudCopyStatus Status, byte[]? Bytes, string? Error);

/// <summary>
/// The player's cloud copy of the save file: the document "saves/&lt;user id&gt;.qo" holding the
/// file's bytes unchanged in its "data" field (and when it was written). Upload and download run
/// off the frame's thread; the answer reaches <c>done</c> on the frame's thread in a later frame.
/// </summary>
public sealed class CloudSaves(Host host, Firestore firestore, IBackendAuth auth)
{
    public const string Collection = "saves";
    public const string Extension = ".qo";

    /// <summary>Large enough for any save file, small enough for one document.</summary>
    public const int MaxBytes = 900 * 1024;

    /// <summary>Stores <paramref name="bytes"/> as the signed-in player's copy; <c>done</c> hears null, or the failure's text.</summary>
    public void Upload(byte[] bytes, Action<string?> done)
    {
        var document = Document(out var problem);
        if (document is null || bytes.Length > MaxBytes)
        {
            problem ??= $"the save file is larger than {MaxBytes / 1024} KiB";
            host.Post(() => done(problem));
            return;
        }

        _ = Task.Run(async () =>
        {
            var fields = new JsonObject { ["data"] = Firestore.Bytes(bytes), ["time"] = Firestore.Time(DateTime.UtcNow) };
            var answer = await firestore.SetAsync(document, fields, CancellationToken.None).ConfigureAwait(false);
            host.Post(() => done(answer.Error));
        });
    }

    /// <summary>Reads the signed-in player's copy.</summary>
    public void Download(Action<CloudCopy> done)
    {
        var document = Document(out var problem);
        if (document is null)
        {
            host.Post(() => done(new CloudCopy(CloudCopyStatus.Failed, null, problem)));
            return;
        }

        _ = Task.Run(async () =>
        {
            var answer = await firestore.GetAsync(document, signedIn: true, CancellationToken.None).ConfigureAwait(false);
            var copy = Read(answer);
            host.Post(() => done(copy));
        });
    }

    private static CloudCopy Read(OnlineHttp.Answer answer)
    {
        if (answer.Status == 404) return new CloudCopy(CloudCopyStatus.NotFound, null, null);
        if (!answer.Ok) return new CloudCopy(CloudCopyStatus.Failed, null, answer.Error);
        if (Firestore.Field(answer.Body, "data", "bytesValue") is not JsonValue value || !value.TryGetValue<string>(out var text))
            return new CloudCopy(CloudCopyStatus.Failed, null, "the cloud copy holds no save data");
        try
        {
            return new CloudCopy(CloudCopyStatus.Found, Convert.FromBase64String(text), null);
        }
        catch (FormatException)
        {
            return new CloudCopy(CloudCopyStatus.Failed, null, "the cloud copy's data is damaged");
        }
    }

    private string? Document(out string? problem)
    {
        problem = null;
        if (auth.CurrentUser is not { } user) problem = "not signed in";
        else if (!CloudUser.IsDocumentName(user.UserId)) problem = "the user id is not made of letters and digits";
        else return $"{Collection}/{user.UserId}{Extension}";
        return null;
    }
}
