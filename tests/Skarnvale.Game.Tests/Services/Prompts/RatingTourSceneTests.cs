/*
 * Loads scene 0 into a headless engine and lets RatingTourAutopilot supply the input, while the
 * test only runs frames until the tour reports that it has finished. The steps the tour recorded,
 * the event log and the final state of the prompt and the lock are checked afterwards.
 */
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Services;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Tests;

namespace Skarnvale.Game.Tests.Services.Prompts;

/// <summary>The real start scene played headless by the rating tour: every screen answered by a finger.</summary>
[Collection("Game statics")]
public class RatingTourSceneTests
{
    [Fact]
    public void TheTourAnswersTheQuestionTheStarsTheSheetAndASkippedLock()
    {
        GameStatics.Reset();
        using var errors = new LoggedLines();
        try
        {
            using var engine = new Engine(ContentLibrary.Load(ContentLibrary.FindDefaultRoot()));
            GameSetup.Configure(engine, new LaunchOptions { Headless = true });
            // The loop below watches Finished itself, so the tour must not ask the engine to quit.
            var tour = new RatingTourAutopilot { QuitWhenDone = false };
            engine.InputSource = new AutopilotInput(engine, tour, null);
            Assert.NotNull(engine.Scenes.Load(0));

            // The review client answers in real time, so the frames are paced a little.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // The deadline keeps a stuck tour from hanging the run; its step list then comes out
            // too short and fails below.
            while (!tour.Finished && DateTime.UtcNow < deadline)
            {
                engine.Tick(HeadlessHost.FrameTime);
                if (engine.Clock.FrameCount % 50 == 0) Thread.Sleep(1);
            }

            // Checked first, so that a failed tour reports its own reason and not just a
            // difference in the steps.
            Assert.Null(tour.Failure);
            Assert.Equal(new[]
            {
                "asked having fun", "star screen", "five stars", "review sheet", "review sent",
                "click lock with skip", "click lock skipped",
            }, tour.Steps);
            Assert.Contains(ServicePlatform.EventLog.Recent(), e => e.Kind == "review" && e.Name == "sheet_sent" && e["stars"] == "5");
            Assert.Equal(RatingPromptStage.Rated, RatingPromptScreens.Instance!.Stage);
            Assert.False(ClickLockManager.Instance!.isVisible);
            errors.AssertNone();
        }
        finally
        {
            StandInTiming.WaitForIdle(TimeSpan.FromSeconds(5));
            GameStatics.Reset();
        }
    }
}
