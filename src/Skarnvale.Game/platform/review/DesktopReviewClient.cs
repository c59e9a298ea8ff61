using System.Globalization;
using Skarnvale.Game.Platform.Analytics;
using Skarnvale.Runtime.Frame;

namespace Skarnvale.Game.Platform.Review;

/// <summary>
/// The in-app review client on the desktop. The information arrives a moment later from a worker
/// thread, handed to the main thread; a launch puts <see cref="Sheet"/> on screen (the review sheet
/// overlay draws it) and is done when the player sends or dismisses it. What the player gave is
/// written to the event log, which the real store never tells the game. <see cref="Failure"/>:
/// absent (no store app), error (the information request fails), cancelled (the launch fails),
/// slow (the information takes <see cref="StandInTiming.SlowDelay"/>).
/// </summary>
public sealed class DesktopReviewClient(DesktopEventLog log) : IReviewClient
{
    private int lastInfoId;

    public StandInFailure Failure { get; set; }

    /// <summary>The sheet on screen, or null. Main thread only.</summary>
    public ReviewSheet? Sheet { get; private set; }

    public bool SheetOnScreen => Sheet != null;

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var operation = new ReviewOperation<ReviewInfo>();
        var failure = Failure;
        var error = failure switch
        {
            StandInFailure.Absent => ReviewErrorCode.PlayStoreNotFound,
            StandInFailure.Error => ReviewErrorCode.ErrorRequestingFlow,
            _ => ReviewErrorCode.NoError,
        };
        var info = error == ReviewErrorCode.NoError ? new ReviewInfo(Interlocked.Increment(ref lastInfoId)) : null;
        var queue = Engine.Current?.MainThread;
        StandInTiming.Later(failure, () => queue?.Post(() => operation.Finish(error, info)));
        return operation;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        var operation = new ReviewOperation();
        if (Failure == StandInFailure.Cancelled || info.Used || Sheet != null)
        {
            var queue = Engine.Current?.MainThread;
            StandInTiming.Later(StandInFailure.None, () => queue?.Post(() => operation.Finish(ReviewErrorCode.ErrorLaunchingFlow)));
            return operation;
        }
        info.Used = true;
        Sheet = new ReviewSheet(operation);
        log.Append("review", "sheet_shown");
        return operation;
    }

    /// <summary>The player sent <paramref name="stars"/> (1..5), or dismissed the sheet (0).</summary>
    public void CloseSheet(int stars)
    {
        if (Sheet is not { } sheet) return;
        Sheet = null;
        if (stars > 0) log.Append("review", "sheet_sent", KeyValuePair.Create("stars", stars.ToString(CultureInfo.InvariantCulture)));
        else log.Append("review", "sheet_dismissed");
        sheet.Operation.Finish(ReviewErrorCode.NoError);
    }
}

/// <summary>The review sheet on screen: the stars chosen so far and the launch waiting for it to close.</summary>
public sealed class ReviewSheet(ReviewOperation operation)
{
    internal ReviewOperation Operation => operation;

    /// <summary>0 until a star is tapped.</summary>
    public int Stars { get; set; }
}
