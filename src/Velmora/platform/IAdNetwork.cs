namespace Velmora.Platform;

/// <summary>
/// The advertising network as the game uses it: rewarded videos, the offerwall and its credits,
/// the player's consent and the app's pause state. Every event may be raised on any thread and
/// reaches its handlers on the frame's thread in the next frame, in order (see <see cref="AdEvent{T}"/>);
/// a subscribed handler hears every later event of its kind until it is removed.
/// </summary>
public interface IAdNetwork
{
    /// <summary>A rewarded video was watched to its end: the player has earned the reward.</summary>
    event Action<AdPlacement> RewardedVideoRewarded;

    /// <summary>No rewarded video could be shown.</summary>
    event Action<AdError> RewardedVideoShowFailed;

    /// <summary>Offerwall credits were delivered: string keys ("credits", "totalCredits", …) to values.</summary>
    event Action<IReadOnlyDictionary<string, object>> OfferwallCredited;

    /// <summary>Whether the offerwall can be shown now.</summary>
    event Action<bool> OfferwallAvailable;

    /// <summary>True: offerwall credits are reported to the game as <see cref="OfferwallCredited"/> events.</summary>
    void EnableClientSideCallbacks(bool enabled);

    /// <summary>A diagnostic of the network's set-up, written to the log.</summary>
    void ValidateIntegration();

    /// <summary>Starts the network with the app key; it then readies videos and the offerwall by itself.</summary>
    void Init(string appKey);

    /// <summary>Shows a rewarded video; later comes a reward event, a show-failed event, or nothing when the player leaves early.</summary>
    void ShowRewardedVideo();

    void ShowOfferwall();

    /// <summary>Asks for credits earned in the offerwall but not yet delivered.</summary>
    void RequestOfferwallCredits();

    /// <summary>The app was paused (true) or resumed (false).</summary>
    void SetPaused(bool paused);

    /// <summary>The player's advertising consent: true when given.</summary>
    void SetConsent(bool consent);
}
