using System.Net;
using System.Net.Sockets;
using System.Text;
using Duende.IdentityModel.OidcClient.Browser;

namespace Velmora.Platform;

/// <summary>
/// The browser step of an installed app's sign-in: listens on a free 127.0.0.1 port for the
/// provider's redirect, opens the sign-in page with <see cref="open"/> (the system browser), and
/// hands back the address the provider redirected to. The player's browser then shows a short
/// page saying they can go back to the game.
/// </summary>
public sealed class LoopbackBrowser : IBrowser, IDisposable
{
    private const string DonePage = "<!doctype html><html><head><meta charset=\"utf-8\"><title>Velmora</title></head>"
        + "<body style=\"font-family:sans-serif;text-align:center;margin-top:4em\"><h1>Velmora</h1><p>You can close this page and go back to the game.</p></body></html>";

    private readonly HttpListener listener = new();
    private readonly Func<string, bool> open;

    public LoopbackBrowser(Func<string, bool> open)
    {
        this.open = open;
        // A port probed free can be taken before the listener binds it; a few tries make that rare.
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            RedirectUri = $"http://127.0.0.1:{port}/callback";
            listener.Prefixes.Clear();
            listener.Prefixes.Add(RedirectUri + "/");
            try
            {
                listener.Start();
                return;
            }
            catch (HttpListenerException) when (attempt < 3)
            {
            }
        }
    }

    /// <summary>Where the provider sends the player back: this listener.</summary>
    public string RedirectUri { get; }

    public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancellationToken = default)
    {
        if (!open(options.StartUrl))
            return new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = "the browser could not be opened" };

        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(options.Timeout);
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().WaitAsync(deadline.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                return new BrowserResult { ResultType = BrowserResultType.Timeout, Error = $"the sign-in page was not finished within {options.Timeout.TotalMinutes:0.#} minutes" };
            }
            catch (OperationCanceledException)
            {
                return new BrowserResult { ResultType = BrowserResultType.UserCancel, Error = "the sign-in was stopped" };
            }

            var address = context.Request.Url;
            // Anything else reaching the port (a browser's icon request) is not the answer.
            if (address is null || !address.AbsolutePath.StartsWith("/callback", StringComparison.Ordinal))
            {
                context.Response.StatusCode = 404;
                context.Response.Close();
                continue;
            }

            var page = Encoding.UTF8.GetBytes(DonePage);
            context.Response.ContentType = "text/html; charset=utf-8";
            context.Response.ContentLength64 = page.Length;
            await context.Response.OutputStream.WriteAsync(page, CancellationToken.None).ConfigureAwait(false);
            context.Response.Close();
            return new BrowserResult { ResultType = BrowserResultType.Success, Response = address.AbsoluteUri };
        }
    }

    /// <summary>A port on 127.0.0.1 that was free a moment ago.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose() => listener.Close();
}
