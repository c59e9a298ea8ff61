namespace Skarnvale.Game.Platform.Review;

/// <summary>How a review-client call ended.</summary>
public enum ReviewErrorCode
{
    NoError,

    /// <summary>The store app is missing or cannot be reached.</summary>
    PlayStoreNotFound,

    /// <summary>The review information could not be had.</summary>
    ErrorRequestingFlow,

    /// <summary>The sheet could not be shown (information used or missing, another sheet up).</summary>
    ErrorLaunchingFlow,
}
