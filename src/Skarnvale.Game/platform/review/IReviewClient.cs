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

    /// <summary>
    /// A sheet the game draws itself is on screen (the desktop stand-in). Like the store's own sheet on a
    /// phone, it takes the back key: nothing of the game's may open over it.
    /// </summary>
    bool SheetOnScreen { get; }
}
