/*
 * Runs real scenes without a window to check the garage that swaps vehicles. Load builds an engine
 * with rendering and game set up, Run ticks it in fixed frames, and the tests steer it through
 * held keys, the garage autopilot or direct placement. They follow the current vehicle through
 * swaps, check the autopilot's report, and check that water and leaving the valley count as
 * failures. Static state such as RunReport.Current and LevelTally.Failures is shared, so failures
 * are compared with a count taken beforehand.
 */
using System.Numerics;
using Skarnvale.Game.Level;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>The garage in the vehicle yard: swapping vehicles by its key, and the "garage" autopilot driving each.</summary>
[Collection("Game statics")]
public sealed class GarageTests
{
    /// <summary>
    /// Loaded once and shared by the engines of all tests in this class.
    /// </summary>
    private static readonly ContentLibrary Library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());

    private sealed class Keys : IInputSource
    {
        public Key? Held;
        public void Poll(InputState state, Clock clock)
        {
            // Writes the state of every key on each poll, so setting Held to null releases
            // whatever was down; no key equals null.
            foreach (var k in Enum.GetValues<Key>()) state.SetKey(k, k == Held);
        }
    }

    /// <summary>
    /// The caller owns the returned engine and must dispose it. The input source is in place before
    /// the scene loads, and a scene that fails to load stops the test here.
    /// </summary>
    private static Engine Load(string scene, IInputSource input)
    {
        var engine = new Engine(Library);
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        engine.InputSource = input;
        Assert.NotNull(engine.Scenes.Load(scene));
        return engine;
    }

    private static void Run(Engine engine, float seconds)
    {
        // The product is cut to whole frames, so 0.1 seconds is 6 ticks and less than a sixtieth
        // is none.
        for (int i = 0; i < (int)(seconds * 60); i++) engine.Tick(HeadlessHost.FrameTime);
    }

    [Fact]
    public void TheGarageKeySwapsToEachVehicleInTurnInPlace()
    {
        var keys = new Keys();
        using var engine = Load("vehicle-lab", keys);
        Run(engine, 1f);
        var garage = engine.FindComponent<VehicleGarage>()!;
        Assert.Equal(3, garage.Vehicles.Count);
        var flying = garage.CurrentVehicle!;
        Assert.NotNull(flying.GetComponent<CarController>());
        Vector3 where = flying.Transform.Position;

        // Held for six frames but must swap once: with three vehicles, a swap on each frame would
        // come round to the flying car again. The release makes the next hold a new press.
        keys.Held = Key.V;
        Run(engine, 0.1f);
        keys.Held = null;
        Run(engine, 0.5f);
        var rover = garage.CurrentVehicle!;
        Assert.NotNull(rover.GetComponent<CarControllerV2>());
        Assert.False(flying.ActiveSelf);
        Assert.True(rover.ActiveSelf);
        Assert.True(Vector3.Distance(where, rover.Transform.Position) < 2f, "it took the flying car's place");
        // The rover puts its own physics step on the shared clock while it is in use; the check
        // after the next swap shows that it does not stay behind.
        Assert.Equal(CarControllerV2.CarFixedStep, engine.Clock.FixedDeltaTime);

        keys.Held = Key.V;
        Run(engine, 0.1f);
        keys.Held = null;
        Run(engine, 0.5f);
        Assert.NotNull(garage.CurrentVehicle!.GetComponent<HeliController>());
        Assert.False(rover.ActiveSelf);
        Assert.NotEqual(CarControllerV2.CarFixedStep, engine.Clock.FixedDeltaTime);
    }

    [Fact]
    public void TheGarageAutopilotDrivesEveryVehicleWithFiniteValues()
    {
        var pilot = Autopilots.Create(VehiclesSetup.Garage)!;
        // The autopilot input needs the engine to exist first, so the scene loads without a source
        // and gets one before the first tick.
        var engine = Load("vehicle-lab", null!);
        using (engine)
        {
            engine.InputSource = new AutopilotInput(engine, pilot, null);
            var report = new RunReport();
            // The current report is static, so it is cleared in the finally block even when an
            // assertion fails; otherwise later tests would write into it.
            RunReport.Current = report;
            try
            {
                // One full turn for each of the three vehicles, plus a second so that the last
                // entry can be completed.
                Run(engine, 3 * GarageAutopilot.SecondsEach + 1f);
                var built = report.Build(engine, 0, 0);
                var entries = built["garage"]!.AsArray();
                Assert.Equal(3, entries.Count);
                Assert.True(built["garageAllFinite"]!.GetValue<bool>());
                foreach (var e in entries) Assert.True(e!["distance"]!.GetValue<double>() > 50, $"{e["vehicle"]} went {e["distance"]} m");
            }
            finally { RunReport.Current = null; }
        }
    }

    /// <summary>The first ground along +x from the start that lies a metre under the water.</summary>
    private static Vector3 DeepWater(Engine engine)
    {
        // Probes every 5 along x with a ray from height 300 down to -300. Triggers are ignored, so
        // the hit is solid ground.
        for (float x = 0; x < 1000; x += 5)
            if (Physics.Raycast(engine, new Vector3(x, 300, 0), -Vector3.UnitY, 600, VehicleLayers.GroundMask, out var hit, TriggerQuery.Ignore)
                && hit.Point.Y < 0.2f)
                return hit.Point;
        throw new InvalidOperationException("no water east of the start");
    }

    private static void Put(SceneObject vehicle, Vector3 at)
    {
        // Sets both the transform and the body, when there is one, so that the two agree on the
        // position. Clearing the velocity keeps earlier motion from carrying the vehicle away.
        vehicle.Transform.Position = at;
        if (vehicle.GetComponent<RigidBody>() is { } body)
        {
            body.Position = at;
            body.Velocity = Vector3.Zero;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void WaterAndLeavingTheValleyEndARunInEveryGarageVehicle(int which)
    {
        using var engine = Load("explore", new Keys());
        Run(engine, 0.5f);
        var garage = engine.FindComponent<VehicleGarage>()!;
        garage.Choose(which);
        var vehicle = garage.CurrentVehicle!;
        Run(engine, 0.2f);
        int failures = LevelTally.Failures;

        // Just above the bed: the ground is below 0.2, so the vehicle starts below 0.5, still
        // under water.
        Put(vehicle, DeepWater(engine) + Vector3.UnitY * 0.3f);
        Run(engine, 0.3f);
        Assert.True(engine.FindComponent<zwaterb>() != null, $"{vehicle.Name} in the water opened no under-water screen");
        // Exactly one more, although the vehicle has been in the water for many frames.
        Assert.Equal(failures + 1, LevelTally.Failures);
        Run(engine, 2.5f);
        Assert.Null(engine.FindComponent<zwaterb>());
        // The respawn must bring back the chosen vehicle, not another one from the garage.
        Assert.Same(vehicle, garage.CurrentVehicle);
        Assert.True(vehicle.ActiveSelf);
        Assert.True(Vector3.Distance(vehicle.Transform.Position, engine.Find("Level/StartPoint/Respawn")!.Transform.Position) < 3f,
            $"{vehicle.Name} came back at {vehicle.Transform.Position}, not at the respawn point");

        Put(vehicle, new Vector3(1300, 80, 0));
        Run(engine, 0.2f);
        Assert.True(engine.Find("Level/LevelUI/Failure")!.ActiveSelf, $"{vehicle.Name} left the valley with no failure");
    }
}
