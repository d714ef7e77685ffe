using Velmora.Engine.Core;

namespace Velmora.Platform;

/// <summary>Makes the review manager of each review; tests may put a stand-in here.</summary>
public static class ReviewManagers
{
    static ReviewManagers() => AppRun.RegisterReset(() => Create = () => new LocalReviewManager());

    public static Func<IReviewManager> Create { get; set; } = () => new LocalReviewManager();
}
