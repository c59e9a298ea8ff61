/*
 * Follows a high rating from the star screen to where the player ends up, with the desktop review
 * client playing the store. On Google Play the star screen asks for the review information early.
 * Submitting then opens the sheet at once if the information is there, or shows the click lock and
 * waits for it. A failed request or launch leads to the store page instead, and the lock has to be
 * closed on every one of these paths. The tests choose the path through the client's Failure and
 * by when they run frames. ScriptedTouches supplies fingers for the test that presses the sheet
 * itself.
 */
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Review;
using Skarnvale.Game.Services;

namespace Skarnvale.Game.Tests.Services.Prompts;

/// <summary>Sending a player to rate: the store's review sheet on Google Play behind "Hold on!", the store page elsewhere.</summary>
[Collection("Game statics")]
public sealed class ReviewFlowTests
{
    /// <summary>
    /// Runs no frames, so the caller decides whether the review information can arrive before or
    /// after the submit.
    /// </summary>
    private static void RateFiveStars(PromptFixture fx)
    {
        fx.Manager.ShowRateScreen();
        fx.Manager.SetStarLevel(5);
        fx.Manager.SubmitRating();
    }

    [Fact]
    public void OnGooglePlayTheSheetOpensAtOnceWhenItsInformationCameWhileThePlayerChoseStars()
    {
        using var fx = new PromptFixture();
        fx.Manager.ShowRateScreen();
        fx.UntilReviewInfoSettles();
        // Makes sure the information came before the submit; otherwise this would test the waiting
        // path.
        Assert.True(fx.Manager.isAndroidReviewPromptReadyToShow);

        fx.Manager.SetStarLevel(5);
        fx.Manager.SubmitRating();
        fx.Tick();
        Assert.NotNull(fx.Review.Sheet);
        Assert.True(fx.ClickLock.isVisible);
        Assert.Equal(RatingPopupManager.HoldOnMessage, fx.ClickLock.centerText!.text);

        fx.Review.CloseSheet(5);
        fx.Tick(2);
        Assert.False(fx.ClickLock.isVisible);
        // The information serves for one sheet only and is dropped once the sheet has closed.
        Assert.Null(fx.Manager.androidReviewInfo);
        Assert.False(fx.Manager.isAndroidReviewPromptReadyToShow);
        Assert.Empty(fx.Opened);
        Assert.Contains(ServicesFixture.Sent("review"), e => e.Name == "sheet_sent" && e["stars"] == "5");
    }

    [Fact]
    public void OnGooglePlayBeforeTheInformationArrivesHoldOnShowsAndTheSheetFollowsItsArrival()
    {
        using var fx = new PromptFixture();
        ((DesktopReviewClient)ServicePlatform.Review).Failure = StandInFailure.Slow;
        // The star screen starts the request, so the slow answer has to be set before this call.
        RateFiveStars(fx);
        fx.Tick();
        Assert.True(fx.Manager.isWaitingToShowAndroidRatePrompt);
        Assert.True(fx.ClickLock.isVisible);
        Assert.Null(fx.Review.Sheet);

        fx.TickUntil(() => fx.Review.Sheet != null, "the sheet");
        // The waiting flag ends when the sheet opens, but the lock stays until the sheet is
        // closed.
        Assert.False(fx.Manager.isWaitingToShowAndroidRatePrompt);
        Assert.True(fx.ClickLock.isVisible);

        // Closing without a star still counts as finished: the store page does not open as a
        // substitute.
        fx.Review.CloseSheet(0);
        fx.Tick(2);
        Assert.False(fx.ClickLock.isVisible);
        Assert.Empty(fx.Opened);
    }

    [Theory]
    [InlineData(StandInFailure.Absent, "PlayStoreNotFound")]
    [InlineData(StandInFailure.Error, "ErrorRequestingFlow")]
    public void AFailedInformationRequestSendsAWaitingPlayerToTheStorePageAndClosesTheLock(StandInFailure failure, string code)
    {
        using var fx = new PromptFixture();
        fx.Review.Failure = failure;
        fx.Manager.ShowRateScreen();
        fx.UntilReviewInfoSettles();
        // Nobody asked to rate yet: the error is logged, nothing opens.
        Assert.Contains(code, fx.Services.Errors());
        Assert.Empty(fx.Opened);

        fx.Manager.SetStarLevel(4);
        // The first request has already failed, so submitting asks again and the lock covers the
        // wait. The failure is still set, so this request fails too, and only now does the store
        // page open.
        fx.Manager.SubmitRating();
        fx.Tick();
        Assert.True(fx.ClickLock.isVisible);
        fx.UntilReviewInfoSettles();
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.tarvex.Skarnvale"], fx.Opened);
        Assert.False(fx.ClickLock.isVisible);
        Assert.Null(fx.Review.Sheet);
    }

    [Fact]
    public void AFailedLaunchOpensTheStorePageAndClosesTheLock()
    {
        using var fx = new PromptFixture();
        fx.Review.Failure = StandInFailure.Cancelled;
        fx.Manager.ShowRateScreen();
        fx.UntilReviewInfoSettles();
        fx.Manager.SetStarLevel(5);
        fx.Manager.SubmitRating();
        fx.UntilReviewInfoSettles();
        // Here the information request succeeds and it is the launch that fails, which this code
        // tells apart from ErrorRequestingFlow.
        Assert.Contains("ErrorLaunchingFlow", fx.Services.Errors());
        Assert.Single(fx.Opened);
        Assert.False(fx.ClickLock.isVisible);
        Assert.Null(fx.Manager.androidReviewInfo);
    }

    [Fact]
    public void TheLeaveARatingAnswerAsksForTheInformationItselfWhenTheStarScreenDidNot()
    {
        using var fx = new PromptFixture();
        // No star screen was opened, so no request is under way and this answer has to start one
        // before the sheet can appear.
        fx.Manager.LeaveRatingYesClick();
        fx.TickUntil(() => fx.Review.Sheet != null, "the sheet");
        Assert.Contains("leave_rating=yes", PromptFixture.RatingEvents());
        fx.Review.CloseSheet(4);
        fx.Tick(2);
        Assert.False(fx.ClickLock.isVisible);
    }

    [Fact]
    public void TheSheetOnScreenTakesAStarAndSubmitFromAFinger()
    {
        using var fx = new PromptFixture();
        var touches = new ScriptedTouches();
        fx.Engine.InputSource = touches;
        RateFiveStars(fx);
        fx.TickUntil(() => fx.Review.Sheet != null, "the sheet");
        // The point lies on the fifth star of the drawn sheet, and the one further down on its
        // submit button. Moving the sheet's layout means changing both.
        touches.Tap(800, 555);
        // A tap takes two frames, one for each phase; the third lets its effect show.
        fx.Tick(3);
        Assert.Equal(5, fx.Review.Sheet?.Stars);
        // Up, the sheet has the player's input, as the store's own sheet over the game would.
        Assert.True(fx.Engine.Input.HeldBySheet);
        touches.Tap(890, 667);
        fx.Tick(3);
        Assert.Null(fx.Review.Sheet);
        Assert.False(fx.Engine.Input.HeldBySheet);
        Assert.Contains(ServicesFixture.Sent("review"), e => e.Name == "sheet_sent" && e["stars"] == "5");
    }

    [Fact]
    public void TheBackKeyOverTheSheetDismissesItAndOpensNoQuitPrompt()
    {
        using var fx = new PromptFixture();
        var keys = new Tests.GameFlow.ScriptedKeys();
        fx.Engine.InputSource = keys;
        var managerObject = new Runtime.Objects.SceneObject("GameManager");
        var manager = managerObject.AddComponent<Game.GameFlow.tik>();
        // Gives the manager a quit prompt it could open, so that finding none below means the
        // sheet took the key.
        manager.preCloseScreen = fx.Engine.Content.GetTemplate("QuitPrompt");
        fx.Engine.Add(managerObject);
        RateFiveStars(fx);
        fx.TickUntil(() => fx.Review.Sheet != null, "the sheet");

        keys.Held.Add(Runtime.Input.Key.Escape);
        // The key is down for one frame only and then released, as a single press.
        fx.Tick();
        keys.Held.Remove(Runtime.Input.Key.Escape);
        fx.Tick(2);

        Assert.Null(fx.Review.Sheet);
        Assert.Contains(ServicesFixture.Sent("review"), e => e.Name == "sheet_dismissed");
        Assert.Null(Game.GameFlow.preCloseWindow.Instance);
        // Nothing has paused the game either.
        Assert.Equal(1f, fx.Engine.Clock.TimeScale);
    }

    [Fact]
    public void OnAmazonTheStoreLinkOpensAtOnceWithNoLock()
    {
        using var fx = new PromptFixture("amazon");
        RateFiveStars(fx);
        // Checked with no frame run since the submit, so the link has to open within the call
        // itself.
        Assert.Equal(["amzn://apps/android?p=com.tarvex.Skarnvale"], fx.Opened);
        Assert.Equal(0, fx.ClickLock.activeClickLockCount);
        // Gives a request started by mistake time to answer before its absence is checked.
        fx.UntilReviewInfoSettles();
        Assert.Null(fx.Review.Sheet);
        Assert.False(fx.Manager.isAndroidReviewPromptReadyToShow);
    }
}

/// <summary>Fingers the test puts on the screen, one phase per frame, in reference pixels measured from the top as the immediate-mode drawing is.</summary>
public sealed class ScriptedTouches : Runtime.Input.IInputSource
{
    public readonly Queue<(System.Numerics.Vector2 at, Runtime.Input.TouchPhase phase)> Next = new();

    public void Poll(Runtime.Input.InputState state, Runtime.Frame.Clock clock)
    {
        // With nothing queued, no touch is added and the frame has no finger on the screen.
        if (Next.Count == 0) return;
        var (at, phase) = Next.Dequeue();
        // Tests give y from the top but touches count from the bottom, so y is turned over before
        // scaling to the window: 555 becomes Height - 555.
        var fromBottom = new System.Numerics.Vector2(at.X, Runtime.Interface.ReferenceScreen.Height - at.Y);
        state.AddTouch(new Runtime.Input.Touch(0, Runtime.Interface.ReferenceScreen.ToWindow(fromBottom, state.ScreenSize), System.Numerics.Vector2.Zero, phase));
    }

    /// <summary>
    /// Only queues the two phases; the caller has to run at least two frames for the tap to be
    /// complete.
    /// </summary>
    public void Tap(float x, float y)
    {
        Next.Enqueue((new(x, y), Runtime.Input.TouchPhase.Began));
        Next.Enqueue((new(x, y), Runtime.Input.TouchPhase.Ended));
    }
}
