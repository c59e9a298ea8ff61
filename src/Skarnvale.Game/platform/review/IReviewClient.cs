namespace Skarnvale.Game.Platform.Review;

/// <summary>
/// The store's in-app review client. Both calls answer later, on the main thread, through the
/// operation they return; a routine can wait for it.
/// </summary>
public interface IReviewClient
{
    /// <summary>Asks for the information a review sheet needs; its result is that information, or an error.</summary>
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    /// <summary>Puts the review sheet on screen; done when the sheet has gone. Each information serves one launch.</summary>
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}
