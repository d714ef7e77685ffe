namespace Velmora.Platform;

/// <summary>A desktop has no in-app review: every request ends at once with <see cref="ReviewErrorCode.NotSupported"/>.</summary>
public sealed class LocalReviewManager : IReviewManager
{
    public ReviewOperation<ReviewInfo> RequestReviewFlow() => ReviewOperation<ReviewInfo>.Ended(ReviewErrorCode.NotSupported);

    public ReviewOperation<ReviewFlowEnd> LaunchReviewFlow(ReviewInfo info) => ReviewOperation<ReviewFlowEnd>.Ended(ReviewErrorCode.NotSupported);
}
