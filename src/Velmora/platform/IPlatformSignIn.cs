namespace Velmora.Platform;

/// <summary>
/// The player's platform account: signing in gives the account's ID token, checked against the
/// provider's published keys. The answer reaches <c>done</c> on the frame's thread in a later frame.
/// </summary>
public interface IPlatformSignIn
{
    /// <summary>Opens the provider's sign-in page; ends cancelled (the player refused), failed (with the reason) or with the ID token.</summary>
    void SignIn(Action<OnlineResult<string>> done);

    /// <summary>Forgets the platform account: the next sign-in asks again.</summary>
    void SignOut();
}
