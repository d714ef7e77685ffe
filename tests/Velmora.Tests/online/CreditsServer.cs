using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Velmora.Tests.Online;

/// <summary>
/// A real HTTP server on 127.0.0.1 that stands in for the offerwall's credits endpoint: each
/// request gets the answer <see cref="Answer"/> gives (status, body, delay, how it is sent).
/// </summary>
public sealed class CreditsServer : IDisposable
{
    /// <summary>One answer: a status and a body, sent after a delay, with or without its length up front.</summary>
    public sealed record Reply(int Status, byte[] Body, TimeSpan Delay = default, bool Chunked = false)
    {
        public static Reply Json(string body, int status = 200) => new(status, Encoding.UTF8.GetBytes(body));
    }

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public CreditsServer(Reply reply)
    {
        Answer = reply;
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port { get; }
    public Reply Answer { get; set; }

    /// <summary>The credits address to put in the settings.</summary>
    public string CreditsUrl => $"http://127.0.0.1:{Port}/credits";

    /// <summary>Every request's path and query, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public static int FreePort() => Velmora.Platform.LoopbackBrowser.FreePort();

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }

            _ = Task.Run(() => Respond(context));
        }
    }

    private async Task Respond(HttpListenerContext context)
    {
        Requests.Enqueue(context.Request.Url!.PathAndQuery);
        var reply = Answer;
        var response = context.Response;
        try
        {
            if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, stop.Token);
            response.StatusCode = reply.Status;
            response.ContentType = "application/json";
            if (reply.Chunked) response.SendChunked = true;
            else response.ContentLength64 = reply.Body.Length;
            // Written in slices, so a client that stops reading stops the server too.
            const int slice = 16 * 1024;
            for (var i = 0; i < reply.Body.Length; i += slice)
                await response.OutputStream.WriteAsync(reply.Body.AsMemory(i, Math.Min(slice, reply.Body.Length - i)), stop.Token);
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away (as it should for a late or oversized answer).
            response.Abort();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }
}
