/*
 * Checks the request for a store review, from the call to LaunchReview to its end in either a
 * finished review or the store page opened in its place. The desktop's own service reports that
 * reviews are not supported, which exercises the fallback. A scripted service, put in through
 * ReviewManagers.Create, lets a test hold back and then give each answer. Results are picked up by
 * later frames, so the tests advance the host after each step before they look.
 */
using Velmora.Online;
using Velmora.Platform;
using Velmora.Scenes;

namespace Velmora.Tests.Online;

[Collection("Game")]
public class ReviewTests
{
    private const string DefaultPage = "https://store.velmora.example/app/velmora";

    /// <summary>
    /// The settings file has to be written before the host is built on the folder. The one frame at
    /// the end lets the start scene settle.
    /// </summary>
    private static GameTestHost Home(string? settings = null)
    {
        var folder = GameTestHost.NewDataFolder();
        if (settings is not null) File.WriteAllText(Path.Combine(folder, GameSettings.FileName), settings);
        var host = new GameTestHost(dataFolder: folder);
        host.Start(BuildList.StartScene);
        host.Advance();
        return host;
    }

    /// <summary>
    /// The cast holds as long as the host runs on the local services, which record addresses in a
    /// list that the tests can read.
    /// </summary>
    private static List<string> Opened => ((LocalSystemServices)SystemServices.Current).OpenedUrls;

    [Theory]
    [InlineData(null, DefaultPage)]
    [InlineData("{\"gameLink\": \"https://store.example.org/velmora\"}", "https://store.example.org/velmora")]
    [InlineData("{\"storePage\": \"https://store.example.org/rate\"}", "https://store.example.org/rate")]
    public void On_the_desktop_the_review_request_fails_the_code_is_logged_and_the_store_page_opens(string? settings, string page)
    {
        using var host = Home(settings);
        host.With(() => PlayStoreReviewManager.Instance!.LaunchReview());
        host.Advance(2);

        var errors = host.MemoryLog.Entries.Where(e => e.Level == Engine.Core.LogLevel.Error).Select(e => e.Message).ToArray();
        // Exactly one error: the unsupported review is logged, and opening the page adds no error
        // of its own.
        Assert.Single(errors);
        Assert.Contains(nameof(ReviewErrorCode.NotSupported), errors[0]);
        Assert.Equal([page], Opened);
        Assert.False(PlayStoreReviewManager.Instance!.HoldsReviewInfo);
    }

    [Fact]
    public void A_store_page_that_is_no_web_address_is_refused_and_logged()
    {
        using var host = Home("{\"gameLink\": \"market://details?id=velmora\"}");
        host.With(() => PlayStoreReviewManager.Instance!.LaunchReview());
        host.Advance(2);
        // The refused address is not replaced by the default page; nothing opens at all.
        Assert.Empty(Opened);
        Assert.True(host.MemoryLog.Contains("the scheme \"market\" is not one of http, https, mailto"));
    }

    /// <summary>A review service that answers when the test says so.</summary>
    private sealed class ScriptedReviews(ReviewErrorCode request, ReviewErrorCode flow) : IReviewManager
    {
        /// <summary>
        /// Both operations exist unfinished from the start, so the manager holds the same objects
        /// that the test completes later.
        /// </summary>
        public readonly ReviewOperation<ReviewInfo> Request = new();
        public readonly ReviewOperation<ReviewFlowEnd> Flow = new();
        public ReviewInfo? Launched;

        public ReviewOperation<ReviewInfo> RequestReviewFlow() => Request;

        public ReviewOperation<ReviewFlowEnd> LaunchReviewFlow(ReviewInfo info)
        {
            Launched = info;
            return Flow;
        }

        /// <summary>
        /// The info is handed over even with an error code, so the manager must go by the code and
        /// not by whether a value is there.
        /// </summary>
        public void AnswerRequest() => Request.Complete(request, new ReviewInfo("token"));

        public void EndFlow() => Flow.Complete(flow, new ReviewFlowEnd());
    }

    [Theory]
    // the request's answer, the flow's end, whether the store page opens
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.NoError, false)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.InternalError, true)]
    [InlineData(ReviewErrorCode.ServiceUnavailable, ReviewErrorCode.NoError, true)]
    public void The_review_waits_for_each_step_and_falls_back_to_the_store_page_on_an_error(ReviewErrorCode request, ReviewErrorCode flow, bool opens)
    {
        using var host = Home();
        var reviews = new ScriptedReviews(request, flow);
        // Must be set before LaunchReview, so that the request made there reaches the scripted
        // service.
        ReviewManagers.Create = () => reviews;
        var manager = PlayStoreReviewManager.Instance!;
        host.With(manager.LaunchReview);
        host.Advance(5);
        Assert.Null(reviews.Launched); // nothing happens before the request has ended

        // The answer may come from another thread.
        var worker = new Thread(reviews.AnswerRequest);
        worker.Start();
        // Joining makes sure the answer is in before the next frames run, so the assertions do not
        // depend on thread timing.
        worker.Join();
        host.Advance(2);
        Assert.Equal(request == ReviewErrorCode.NoError, reviews.Launched is not null);
        Assert.Equal(request == ReviewErrorCode.NoError, manager.HoldsReviewInfo);

        // Where the request failed, no flow was ever launched, and ending it here must change
        // nothing.
        reviews.EndFlow();
        host.Advance(2);
        Assert.False(manager.HoldsReviewInfo);
        Assert.Equal(opens ? [DefaultPage] : [], Opened);
        // The first step that failed is the one to be logged: ServiceUnavailable in the last row,
        // InternalError in the second. In the first row this is NoError, which must not appear as
        // an error.
        var failed = request != ReviewErrorCode.NoError ? request : flow;
        Assert.Equal(opens, host.MemoryLog.Contains(failed.ToString(), Engine.Core.LogLevel.Error));
    }

    [Fact]
    public void One_review_service_lives_for_the_whole_run()
    {
        using var host = Home();
        var first = PlayStoreReviewManager.Instance;
        host.Start(BuildList.Duel);
        host.Advance(2);
        Assert.Same(first, PlayStoreReviewManager.Instance);
        // Hidden objects are included so that a second, inactive copy would be found too.
        Assert.Single(host.FindAll<PlayStoreReviewManager>(includeHidden: true));
    }
}
