using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Level.Course;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.Course;

/// <summary>
/// A steady frame of play allocates nothing on the main thread. The course autopilot drives level 1
/// (roads, checkpoints), flies level 3 (rings) and runs level 15 (a portal, barriers and traffic: a car
/// inside triggers), recording its run report as a --report run does; after a warm-up every frame up
/// to the finish must leave the thread's allocation counter where it was. The counter is the thread's
/// own, so no background thread counts. Checkpoints passed count as steady play. Left out: the
/// finishing frame (results, best time, ghost file: once a level, like a failure screen), the first
/// flight's note in the settings (a player who has flown is played), and what Jitter's step allocates
/// (<see cref="PhysicsWorld.JitterAllocatedBytes"/>) when its contact and island pools grow as bodies
/// first meet. That step also runs our narrow-phase callbacks, so it may allocate on a few frames only:
/// one in a hundred at most, which an allocation every step would far exceed. Also left out: the frame
/// the wings' colliders switch on or off and the one after, when the physics makes or drops their
/// shapes (an unfolding, once a take-off; level 15's first comes within the measured frames).
/// </summary>
[Collection("Game statics")]
public sealed class SteadyFrameAllocationTests : IDisposable
{
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 3000;
    private const int FewestMeasured = 2000;

    private static readonly ContentLibrary Library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());

    private readonly string dataFolder = Directory.CreateTempSubdirectory("steady").FullName;

    public SteadyFrameAllocationTests() => GameStatics.Reset();

    public void Dispose()
    {
        RunReport.Current = null;
        GameStatics.Reset();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("3")]
    [InlineData("15")]
    public void ACourseRunAllocatesNothingPerFrame(string level)
    {
        var settings = new MemorySettings();
        settings.SetInt(CarDashboard.FlownKey, 1);
        using var engine = new Engine(Library, new EngineServices { Settings = settings, PersistentDataPath = dataFolder });
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true, Game = new Dictionary<string, string> { ["ads-off"] = "" } });
        engine.InputSource = new AutopilotInput(engine, Autopilots.Create(CourseAutopilot.Name)!, null);
        RunReport.Current = new RunReport();
        Assert.NotNull(engine.Scenes.Load(level));
        engine.Tick(HeadlessHost.FrameTime);
        var run = engine.FindComponent<CourseRun>()!;
        var physics = PhysicsWorld.Of(engine);
        for (int frame = 0; frame < WarmUpFrames; frame++) engine.Tick(HeadlessHost.FrameTime);

        var wing = run.Car!.SceneObject.GetComponentInChildren<WingCollision>()!.SceneObject.GetComponentInChildren<Collider>(includeInactive: true)!;
        var allocating = new List<string>();
        int measured = 0, jitterFrames = 0, sinceWingSwitch = int.MaxValue;
        for (; measured < MeasuredFrames && !run.Finished; measured++)
        {
            bool wingOn = wing.Enabled;
            long jitterBefore = physics.JitterAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Tick(HeadlessHost.FrameTime);
            long jitter = physics.JitterAllocatedBytes - jitterBefore;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - jitter;
            if (run.Finished) break;
            sinceWingSwitch = wing.Enabled != wingOn ? 0 : sinceWingSwitch == int.MaxValue ? sinceWingSwitch : sinceWingSwitch + 1;
            if (bytes != 0 && sinceWingSwitch > 1) allocating.Add($"frame {WarmUpFrames + measured}: {bytes} B");
            if (jitter != 0) jitterFrames++;
        }

        Assert.True(measured >= FewestMeasured, $"level {level}: only {measured} frames before the finish");
        Assert.True(allocating.Count == 0, $"level {level}: {allocating.Count} of {measured} frames allocated ({string.Join(", ", allocating.Take(10))})");
        Assert.True(jitterFrames <= measured / 100, $"level {level}: the physics step allocated in {jitterFrames} of {measured} frames");
        Assert.True(run.Reached > 0, $"level {level}: no checkpoint passed while measuring");
    }
}
