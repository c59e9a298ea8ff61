using System.Collections;
using Skarnvale.Game.Platform.Review;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Services;

/// <summary>The store's in-app review sheet: its information is asked for early and used for one sheet.</summary>
public sealed partial class RatingPopupManager
{
    public const string HoldOnMessage = "Hold on!";

    private IReviewClient reviewClient = null!;
    private bool reviewInfoRequested;

    /// <summary>The information the review client gave for the next sheet; used once.</summary>
    public ReviewInfo? androidReviewInfo { get; private set; }

    public bool isAndroidReviewPromptReadyToShow { get; private set; }
    public bool isWaitingToShowAndroidRatePrompt { get; private set; }

    /// <summary>
    /// Sends the player to rate: the in-app sheet on Google Play (behind a "Hold on!" lock until it has
    /// come and gone), the store's page elsewhere.
    /// </summary>
    public void StartReviewFlow()
    {
        RatingAccepted?.Invoke();
        if (CrossPlatformManager.GetActiveStore() != AppStore.GooglePlay)
        {
            OpenRateLinkURL();
            return;
        }
        ClickLockManager.Instance?.ShowClickLock(HoldOnMessage, true, false, false, false, false);
        if (isAndroidReviewPromptReadyToShow && androidReviewInfo != null)
        {
            StartRoutine(LaunchReviewSheet());
            return;
        }
        isWaitingToShowAndroidRatePrompt = true;
        // Reached without the star screen (the leave-a-rating question): nothing was asked for yet.
        RequestReviewInfo();
    }

    /// <summary>Asks the review client for the next sheet's information, unless it is on its way or here.</summary>
    private void RequestReviewInfo()
    {
        if (reviewInfoRequested || isAndroidReviewPromptReadyToShow) return;
        StartRoutine(RequestReviewInfoRoutine());
    }

    private IEnumerator RequestReviewInfoRoutine()
    {
        reviewInfoRequested = true;
        var request = reviewClient.RequestReviewFlow();
        yield return request;
        reviewInfoRequested = false;
        if (request.Error != ReviewErrorCode.NoError || request.Result == null)
        {
            ReviewFailed(request.Error);
            yield break;
        }
        androidReviewInfo = request.Result;
        if (isWaitingToShowAndroidRatePrompt) yield return StartRoutine(LaunchReviewSheet());
        else isAndroidReviewPromptReadyToShow = true;
    }

    private IEnumerator LaunchReviewSheet()
    {
        isWaitingToShowAndroidRatePrompt = false;
        var launch = reviewClient.LaunchReviewFlow(androidReviewInfo!);
        yield return launch;
        androidReviewInfo = null;
        isAndroidReviewPromptReadyToShow = false;
        if (launch.Error != ReviewErrorCode.NoError)
        {
            Log.Error(launch.Error.ToString());
            OpenRateLinkURL();
        }
        ClickLockManager.Instance?.HideClickLock();
    }

    /// <summary>
    /// No sheet can come. A player waiting for it gets the store's page and the lock closes; one who has
    /// not asked to rate yet is not sent anywhere.
    /// </summary>
    private void ReviewFailed(ReviewErrorCode error)
    {
        Log.Error(error.ToString());
        if (!isWaitingToShowAndroidRatePrompt) return;
        isWaitingToShowAndroidRatePrompt = false;
        OpenRateLinkURL();
        ClickLockManager.Instance?.HideClickLock();
    }
}
