/*
 * Plays real levels headlessly with an autopilot that brings about a chosen failure, then checks
 * the tallies, the time scale and the car's speed. Each row builds its own engine over the shared
 * library, and static state is reset before and after it because it outlives the engine.
 */
using Skarnvale.Game.Level;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Tests;

namespace Skarnvale.Game.Tests.Level;

/// <summary>The real levels played by the failure autopilots: each failure shows its screen, the car comes back and play goes on.</summary>
[Collection("Game statics")]
public class LevelRunTests
{
    private static readonly ContentLibrary Library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());

    [Theory]
    [InlineData("1", LevelAutopilot.Water, 20f, 1, 1, 0)]
    [InlineData("1", LevelAutopilot.Fuel, 8f, 0, 0, 1)]
    [InlineData("level-lab", LevelAutopilot.OffCourse, 20f, 2, 2, 0)]
    public void EachFailureShowsItsScreenThenTheCarComesBackAndDrivesOn(string scene, string pilotName, float seconds, int failures, int respawns, int refuels)
    {
        VehicleStatics.Reset();
        Skarnvale.Game.GameFlow.GameStatics.Reset();
        using var errors = new LoggedLines();
        try
        {
            using var engine = new Engine(Library);
            GameSetup.Configure(engine, new LaunchOptions { Headless = true, Game = new Dictionary<string, string> { ["ads-off"] = "" } });
            engine.InputSource = new AutopilotInput(engine, Autopilots.Create(pilotName)!, null);
            Assert.NotNull(engine.Scenes.Load(scene));
            // Stops once game time reaches the limit. Game time can fall behind the frame count
            // when the time scale drops, so the loop is also capped at three times 60 frames per
            // second: 20 s gives at most 3600 frames.
            for (int i = 0; i < seconds * 60 * 3 && engine.Clock.Time < seconds; i++) engine.Tick(HeadlessHost.FrameTime);

            // Failures and respawns are minimums, so a pilot that fails again in the time left
            // still passes; refuels must match exactly.
            Assert.True(LevelTally.Failures >= failures, $"failures {LevelTally.Failures}");
            Assert.True(LevelTally.Respawns >= respawns, $"respawns {LevelTally.Respawns}");
            Assert.Equal(refuels, LevelTally.Refuels);
            Assert.Equal(1f, engine.Clock.TimeScale);
            var car = engine.FindComponent<CarController>()!;
            Assert.True(car.Body!.Velocity.Length() > 3f, "play goes on after the respawn");
            errors.AssertNone();
        }
        finally
        {
            Skarnvale.Game.GameFlow.GameStatics.Reset();
            VehicleStatics.Reset();
        }
    }
}
