/*
 * Plays two whole levels without a window and checks that the course autopilot finishes each in
 * the expected vehicle, within the bronze time and without logging errors. The engine is
 * configured and given its input source before the level loads; then the test ticks it until
 * CourseRun reports the finish or the time allowed runs out. Settings stay in memory and saved
 * data goes to a temporary folder, so a run leaves nothing behind for the next.
 */
using Skarnvale.Game.Level.Course;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>The levels built around the second car (9) and the hover vehicle (16), played by the course autopilot.</summary>
[Collection("Game statics")]
public sealed class VehicleLevelTests : IDisposable
{
    private static readonly ContentLibrary Library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());
    /// <summary>
    /// Xunit creates an instance per test case, so each level gets its own folder, which Dispose
    /// deletes with its contents.
    /// </summary>
    private readonly string dataFolder = Directory.CreateTempSubdirectory("vehicle-levels").FullName;

    public void Dispose() => Directory.Delete(dataFolder, recursive: true);

    [Theory]
    [InlineData("9", typeof(CarControllerV2), 150f)]
    [InlineData("16", typeof(HeliController), 110f)]
    public void TheCourseAutopilotFinishesTheLevelInItsVehicle(string level, Type vehicle, float seconds)
    {
        VehicleStatics.Reset();
        Skarnvale.Game.GameFlow.GameStatics.Reset();
        using var engine = new Engine(Library, new EngineServices { Settings = new MemorySettings(), PersistentDataPath = dataFolder });
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true, Game = new Dictionary<string, string> { ["ads-off"] = "" } });
        engine.InputSource = new AutopilotInput(engine, Autopilots.Create(CourseAutopilot.Name)!, null);
        Assert.NotNull(engine.Scenes.Load(level));
        var run = engine.FindComponent<CourseRun>()!;
        // Counted after loading, so the comparison at the end covers only errors logged during the
        // drive.
        int errors = Runtime.Logging.Log.ErrorCount;
        // The limit is game time: 150 s allows 9000 frames.
        for (int i = 0; i < seconds * 60 && !run.Finished; i++) engine.Tick(HeadlessHost.FrameTime);
        Assert.True(run.Finished, $"reached {run.Reached} of {run.Checkpoints.Count} in {run.Elapsed:0.0} s");
        var car = run.Car!;
        // Compares the exact type, so a class derived from the expected vehicle would not pass.
        Assert.Contains(car.SceneObject.Components, c => c.GetType() == vehicle);
        Assert.True(MathEx.IsFinite(car.Position));
        Assert.True(run.Elapsed < run.Par.Bronze, $"{run.Elapsed:0.0} s");
        Assert.Equal(errors, Runtime.Logging.Log.ErrorCount);
        VehicleStatics.Reset();
        Skarnvale.Game.GameFlow.GameStatics.Reset();
    }
}
