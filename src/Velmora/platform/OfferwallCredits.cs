using System.Net;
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
    // One client for the run: it pools connections; every request brings its own deadline.
    private static readonly HttpClient Http = new(new SocketsHttpHandler { MaxAutomaticRedirections = 3 }) { Timeout = Timeout.InfiniteTimeSpan };

    public static async Task<OfferwallCreditsAnswer> FetchAsync(Uri address, TimeSpan timeout, int bodyLimit, CancellationToken cancel = default)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(timeout);
        try
        {
            using var response = await Http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
                return OfferwallCreditsAnswer.Failed($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
            if (response.Content.Headers.ContentLength > bodyLimit) return TooLarge(bodyLimit);

            // Read one byte past the limit to tell a body of exactly the limit from a longer one.
            var body = new byte[bodyLimit + 1];
            var length = 0;
            await using (var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false))
            {
                int read;
                while (length < body.Length && (read = await stream.ReadAsync(body.AsMemory(length), deadline.Token).ConfigureAwait(false)) > 0)
                    length += read;
            }

            return length > bodyLimit ? TooLarge(bodyLimit) : Parse(body.AsMemory(0, length));
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return OfferwallCreditsAnswer.Failed($"no answer within {timeout.TotalSeconds:0.##} s");
        }
        catch (HttpRequestException e)
        {
            return OfferwallCreditsAnswer.Failed(e.Message);
        }
        catch (IOException e)
        {
            return OfferwallCreditsAnswer.Failed(e.Message);
        }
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

    private static OfferwallCreditsAnswer TooLarge(int limit) => OfferwallCreditsAnswer.Failed($"the answer is larger than {limit / 1024} KiB");
}
