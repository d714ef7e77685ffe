using System.Collections;
using Velmora.Engine.Core;
using Velmora.Platform;

namespace Velmora.Online;

/// <summary>
/// The in-app review: asks the platform for a review and, when it cannot give one (always, on the
/// desktop), logs why and opens the game's store page instead. The first copy is kept across scene
/// loads; a later copy removes itself.
/// </summary>
public sealed class PlayStoreReviewManager : Behaviour
{
    public static PlayStoreReviewManager? Instance;

    static PlayStoreReviewManager() => AppRun.RegisterReset(() => Instance = null);

    /// <summary>Made anew for each review.</summary>
    private IReviewManager? _reviewManager;

    /// <summary>The request's answer, kept only until the review flow has ended.</summary>
    private ReviewInfo? _playReviewInfo;

    /// <summary>The game's page in the store, from the settings ("gameLink").</summary>
    public string gameLink = "";

    /// <summary>True between a request's answer and the end of its review flow.</summary>
    public bool HoldsReviewInfo => _playReviewInfo is not null;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this, SingleInstanceForm.KeepAcrossLoads)) return;
        gameLink = GameSettings.Current.GameLink;
    }

    /// <summary>A menu's rate button.</summary>
    public void LaunchReview() => StartSequence(Review());

    private IEnumerator Review()
    {
        _reviewManager = ReviewManagers.Create();
        var request = _reviewManager.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != ReviewErrorCode.NoError || request.Result is null)
        {
            Fail("request", request.Error);
            yield break;
        }

        _playReviewInfo = request.Result;
        var flow = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        yield return new WaitUntil(() => flow.IsDone);
        _playReviewInfo = null;
        if (flow.Error != ReviewErrorCode.NoError) Fail("flow", flow.Error);
    }

    private void Fail(string step, ReviewErrorCode error)
    {
        // A request that "succeeds" without an answer is no review either.
        var name = error == ReviewErrorCode.NoError ? nameof(ReviewErrorCode.InternalError) : error.ToString();
        Log.Error($"In-app review {step} failed: {name}; opening the store page instead.");
        SystemServices.Current.OpenUrl(gameLink);
    }
}
