using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Velmora.Platform;

/// <summary>
/// The few calls of the document database's REST API the game makes: read, write and query
/// documents of the project's default database, as the signed-in user (the security rules decide
/// what that user may touch) or with no user at all. Document names are checked by the callers.
/// </summary>
public sealed class Firestore(OnlineConfig config, IBackendAuth auth)
{
    public OnlineConfig Config => config;

    private string Documents => $"v1/projects/{config.ProjectId}/databases/(default)/documents";

    private Uri At(string path) => new(config.FirestoreUrl, path);

    /// <summary>Reads a document; 404 comes back as an answer with that status and an error.</summary>
    public Task<OnlineHttp.Answer> GetAsync(string document, bool signedIn, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, $"{Documents}/{document}", null, signedIn, cancel);

    /// <summary>Writes a whole document (its fields replaced by <paramref name="fields"/>).</summary>
    public Task<OnlineHttp.Answer> SetAsync(string document, JsonObject fields, CancellationToken cancel) =>
        SendAsync(HttpMethod.Patch, $"{Documents}/{document}", new JsonObject { ["fields"] = fields }, true, cancel);

    /// <summary>Runs a structured query or aggregation ("runQuery" or "runAggregationQuery") over the root collections.</summary>
    public Task<OnlineHttp.Answer> QueryAsync(string call, JsonObject query, bool signedIn, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, $"{Documents}:{call}", query, signedIn, cancel);

    private async Task<OnlineHttp.Answer> SendAsync(HttpMethod method, string path, JsonObject? body, bool signedIn, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(method, At(path));
        if (body is not null) request.Content = JsonContent.Create(body);
        if (signedIn)
        {
            var token = await auth.IdTokenAsync(cancel).ConfigureAwait(false);
            if (!token.Succeeded) return new OnlineHttp.Answer(0, null, token.Error);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token.Value);
        }

        return await OnlineHttp.SendAsync(request, config.RequestTimeout, cancel).ConfigureAwait(false);
    }

    /// <summary>A field of a document as the REST API writes it ({"fields": {name: {"integerValue": …}}}).</summary>
    public static JsonNode? Field(JsonNode? document, string name, string type) => document?["fields"]?[name]?[type];

    public static JsonObject Integer(long value) => new() { ["integerValue"] = value.ToString(System.Globalization.CultureInfo.InvariantCulture) };
    public static JsonObject Text(string value) => new() { ["stringValue"] = value };
    public static JsonObject Bytes(ReadOnlySpan<byte> value) => new() { ["bytesValue"] = Convert.ToBase64String(value) };
    public static JsonObject Time(DateTime utc) => new() { ["timestampValue"] = utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture) };

    public static long? ReadInteger(JsonNode? document, string name) =>
        Field(document, name, "integerValue") is JsonValue v && v.TryGetValue<string>(out var text) && long.TryParse(text, out var n) ? n : null;

    public static string? ReadText(JsonNode? document, string name) =>
        Field(document, name, "stringValue") is JsonValue v && v.TryGetValue<string>(out var text) ? text : null;

    public static DateTime? ReadTime(JsonNode? document, string name) =>
        Field(document, name, "timestampValue") is JsonValue v && v.TryGetValue<string>(out var text)
        && DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var t) ? t : null;
}
