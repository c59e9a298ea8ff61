/*
 * Plays the real game content without a window, with an autopilot as the input source, from the
 * start screen through level 3 and back to the menu. The autopilot chooses the input for each
 * frame and notes the steps it reaches, and the run report holds the scenes, time scale and banner
 * state at each step. Once the tour has finished, the test compares the step order and then the
 * recorded state. The report and the game state are process-wide, so they are reset around the
 * run.
 */
using System.Text.Json.Nodes;
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Tests;

namespace Skarnvale.Game.Tests.GameFlow;

/// <summary>The real content played headless by the menu tour, step by step.</summary>
[Collection("Game statics")]
public class MenuTourSceneTests
{
    [Fact]
    public void TheTourGoesFromTheStartScreenThroughLevelThreeAndThePromptBackToTheMenu()
    {
        GameStatics.Reset();
        using var errors = new LoggedLines();
        var report = new RunReport();
        RunReport.Current = report;
        try
        {
            using var engine = new Engine(ContentLibrary.Load(ContentLibrary.FindDefaultRoot()));
            GameSetup.Configure(engine, new LaunchOptions { Headless = true, Autopilot = MenuTourAutopilot.Name });
            var tour = (MenuTourAutopilot)Autopilots.Create(MenuTourAutopilot.Name)!;
            engine.InputSource = new AutopilotInput(engine, tour, null);
            Assert.NotNull(engine.Scenes.Load(0));

            // The limit of 5000 frames ends a tour that is stuck; the assertions below then fail
            // instead of the test hanging.
            for (int i = 0; i < 5000 && !tour.Finished; i++) engine.Tick(HeadlessHost.FrameTime);

            Assert.Null(tour.Failure);
            Assert.True(engine.QuitRequested);
            Assert.Equal(new[]
            {
                "start screen", "clicked Play", "menu", "tapped level 3", "level 3 loaded",
                "clicked Play", "playing level 3", "quit prompt open", "quit prompt closed",
                "clicked Pause", "paused", "clicked Levels", "level menu", "clicked Levels", "back to menu",
            }, tour.Steps);

            // Some steps occur more than once, such as "clicked Play", and would be duplicate keys
            // in a dictionary. Grouping by name keeps the last record of each.
            var steps = report.Build(engine, 0, 0)["steps"]!.AsArray().Select(s => s!.AsObject()).GroupBy(s => (string)s["step"]!).ToDictionary(g => g.Key, g => g.Last());
            Assert.Equal(new[] { "start" }, Scenes(steps["start screen"]));
            Assert.Equal(new[] { "menu" }, Scenes(steps["menu"]));
            Assert.Equal(new[] { "Loading", "3" }, Scenes(steps["level 3 loaded"]));
            Assert.Equal(new[] { 0f, 3f, 0f }, steps["level 3 loaded"]["marker"]!.AsArray().Select(v => v!.GetValue<float>()));
            Assert.True((bool)steps["level 3 loaded"]["loadingRootGone"]!);
            // The quit prompt slows the clock to 0.0001, while the pause below stops it at exactly
            // 0.
            Assert.Equal(0.0001f, steps["quit prompt open"]["timeScale"]!.GetValue<float>());
            Assert.Equal(1f, steps["quit prompt closed"]["timeScale"]!.GetValue<float>());
            Assert.Equal(0f, steps["paused"]["timeScale"]!.GetValue<float>());
            Assert.Equal(new[] { "Loading", "menu" }, Scenes(steps["back to menu"]));
            // The banner hides while the level is played and is back on the menu.
            Assert.False((bool)steps["playing level 3"]["bannerVisible"]!);
            Assert.True((bool)steps["back to menu"]["bannerVisible"]!);
            // The logger was opened before the engine was built, so errors from loading the
            // content count as well.
            errors.AssertNone();
        }
        finally
        {
            // This runs after a failed assertion too, so later tests don't find this run's report
            // or game state.
            RunReport.Current = null;
            GameStatics.Reset();
        }
    }

    private static string[] Scenes(JsonObject step) => step["scenes"]!.AsArray().Select(s => (string)s!).ToArray();
}
