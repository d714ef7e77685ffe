using Velmora.Engine.Core;
using Velmora.Platform;

namespace Velmora.Online;

/// <summary>
/// The home menu's sign-in prompt: before the menu's first frame it hides the sign-in button of a
/// signed-in player, and shows the sign-in panel to a signed-out one once per run. The first copy
/// registers, a later one only when none is live.
/// </summary>
public sealed class FirebaseController : Behaviour
{
    public static FirebaseController? Instance;

    /// <summary>Whether the sign-in panel has been shown in this run.</summary>
    public static bool IsSigninShown;

    /// <summary>The sign-in prompt (scene-set).</summary>
    public SceneObject? signInPanel;

    /// <summary>The home menu's sign-in button (scene-set).</summary>
    public SceneObject? signInBTN;

    static FirebaseController() => AppRun.RegisterReset(() =>
    {
        Instance = null;
        IsSigninShown = false;
    });

    /// <summary>The prompt of the home menu on screen, if any.</summary>
    public static FirebaseController? Current => SingleInstance.IsAlive(Instance) ? Instance : null;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, SingleInstanceForm.RegisterIfNone);

    protected override void Start() => CheckSignin();

    public void CheckSignin()
    {
        // A build without online play has nothing to sign in to: no button, no prompt.
        if (OnlineServices.Current is null)
        {
            signInBTN?.SetActive(false);
            return;
        }

        if (SignInManager.User is not null)
        {
            signInBTN?.SetActive(false);
            return;
        }

        if (IsSigninShown) return;
        signInPanel?.SetActive(true);
        IsSigninShown = true;
    }
}
