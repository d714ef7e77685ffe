using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Platform;

namespace Velmora.Online;

/// <summary>
/// The story leaderboard's side of the game services: signs in at its creation and posts scores
/// to the board named by the "leaderboardSpeedrun" setting while signed in. It lives with its
/// scene; every scene holds one, and each copy registers as <see cref="Instance"/> when no live
/// copy is registered, so the current scene's copy takes over once the last scene is gone.
/// </summary>
public sealed class PlayGamesController : Behaviour
{
    public static PlayGamesController? Instance;

    /// <summary>Whether the last game-services sign-in succeeded.</summary>
    public bool connected;

    static PlayGamesController() => AppRun.RegisterReset(() => Instance = null);

    private static IGameServices Services => GameServices.Current;

    protected override void Awake()
    {
        SingleInstance.Claim(ref Instance, this, SingleInstanceForm.RegisterIfNone);
        Services.SetDebugLogging(true);
        Services.Activate();
        SignIn();
    }

    /// <summary>Asks the services to sign in; <see cref="connected"/> follows the answer when it comes.</summary>
    public void SignIn() => Services.Authenticate(status =>
    {
        connected = status == SignInStatus.Success;
        if (connected) Log.Info("Game services: signed in");
        else Log.Warning($"Game services: sign-in {(status == SignInStatus.Canceled ? "cancelled" : "failed")}; scores are not posted until a sign-in succeeds.");
    });

    /// <summary>Posts <paramref name="newScore"/> to the story's board; does nothing while not signed in. The answer is not waited for.</summary>
    public void PostToLeaderboard(long newScore)
    {
        if (!connected)
        {
            Log.Info($"Game services: not signed in; score {newScore.ToString(CultureInfo.InvariantCulture)} not posted.");
            return;
        }

        Services.ReportScore(newScore, GameSettings.Current.LeaderboardSpeedrun);
    }
}
