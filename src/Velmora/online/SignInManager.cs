using Velmora.Engine.Core;
using Velmora.Platform;

namespace Velmora.Online;

/// <summary>
/// Signs the player in with their account (the provider's page, then the back end's user) and
/// out again. It lives on the kept back-end object so every scene tests the same sign-in; the first
/// copy registers, a later one only when none is live. The sign-in ends in a later frame: the home
/// menu's sign-in panel binds to <see cref="SignedIn"/>, <see cref="SignInFailed"/> and
/// <see cref="SignedOut"/>, and <see cref="IsSigningIn"/> says whether one is under way.
/// </summary>
public sealed class SignInManager : Behaviour
{
    public const string CanceledText = "SignInWithCredentialAsync was canceled.";
    public const string ErrorText = "SignInWithCredentialAsync encountered an error: ";

    public static SignInManager? Instance;

    /// <summary>The back end's authentication; null while online play is off.</summary>
    public IBackendAuth? auth;

    /// <summary>The sign-in's OAuth client id, from the settings.</summary>
    public string googleWebApi = "";

    /// <summary>A sign-in has started and not ended yet.</summary>
    public bool IsSigningIn { get; private set; }

    private int attempts;

    /// <summary>Both steps succeeded: the player is signed in as this user.</summary>
    public event Action<CloudUser>? SignedIn;

    /// <summary>A step was cancelled or failed; the text is the line logged.</summary>
    public event Action<string>? SignInFailed;

    public event Action? SignedOut;

    static SignInManager() => AppRun.RegisterReset(() => Instance = null);

    /// <summary>The signed-in user, or null.</summary>
    public CloudUser? CurrentUser => auth?.CurrentUser;

    public bool IsSignedIn => CurrentUser is not null;

    /// <summary>The registered copy's user: the signed-in test of every other screen.</summary>
    public static CloudUser? User => SingleInstance.IsAlive(Instance) ? Instance!.CurrentUser : null;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this, SingleInstanceForm.RegisterIfNone)) return;
        googleWebApi = GameSettings.Current.GoogleWebApi ?? "";
        auth = OnlineServices.Current?.Auth;
    }

    public void SignIn_Google()
    {
        if (OnlineServices.Current is not { } online)
        {
            Log.Warning("Sign-in: " + (OnlineServices.Problem ?? OnlineConfig.NotConfiguredText));
            return;
        }

        IsSigningIn = true;
        // A second press starts over and the first page's answer ends cancelled: that one is not this sign-in's end.
        var attempt = ++attempts;
        online.PlatformSignIn.SignIn(account =>
        {
            if (attempt != attempts) return;
            if (!account.Succeeded)
            {
                Failed(account);
                return;
            }

            online.Auth.SignInWithIdToken(account.Value!, user =>
            {
                if (!user.Succeeded)
                {
                    Failed(user);
                    return;
                }

                IsSigningIn = false;
                var u = user.Value!;
                Log.Info($"User signed in successfully: {u.DisplayName} ({u.UserId})");
                FirebaseController.Current?.signInBTN?.SetActive(false);
                SignedIn?.Invoke(u);
            });
        });
    }

    private void Failed<T>(OnlineResult<T> result)
    {
        IsSigningIn = false;
        var line = result.Status == SignInStatus.Canceled ? CanceledText : ErrorText + result.Error;
        Log.Error(line);
        SignInFailed?.Invoke(line);
    }

    public void SignOut()
    {
        if (OnlineServices.Current is { } online)
        {
            online.Auth.SignOut();
            online.PlatformSignIn.SignOut();
        }

        FirebaseController.Current?.signInBTN?.SetActive(true);
        SignedOut?.Invoke();
    }
}
