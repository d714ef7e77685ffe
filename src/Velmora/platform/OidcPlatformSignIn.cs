using Duende.IdentityModel.OidcClient;
using Velmora.Engine.Core;

namespace Velmora.Platform;

/// <summary>
/// Sign-in with the player's account for an installed app: OpenID Connect's code flow with PKCE,
/// the provider's page opened in the system browser, the answer caught on a loopback port, and
/// the ID token checked by <see cref="IdTokenCheck"/>. A player who refuses on the provider's page
/// (or a stop asked by the game) ends it cancelled; anything else that goes wrong ends it failed.
/// </summary>
public sealed class OidcPlatformSignIn : IPlatformSignIn
{
    private readonly Host host;
    private readonly OnlineConfig config;
    private readonly Func<string, bool> openBrowser;
    private CancellationTokenSource? running;

    /// <param name="openBrowser">Opens the sign-in page; the system browser unless a test drives the page itself.</param>
    public OidcPlatformSignIn(Host host, OnlineConfig config, Func<string, bool>? openBrowser = null)
    {
        this.host = host;
        this.config = config;
        this.openBrowser = openBrowser ?? OnFrameThread;
    }

    /// <summary>
    /// The system browser, asked from the frame's thread: the sign-in runs on a worker, where no host
    /// is current, and the opener decides by the running host whether there is a desktop to open on.
    /// </summary>
    private bool OnFrameThread(string url)
    {
        var opened = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        host.Post(() => opened.TrySetResult(SystemServices.Current.OpenUrl(url)));
        if (opened.Task.Wait(config.RequestTimeout)) return opened.Task.Result;
        Log.Warning("The sign-in page was not opened: the game did not get to it in time.");
        return false;
    }

    /// <summary>An account hint passed to the provider's page (the account to offer first), if any.</summary>
    public string? LoginHint { get; set; }

    public void SignIn(Action<OnlineResult<string>> done)
    {
        // A second press while the page is open starts over: the old page's answer is not waited for.
        running?.Cancel();
        var cancel = running = new CancellationTokenSource();
        var hint = LoginHint;
        _ = Task.Run(async () =>
        {
            OnlineResult<string> result;
            try
            {
                result = await SignInAsync(hint, cancel.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                result = OnlineResult<string>.Failed(e.Message);
            }

            host.Post(() => done(result));
        });
    }

    private async Task<OnlineResult<string>> SignInAsync(string? hint, CancellationToken cancel)
    {
        using var browser = new LoopbackBrowser(openBrowser);
        var options = new OidcClientOptions
        {
            Authority = config.Authority.AbsoluteUri.TrimEnd('/'),
            ClientId = config.ClientId,
            ClientSecret = config.ClientSecret,
            Scope = "openid profile email",
            RedirectUri = browser.RedirectUri,
            Browser = browser,
            BrowserTimeout = config.BrowserTimeout,
            BackchannelTimeout = config.RequestTimeout,
            IdentityTokenValidator = new IdTokenCheck(),
            LoadProfile = false,
            DisablePushedAuthorization = true,
        };
        // The provider's token exchange and keys may live on other hosts than its address; the
        // discovery document that names them comes from the address itself, over https.
        options.Policy.Discovery.ValidateEndpoints = false;
        var request = new LoginRequest();
        if (hint is not null) request.FrontChannelExtraParameters = new Duende.IdentityModel.Client.Parameters { { "login_hint", hint } };
        var login = await new OidcClient(options).LoginAsync(request, cancel).ConfigureAwait(false);
        if (cancel.IsCancellationRequested) return OnlineResult<string>.Canceled("the sign-in was started again");
        if (!login.IsError)
            return login.IdentityToken is { Length: > 0 } token ? OnlineResult<string>.Done(token) : OnlineResult<string>.Failed("the provider sent no ID token");
        // The provider's page answers "access_denied" when the player says no; the browser step reports a closed page the same way.
        if (login.Error is "access_denied" or "UserCancel") return OnlineResult<string>.Canceled(login.ErrorDescription);
        return OnlineResult<string>.Failed(string.IsNullOrEmpty(login.ErrorDescription) ? login.Error : $"{login.Error}: {login.ErrorDescription}");
    }

    public void SignOut()
    {
        // The provider's own session stays in the browser; the game only stops using the account.
        running?.Cancel();
        running = null;
    }
}
