using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Platform;

namespace Velmora.Online;

/// <summary>
/// The home menu's sign-in panel: its "Sign in with Google" control starts the sign-in, and its
/// message follows it while the panel is shown. A sign-in that does not finish puts the prompt
/// back; the log says why. The behaviour sits on the panel.
/// </summary>
public sealed class SigninPanel : Behaviour
{
    /// <summary>The panel's message (scene-set).</summary>
    public Label? message;

    /// <summary>The "Sign in with Google" control (scene-set); hidden once signed in.</summary>
    public SceneObject? googleButton;

    public const string PromptText = "Signing in keeps your coins, looks and times safe in the cloud.";
    public const string WaitingText = "Finish signing in on the page your browser opened.";
    public const string SignedInText = "Signed in as {0}. Your progress now goes to the cloud.";
    public const string NotConfiguredText = "Online play is not set up in this build of the game.";

    private SignInManager? signIn;

    protected override void OnEnable()
    {
        signIn = SingleInstance.IsAlive(SignInManager.Instance) ? SignInManager.Instance : null;
        if (signIn is not null)
        {
            signIn.SignedIn += ShowUser;
            signIn.SignInFailed += ShowPrompt;
            signIn.SignedOut += ShowPrompt;
        }

        if (signIn?.CurrentUser is { } user) ShowUser(user);
        else if (signIn is { IsSigningIn: true }) Show(WaitingText, true);
        else ShowPrompt();
    }

    protected override void OnDisable()
    {
        if (signIn is null) return;
        signIn.SignedIn -= ShowUser;
        signIn.SignInFailed -= ShowPrompt;
        signIn.SignedOut -= ShowPrompt;
        signIn = null;
    }

    /// <summary>The "Sign in with Google" control.</summary>
    public void SignIn_Google()
    {
        Shell.AudioManager.Instance?.Play("Click");
        if (signIn is null || OnlineServices.Current is null)
        {
            Show(NotConfiguredText, false);
            return;
        }

        signIn.SignIn_Google();
        if (signIn.IsSigningIn) Show(WaitingText, true);
    }

    private void ShowUser(CloudUser user) => Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, SignedInText, user.DisplayName), false);

    private void ShowPrompt(string _) => ShowPrompt();

    private void ShowPrompt() => Show(OnlineServices.Current is null ? NotConfiguredText : PromptText, OnlineServices.Current is not null);

    private void Show(string text, bool button)
    {
        if (message is not null) message.Text = text;
        googleButton?.SetActive(button);
    }
}
