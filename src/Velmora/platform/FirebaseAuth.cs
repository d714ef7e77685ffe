using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Velmora.Engine.Core;

namespace Velmora.Platform;

/// <summary>
/// The back end's authentication over its REST API: "accounts:signInWithIdp" turns a platform ID
/// token into the back-end user (id, name, ID token, refresh token); the secure-token exchange
/// turns the refresh token into a fresh ID token, so a player stays signed in across runs. The
/// refresh token lives in <see cref="AccountFile"/> only. A refresh the back end refuses (token
/// revoked, user deleted) signs the player out; one that gets no answer keeps the sign-in for later.
/// </summary>
public sealed class FirebaseAuth : IBackendAuth
{
    private readonly Host host;
    private readonly OnlineConfig config;
    private readonly object gate = new();
    private AccountFile.Account? account;
    private string? idToken;
    private DateTime idTokenExpires;

    // Bumped by every sign-in and sign-out, so an answer that arrives after the player changed
    // accounts cannot bring the old one back.
    private int generation;

    public FirebaseAuth(Host host, OnlineConfig config)
    {
        this.host = host;
        this.config = config;
        account = AccountFile.Read(host.DataFolderPath);
        if (account is not null) CurrentUser = new CloudUser(account.UserId, account.DisplayName);
    }

    public CloudUser? CurrentUser { get; private set; }

    public void SignInWithIdToken(string idToken, Action<OnlineResult<CloudUser>> done)
    {
        int started;
        lock (gate) started = ++generation;
        _ = Task.Run(async () =>
        {
            var result = await SignInAsync(idToken, started).ConfigureAwait(false);
            host.Post(() =>
            {
                // A sign-out pressed while this answer waited for its frame wins.
                lock (gate)
                    if (result.Succeeded && started != generation) result = OnlineResult<CloudUser>.Canceled("signed out while signing in");
                if (result.Succeeded) CurrentUser = result.Value;
                done(result);
            });
        });
    }

    private async Task<OnlineResult<CloudUser>> SignInAsync(string platformIdToken, int started)
    {
        var body = new JsonObject
        {
            ["postBody"] = $"id_token={Uri.EscapeDataString(platformIdToken)}&providerId=google.com",
            ["requestUri"] = "http://localhost",
            ["returnSecureToken"] = true,
            ["returnIdpCredential"] = false,
        };
        using var request = new HttpRequestMessage(HttpMethod.Post, Endpoint(config.AuthUrl, "v1/accounts:signInWithIdp")) { Content = JsonContent.Create(body) };
        var answer = await OnlineHttp.SendAsync(request, config.RequestTimeout, CancellationToken.None).ConfigureAwait(false);
        if (!answer.Ok) return OnlineResult<CloudUser>.Failed(answer.Error!);
        var id = OnlineHttp.Text(answer.Body, "localId");
        var token = OnlineHttp.Text(answer.Body, "idToken");
        var refresh = OnlineHttp.Text(answer.Body, "refreshToken");
        if (id is null || token is null || refresh is null) return OnlineResult<CloudUser>.Failed("the back end's answer holds no user");
        if (!CloudUser.IsDocumentName(id)) return OnlineResult<CloudUser>.Failed("the back end's user id is not made of letters and digits");
        var name = OnlineHttp.Text(answer.Body, "displayName") ?? OnlineHttp.Text(answer.Body, "fullName") ?? "";
        var signedIn = new AccountFile.Account(id, name, refresh);
        lock (gate)
        {
            // A sign-out (or another sign-in) meanwhile wins: the player asked for it later.
            if (started != generation) return OnlineResult<CloudUser>.Canceled("signed out while signing in");
            try
            {
                AccountFile.Write(host.DataFolderPath, signedIn);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return OnlineResult<CloudUser>.Failed($"the sign-in could not be kept in the data folder: {e.Message}");
            }

            account = signedIn;
            idToken = token;
            idTokenExpires = Expiry(answer.Body);
        }

        return OnlineResult<CloudUser>.Done(new CloudUser(id, name));
    }

    public void SignOut()
    {
        lock (gate)
        {
            generation++;
            account = null;
            idToken = null;
            AccountFile.Delete(host.DataFolderPath);
        }

        CurrentUser = null;
    }

    public async Task<OnlineResult<string>> IdTokenAsync(CancellationToken cancel = default)
    {
        AccountFile.Account? current;
        int started;
        lock (gate)
        {
            if (account is null) return OnlineResult<string>.Failed("not signed in");
            // A minute's margin, so a token never runs out on its way.
            if (idToken is not null && DateTime.UtcNow < idTokenExpires - TimeSpan.FromMinutes(1)) return OnlineResult<string>.Done(idToken);
            current = account;
            started = generation;
        }

        var form = new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", current.RefreshToken)]);
        using var request = new HttpRequestMessage(HttpMethod.Post, Endpoint(config.SecureTokenUrl, "v1/token")) { Content = form };
        var answer = await OnlineHttp.SendAsync(request, config.RequestTimeout, cancel).ConfigureAwait(false);
        if (!answer.Ok)
        {
            // 400 and 403 are the back end saying no to this token; anything else may pass.
            if (answer.Status is 400 or 403)
            {
                Log.Warning($"The back end refused the saved sign-in ({answer.Error}); signed out.");
                lock (gate)
                {
                    if (started != generation) return OnlineResult<string>.Failed("signed out");
                    generation++;
                    account = null;
                    idToken = null;
                    AccountFile.Delete(host.DataFolderPath);
                }

                host.Post(() => CurrentUser = null);
            }

            return OnlineResult<string>.Failed(answer.Error!);
        }

        var token = OnlineHttp.Text(answer.Body, "id_token");
        var refresh = OnlineHttp.Text(answer.Body, "refresh_token");
        if (token is null) return OnlineResult<string>.Failed("the back end's answer holds no token");
        lock (gate)
        {
            if (started != generation) return OnlineResult<string>.Failed("signed out");
            if (refresh is not null && refresh != current.RefreshToken)
            {
                account = current with { RefreshToken = refresh };
                try
                {
                    AccountFile.Write(host.DataFolderPath, account);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"The renewed sign-in could not be kept in the data folder ({e.Message}); the old one is used next run.");
                }
            }

            idToken = token;
            idTokenExpires = Expiry(answer.Body);
        }

        return OnlineResult<string>.Done(token);
    }

    private static DateTime Expiry(JsonNode? body)
    {
        var text = OnlineHttp.Text(body, "expiresIn") ?? OnlineHttp.Text(body, "expires_in");
        var seconds = int.TryParse(text, out var s) && s > 0 ? s : 3600;
        return DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
    }

    private Uri Endpoint(Uri baseUrl, string call) => new(baseUrl, $"{call}?key={Uri.EscapeDataString(config.ApiKey)}");
}
