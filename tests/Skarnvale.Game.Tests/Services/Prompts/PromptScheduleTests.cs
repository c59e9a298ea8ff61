/*
 * Plays the asking schedule through RatingPromptScreens.Consider, which takes a level number and
 * returns whether a question was shown. A new PromptFixture stands for a new run of the game, and
 * fixtures given the same data directory share the stored stage, so a test can follow a player
 * over several runs. Answers go through the screens and the rating manager as the buttons would
 * send them. The last test leaves Consider alone and lets a RatingPromptTrigger ask by itself.
 */
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Services;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.Services.Prompts;

/// <summary>When the rating prompt asks: after the third, eighth and last level first finished, once per run, never after a rating.</summary>
[Collection("Game statics")]
public sealed class PromptScheduleTests
{
    /// <summary>
    /// Reads the screen's own active flag, not that of its parents. A name missing from the
    /// template throws instead of returning false.
    /// </summary>
    private static bool Shown(PromptFixture fx, string screen) => fx.Prompt.Transform.Find(screen)!.SceneObject.ActiveSelf;

    [Fact]
    public void TheFirstAskComesAfterTheThirdLevelAndYesLeadsToTheStars()
    {
        using var fx = new PromptFixture();
        // A refused level does not use up the run's one ask, as the next line shows.
        Assert.False(fx.Screens.Consider(2));
        Assert.True(fx.Screens.Consider(3));
        Assert.True(Shown(fx, "HavingFun"));
        Assert.True(fx.Manager.hasRatePromptTriggeredThisSession);
        Assert.Equal(RatingPromptStage.FirstAsked, fx.Screens.Stage);

        fx.Screens.FunYes();
        Assert.False(Shown(fx, "HavingFun"));
        Assert.True(fx.Manager.isVisible);
        Assert.False(fx.Manager.activeRatingIsRepeat);
        // One ask per run.
        fx.Manager.HideScreen();
        // Level 20 is high enough for the last question in a later run, so only the ask already
        // made in this run can refuse it.
        Assert.False(fx.Screens.Consider(20));
    }

    [Fact]
    public void LaterRunsAskTheRepeatAndThenLeaveARatingWhileThePlayerHasNotRated()
    {
        // Carries the stage from run to run. Each fixture is disposed before the next one opens
        // the same directory.
        string dir = Directory.CreateTempSubdirectory("skarnvale-prompt-").FullName;
        try
        {
            using (var first = new PromptFixture(dataDir: dir))
            {
                first.Screens.Consider(3);
                first.Screens.FunNo();
                Assert.Equal(RatingPromptScreens.NotFunToast, first.Helper.CurrentToast);
                Assert.False(first.Manager.isVisible);
            }
            using (var second = new PromptFixture(dataDir: dir))
            {
                // The first question was answered in the run before, so 3 no longer counts and 8
                // is the next level that asks.
                Assert.False(second.Screens.Consider(7));
                Assert.True(second.Screens.Consider(8));
                second.Screens.FunYes();
                Assert.True(second.Manager.activeRatingIsRepeat);
                // Two stars is a low rating and leaves the asking open for the third run; five
                // stars in the test below ends it.
                second.Manager.SetStarLevel(2);
                second.Manager.SubmitRating();
                second.Tick(2);
                Assert.Equal(["is_fun=repeated_yes", "rating_submit=repeat_2_stars"], PromptFixture.RatingEvents());
            }
            using (var third = new PromptFixture(dataDir: dir))
            {
                Assert.False(third.Screens.Consider(19));
                Assert.True(third.Screens.Consider(20));
                Assert.True(Shown(third, "LeaveRating"));
                third.Screens.LeaveRatingYes();
                Assert.Equal(RatingPromptStage.Rated, third.Screens.Stage);
            }
            // Declared inside the try block, so it is disposed before the finally block deletes
            // its directory.
            using var fourth = new PromptFixture(dataDir: dir);
            Assert.False(fourth.Screens.Consider(20));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void AgreeingToRateOnTheFirstShowingEndsTheAsking()
    {
        string dir = Directory.CreateTempSubdirectory("skarnvale-prompt-").FullName;
        try
        {
            using (var first = new PromptFixture(dataDir: dir))
            {
                first.Screens.Consider(3);
                first.Screens.FunYes();
                first.Manager.SetStarLevel(5);
                first.Manager.SubmitRating();
                Assert.Equal(RatingPromptStage.Rated, first.Screens.Stage);
            }
            using var second = new PromptFixture(dataDir: dir);
            Assert.False(second.Screens.Consider(20));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void TheLevelCompleteScreenAsksAMomentAfterItAppearsFromTheStoredProgress()
    {
        using var fx = new PromptFixture();
        var manager = new SceneObject("GameManager").AddComponent<tik>();
        fx.Engine.Add(manager.SceneObject);
        // The trigger takes its level from this setting; 4 is past the third level, so the first
        // question is due.
        fx.Engine.Services.Settings.SetInt("los", 4);
        var complete = new SceneObject("LevelComplete");
        // Kept inactive while it is built and for one frame after, so the trigger's delay starts
        // only when the screen is switched on below.
        complete.SetActive(false);
        complete.AddComponent<RatingPromptTrigger>();
        fx.Engine.Add(complete);
        fx.Tick();

        complete.SetActive(true);
        fx.Tick(30);
        Assert.False(Shown(fx, "HavingFun"));
        // The question comes after frame 30 and no later than frame 90 from the screen's
        // appearance.
        fx.Tick(60);
        Assert.True(Shown(fx, "HavingFun"));
    }
}
