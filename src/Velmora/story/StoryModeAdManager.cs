using Velmora.Engine.Core;
using Velmora.Platform;
using Velmora.Shell;

namespace Velmora.Story;

/// <summary>
/// The video revive: asks the ad network for a rewarded video with its own pair of handlers; the
/// reward revives the line, a failure shows the network's reason in the warning box and freezes the
/// revive countdown. Either handler removes both.
/// </summary>
public sealed class StoryModeAdManager : Behaviour
{
    private static IAdNetwork Network => AdNetworks.Current;

    public void PlayRewardedAd_Revive()
    {
        AudioManager.Instance?.Play("Click");
        Network.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        Network.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        Network.ShowRewardedVideo();
    }

    private void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        Log.Info("Revive video watched: the line goes back");
        StoryModeManager.instance?.Revive(StoryModeManager.ReviveBack);
        Unsubscribe();
    }

    private void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Log.Info($"Revive video not shown: {error.description}");
        // The run time is kept: the player may still revive for coins and finish.
        StoryModeManager.ShowWarning(error.description);
        CircularCountdown.Instance?.StopCounter();
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        Network.RewardedVideoRewarded -= RewardedVideoAdRewardedEvent;
        Network.RewardedVideoShowFailed -= RewardedVideoAdShowFailedEvent;
    }
}
