/*
 * Plays the autopilots through a headless engine and checks where the car ends up. Play builds the
 * engine, installs the pilot as its input source, loads a level and ticks a fixed number of
 * frames, so the tests only judge the final state. The last test skips that setup and uses an
 * empty engine to show what the pilot does when there is no car to drive.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>
/// The "drive" and "fly" autopilots played headless, as the command line runs them: driving on level 1,
/// flying on level 3 (the ring tutorial), whose runway leads straight ahead (level 1's road bends, and a car
/// flown straight on clips its lamp posts with a wing).
/// </summary>
[Collection("Game statics")]
public sealed class AutopilotTests
{
    private static readonly ContentLibrary Library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());

    /// <summary>
    /// The input source is in place before the scene loads, so the pilot steers from the first
    /// tick. Ten seconds make 600 ticks. The engine is returned undisposed, and the caller must
    /// dispose it.
    /// </summary>
    private static (Engine engine, CarController car, CarAutopilot pilot) Play(string autopilot, float seconds, string scene = "1")
    {
        var engine = new Engine(Library);
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        var pilot = (CarAutopilot)Autopilots.Create(autopilot)!;
        engine.InputSource = new AutopilotInput(engine, pilot, null);
        Assert.NotNull(engine.Scenes.Load(scene));
        for (int i = 0; i < (int)(seconds * 60); i++) engine.Tick(HeadlessHost.FrameTime);
        return (engine, engine.FindComponent<CarController>()!, pilot);
    }

    [Fact]
    public void DriveRacesDownTheRunwayOnTheRoad()
    {
        var (engine, car, pilot) = Play(VehiclesSetup.Drive, 10f);
        using (engine)
        {
            Assert.Equal(CarController.RoadName, car.SceneObject.Name);
            Assert.InRange(car.CurrentSpeed, 25f, car.deffaultsp + 0.5f);
            // Over 10 s this range means an average of 15 to 26 units a second.
            Assert.InRange(pilot.Travelled, 150f, 260f);
            Assert.True(car.Transform.Position.Z > 150f, "it went straight ahead, up the runway and over the ramp");
        }
    }

    [Fact]
    public void FlyTakesOffAndClimbsAboveTwentyMetres()
    {
        var (engine, car, _) = Play(VehiclesSetup.Fly, 15f, scene: "3");
        using (engine)
        {
            Assert.Equal(AeroplaneController.FlyingName, car.SceneObject.Name);
            // Infinity would pass the "greater than" checks below, so finiteness is tested on its
            // own.
            Assert.True(MathEx.IsFinite(car.Transform.Position) && MathEx.IsFinite(car.Body!.Velocity));
            var flight = car.GetComponent<AeroplaneController>()!;
            Assert.True(float.IsFinite(flight.Altitude) && flight.Altitude > 20f, $"altitude {flight.Altitude}");
            Assert.True(car.Transform.Position.Y > 22f);
        }
    }

    private sealed class Marker : IAutopilot
    {
        public int Steps;
        public void Step(Engine engine, InputState input) => Steps++;
    }

    [Fact]
    public void DriveWithoutThePlayerCarLeavesTheSceneToTheEarlierDriver()
    {
        var earlier = new Marker();
        var pilot = new CarAutopilot(fly: false, earlier);
        using var engine = new Engine();
        engine.InputSource = new AutopilotInput(engine, pilot, null);
        engine.Tick(HeadlessHost.FrameTime);
        engine.Tick(HeadlessHost.FrameTime);
        // The engine holds no car, so the pilot passes its step on to the earlier driver: two
        // ticks, two steps.
        Assert.Equal(2, earlier.Steps);
    }
}
