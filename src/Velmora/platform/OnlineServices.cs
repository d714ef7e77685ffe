using Velmora.Engine.Core;

namespace Velmora.Platform;

/// <summary>
/// Sign-in, the back end's user, the cloud copy and the online board of one host, made from the
/// settings. <see cref="For"/> gives null when online play is not configured (or its settings are
/// wrong; <see cref="Problem"/> says which), and the game plays offline.
/// </summary>
public sealed class OnlineServices
{
    private static OnlineServices? current;
    private static Host? currentHost;
    private static string? problem;

    static OnlineServices() => AppRun.RegisterReset(() =>
    {
        current = null;
        currentHost = null;
        problem = null;
    });

    public OnlineServices(Host host, OnlineConfig config, string boardId, Func<string, bool>? openBrowser = null)
    {
        Host = host;
        Config = config;
        PlatformSignIn = new OidcPlatformSignIn(host, config, openBrowser);
        Auth = new FirebaseAuth(host, config);
        Firestore = new Firestore(config, Auth);
        Saves = new CloudSaves(host, Firestore, Auth);
        Board = new FirestoreGameServices(host, Firestore, Auth) { BoardId = boardId };
    }

    public Host Host { get; }
    public OnlineConfig Config { get; }
    public OidcPlatformSignIn PlatformSignIn { get; }
    public FirebaseAuth Auth { get; }
    public Firestore Firestore { get; }
    public CloudSaves Saves { get; }
    public FirestoreGameServices Board { get; }

    /// <summary>The running host's services, made on first use; null when online play is off.</summary>
    public static OnlineServices? Current
    {
        get
        {
            var host = Host.Current ?? throw new InvalidOperationException("The online services are reached from the frame's thread.");
            if (currentHost != host)
            {
                currentHost = host;
                var config = OnlineConfig.From(GameSettings.Current, out var why);
                current = config is null ? null : new OnlineServices(host, config, GameSettings.Current.LeaderboardSpeedrun);
                problem = config is null ? why : null;
            }

            return current;
        }
    }

    /// <summary>Why <see cref="Current"/> is null.</summary>
    public static string? Problem => problem;

    /// <summary>
    /// Whether everything online is at hand: the settings are complete and the provider, the
    /// authentication service and the database all answer. <c>done</c> hears null, or what is missing.
    /// </summary>
    public void CheckDependencies(Action<string?> done)
    {
        _ = Task.Run(async () =>
        {
            var checks = await Task.WhenAll(
                Reach("the sign-in provider", new Uri(Config.Authority, ".well-known/openid-configuration"), HttpMethod.Get, ok: s => s == 200),
                Reach("the authentication service", new Uri(Config.AuthUrl, $"v1/accounts:lookup?key={Uri.EscapeDataString(Config.ApiKey)}"), HttpMethod.Post, ok: s => s is > 0 and < 500),
                Reach("the database", new Uri(Config.FirestoreUrl, $"v1/projects/{Config.ProjectId}/databases/(default)/documents/{FirestoreGameServices.Collection}?pageSize=1"), HttpMethod.Get, ok: s => s is 200 or 403)).ConfigureAwait(false);
            var missing = checks.Where(c => c is not null).ToList();
            Host.Post(() => done(missing.Count == 0 ? null : string.Join("; ", missing)));
        });
    }

    private async Task<string?> Reach(string what, Uri address, HttpMethod method, Func<int, bool> ok)
    {
        using var request = new HttpRequestMessage(method, address);
        if (method == HttpMethod.Post) request.Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json");
        var answer = await OnlineHttp.SendAsync(request, Config.RequestTimeout, CancellationToken.None).ConfigureAwait(false);
        if (ok(answer.Status)) return null;
        return $"{what} does not answer ({answer.Error ?? $"status {answer.Status}"})";
    }
}
