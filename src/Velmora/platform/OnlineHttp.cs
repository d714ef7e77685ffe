using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Platform;

/// <summary>
/// One request to the back end, off the frame's thread: a deadline for the whole answer, a cap on
/// its body, and the back end's own error text when it refuses (its JSON "error.message", else the
/// status). Never puts the request's body or headers (tokens) into an error text.
/// </summary>
public static class OnlineHttp
{
    /// <summary>Far more than a save document or a page of the board.</summary>
    public const int BodyLimit = 4 * 1024 * 1024;

    // One client for the run: it pools connections; every request brings its own deadline.
    private static readonly HttpClient Http = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>The answer: its status (0 when none came), its JSON body if it had one, and what went wrong.</summary>
    public sealed record Answer(int Status, JsonNode? Body, string? Error)
    {
        public bool Ok => Error is null;

        /// <summary>True when the server answered at all (a refusal counts).</summary>
        public bool Answered => Status != 0;
    }

    public static async Task<Answer> SendAsync(HttpRequestMessage request, TimeSpan timeout, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(timeout);
        try
        {
            using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > BodyLimit) return new Answer(status, null, TooLarge);
            var bytes = await WebFetch.ReadCapped(response.Content, BodyLimit, deadline.Token).ConfigureAwait(false);
            if (bytes is null) return new Answer(status, null, TooLarge);
            JsonNode? body = null;
            try
            {
                if (bytes.Length > 0) body = JsonNode.Parse(bytes);
            }
            catch (JsonException)
            {
                // A body that is no JSON is only a problem when a JSON answer was wanted; the callers check.
            }

            if (response.IsSuccessStatusCode) return new Answer(status, body, null);
            return new Answer(status, body, ErrorText(response.StatusCode, response.ReasonPhrase, body));
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new Answer(0, null, $"no answer within {timeout.TotalSeconds:0.##} s");
        }
        catch (HttpRequestException e)
        {
            return new Answer(0, null, e.Message);
        }
        catch (IOException e)
        {
            return new Answer(0, null, e.Message);
        }
    }

    private const string TooLarge = "the answer is larger than the game reads";

    /// <summary>The back end's message ("error.message", or "error" when it is a text), else the status.</summary>
    public static string ErrorText(HttpStatusCode status, string? reason, JsonNode? body)
    {
        string? message = null;
        try
        {
            message = body?["error"] switch
            {
                JsonObject error => error["message"]?.GetValue<string>(),
                JsonValue text => text.GetValue<string>(),
                _ => null,
            };
            if (body?["error_description"] is JsonValue description) message = $"{message}: {description.GetValue<string>()}";
        }
        catch (InvalidOperationException)
        {
            // An error member of another shape: the status says enough.
        }

        var head = $"{(int)status} {reason}".TrimEnd();
        return string.IsNullOrWhiteSpace(message) ? $"the server answered {head}" : $"{message.Trim()} ({head})";
    }

    /// <summary>A text member of a JSON answer, or null.</summary>
    public static string? Text(JsonNode? node, string name) =>
        node?[name] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
}
