namespace Velmora.Platform;

/// <summary>How an in-app review request or flow ended; 0 is no error. The name is what the log shows.</summary>
public enum ReviewErrorCode
{
    NoError = 0,

    /// <summary>The platform has no in-app review (the desktop).</summary>
    NotSupported = 1,

    /// <summary>The store's review service did not answer.</summary>
    ServiceUnavailable = 2,

    /// <summary>Any other failure of the review service.</summary>
    InternalError = 3,
}
