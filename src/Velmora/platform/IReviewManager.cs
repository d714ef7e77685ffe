namespace Velmora.Platform;

/// <summary>The platform's in-app review: ask whether a review can be shown, then show it. Made anew for each review.</summary>
public interface IReviewManager
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    /// <summary>Shows the review (the platform decides whether a dialog appears) with what the request answered.</summary>
    ReviewOperation<ReviewFlowEnd> LaunchReviewFlow(ReviewInfo info);
}
