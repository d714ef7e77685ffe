using System.Text.Json;

namespace Velmora.Platform;

/// <summary>
/// Fetches the offerwall credits waiting for the player: a GET whose answer is a JSON object, each
/// member one credited value (numbers and texts both kept as their text). A wrong status, a body
/// over the size limit, a late answer or anything but a JSON object brings no credits, only the
/// reason.
/// </summary>
public static class OfferwallCredits
{
    public static async Task<OfferwallCreditsAnswer> FetchAsync(Uri address, TimeSpan timeout, int bodyLimit, CancellationToken cancel = default)
    {
        var answer = await WebFetch.GetAsync(address, timeout, bodyLimit, cancel).ConfigureAwait(false);
        return answer.Body is { } body ? Parse(body) : OfferwallCreditsAnswer.Failed(answer.Problem!);
    }

    /// <summary>The credited members of a JSON object; anything else is a problem.</summary>
    public static OfferwallCreditsAnswer Parse(ReadOnlyMemory<byte> body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return OfferwallCreditsAnswer.Failed($"the answer is a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object");
            var credits = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
                credits[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
            return new OfferwallCreditsAnswer(credits, null);
        }
        catch (JsonException e)
        {
            return OfferwallCreditsAnswer.Failed($"the answer is not JSON ({e.Message})");
        }
    }
}
