namespace Velmora.Platform;

/// <summary>
/// The back end's authentication. <see cref="CurrentUser"/> is kept across runs (the saved
/// sign-in is read when this is made). Answers reach <c>done</c> on the frame's thread in a later frame.
/// </summary>
public interface IBackendAuth
{
    /// <summary>The signed-in user, or null.</summary>
    CloudUser? CurrentUser { get; }

    /// <summary>Signs in with a platform account's ID token; on success the user is current from then on.</summary>
    void SignInWithIdToken(string idToken, Action<OnlineResult<CloudUser>> done);

    /// <summary>Signs out at once: no current user, and the saved sign-in is deleted.</summary>
    void SignOut();

    /// <summary>A valid ID token of the current user, refreshed when it has run out (off the frame's thread).</summary>
    Task<OnlineResult<string>> IdTokenAsync(CancellationToken cancel = default);
}
