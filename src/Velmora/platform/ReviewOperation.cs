namespace Velmora.Platform;

/// <summary>
/// An asynchronous step of the in-app review: done once it ended, with its error code and, without
/// an error, its result. It may end on any thread; the game only polls it from the frame.
/// </summary>
public sealed class ReviewOperation<T> where T : class
{
    private volatile bool isDone;

    public bool IsDone => isDone;
    public ReviewErrorCode Error { get; private set; }
    public T? Result { get; private set; }

    /// <summary>Ends the operation; a second end is ignored.</summary>
    public void Complete(ReviewErrorCode error, T? result = null)
    {
        if (isDone) return;
        Error = error;
        Result = error == ReviewErrorCode.NoError ? result : null;
        isDone = true;
    }

    public static ReviewOperation<T> Ended(ReviewErrorCode error, T? result = null)
    {
        var operation = new ReviewOperation<T>();
        operation.Complete(error, result);
        return operation;
    }
}

/// <summary>What a successful review request hands to the review flow.</summary>
public sealed record ReviewInfo(string Token);

/// <summary>The end of a review flow, which carries nothing but its error code.</summary>
public sealed record ReviewFlowEnd;
