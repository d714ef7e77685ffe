using System.Net;

namespace Velmora.Platform;

/// <summary>What a GET brought: the body's bytes, or why there is none.</summary>
public sealed record WebAnswer(byte[]? Body, string? Problem);

/// <summary>
/// A GET with a deadline and a cap on the body: a wrong status, a body over the cap or a late answer
/// bring no body, only the reason. Runs off the frame's thread; the caller hands the answer back.
/// </summary>
public static class WebFetch
{
    // One client for the run: it pools connections; every request brings its own deadline.
    private static readonly HttpClient Http = new(new SocketsHttpHandler { MaxAutomaticRedirections = 3 }) { Timeout = Timeout.InfiniteTimeSpan };

    public static async Task<WebAnswer> GetAsync(Uri address, TimeSpan timeout, int bodyLimit, CancellationToken cancel = default)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(timeout);
        try
        {
            using var response = await Http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
                return Failed($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
            if (response.Content.Headers.ContentLength > bodyLimit) return TooLarge(bodyLimit);

            var body = await ReadCapped(response.Content, bodyLimit, deadline.Token).ConfigureAwait(false);
            return body is null ? TooLarge(bodyLimit) : new WebAnswer(body, null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return Failed($"no answer within {timeout.TotalSeconds:0.##} s");
        }
        catch (HttpRequestException e)
        {
            return Failed(e.Message);
        }
        catch (IOException e)
        {
            return Failed(e.Message);
        }
    }

    /// <summary>The body's bytes, or null when it runs past <paramref name="limit"/> (reading stops there).</summary>
    public static async Task<byte[]?> ReadCapped(HttpContent content, int limit, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(limit + 1, 64 * 1024)];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit) return null;
            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    private static WebAnswer Failed(string problem) => new(null, problem);

    private static WebAnswer TooLarge(int limit) => Failed($"the answer is larger than {limit / 1024} KiB");
}
