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

            // Read one byte past the limit to tell a body of exactly the limit from a longer one.
            var body = new byte[bodyLimit + 1];
            var length = 0;
            await using (var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false))
            {
                int read;
                while (length < body.Length && (read = await stream.ReadAsync(body.AsMemory(length), deadline.Token).ConfigureAwait(false)) > 0)
                    length += read;
            }

            return length > bodyLimit ? TooLarge(bodyLimit) : new WebAnswer(body[..length], null);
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

    private static WebAnswer Failed(string problem) => new(null, problem);

    private static WebAnswer TooLarge(int limit) => Failed($"the answer is larger than {limit / 1024} KiB");
}
