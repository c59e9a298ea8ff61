/*
 * Plays a short straight course in a headless engine and checks what the run counts, stores and
 * shows. Most tests go through Start, which registers the YAML course under a level name and loads
 * it, and then tick the engine until CourseRun reports a finish or a frame limit runs out.
 * Settings and data folder belong to the test instance rather than to an engine, so a second
 * engine in the same test finds the first one's best time, splits and ghost. The restart test
 * builds its own engine and plays the library's level 1 with scripted keys.
 */
using System.Numerics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Level.Course;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.Course;

/// <summary>A small course played headless with the real car: gates in order, the finish, the results it stores, the restart key.</summary>
[Collection("Game statics")]
public sealed class CourseSceneTests : IDisposable
{
    /// <summary>A straight road with three arches and a finish on flat ground, with a game manager for the progress counter.</summary>
    private const string TestCourse = """
        objects:
          - name: GameManager
            components:
              - type: tik
          - name: Ground
            layer: Ground
            components:
              - { type: MeshRenderer, shape: Terrain, size: [800, 10, 800], segments: 16, terrain: { seed: 3, flatRadius: 390, flatHeight: 0 } }
              - { type: MeshCollider, Shape: Renderer }
          - template: PlayerCar
            position: [0, 0.3, 0]
          - { name: LevelComplete, active: false, template: LevelComplete }
          - name: Course
            components:
              - { type: CourseRun, par: 20, hud: CourseHud, ghostCar: GhostCar, playGroup: "" }
            children:
              - name: Road
                components:
                  - { type: Road, points: [[0, 0, -10], [0, 0, 250]] }
              - { template: CheckpointArch, position: [0, 0, 60] }
              - { template: CheckpointArch, position: [0, 0, 120] }
              - { template: CheckpointArch, position: [0, 0, 180] }
              - { template: FinishArch, position: [0, 0, 230] }
        """;

    private readonly string dataFolder = Directory.CreateTempSubdirectory("course").FullName;
    /// <summary>
    /// xUnit makes a new instance for each test, so results stored here carry from engine to engine
    /// within a test but not between tests.
    /// </summary>
    private readonly MemorySettings settings = new();

    public CourseSceneTests() => GameStatics.Reset();

    /// <summary>
    /// Each engine is a using local of its test, so it is disposed before this runs and deletes the
    /// folder it wrote to.
    /// </summary>
    public void Dispose()
    {
        GameStatics.Reset();
        Directory.Delete(dataFolder, recursive: true);
    }

    /// <summary>
    /// The scene is added under the level's name, so Load(level) plays the test course and results
    /// are stored under that name. No tick has run on return, and the caller must dispose the
    /// engine.
    /// </summary>
    private Engine Start(string level = "5")
    {
        var library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());
        library.AddScene(level, TestCourse);
        var engine = new Engine(library, new EngineServices { Settings = settings, PersistentDataPath = dataFolder });
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        Assert.NotNull(engine.Scenes.Load(level));
        return engine;
    }

    /// <summary>
    /// Hands the controls to the autopilot and ticks at 60 frames to the second, so 40 seconds
    /// allow 2400 ticks. Running out of time does not throw; a caller that needs a finish has to
    /// check Finished.
    /// </summary>
    private static CourseRun Drive(Engine engine, float maxSeconds)
    {
        var pilot = new CourseAutopilot();
        engine.InputSource = new AutopilotInput(engine, pilot, null);
        var run = engine.FindComponent<CourseRun>()!;
        for (int i = 0; i < maxSeconds * 60 && !run.Finished; i++) engine.Tick(HeadlessHost.FrameTime);
        return run;
    }

    [Fact]
    public void DrivingThroughTheGatesFinishesAndStoresProgressBestTimeAndGhost()
    {
        using var engine = Start();
        var run = Drive(engine, 40f);
        Assert.True(run.Finished, $"reached {run.Reached} of {run.Checkpoints.Count} in {run.Elapsed:0.0} s");
        Assert.Equal(3, run.Reached);
        // The upper bound is the course's par of 20 s, which is also the limit for the gold medal
        // expected below.
        Assert.InRange(run.Elapsed, 5f, 20f);
        Assert.Equal(ResultText.Time(run.Elapsed), engine.FindComponent<CourseHud>()!.timer!.text);
        var result = run.Result!.Value;
        Assert.True(result.FirstFinish);
        Assert.Equal(Medal.Gold, result.Medal);
        // Compared without a tolerance, so the stored time has to read back as exactly the same
        // float.
        Assert.Equal(run.Elapsed, new LevelResults(settings).BestTime("5"));
        Assert.Equal(3, new LevelResults(settings).BestSplits("5").Length);
        // A first finish of level 5 moves progress on to 6, in the static counter as well as in
        // the stored settings.
        Assert.Equal(6, tik.los);
        Assert.Equal(6, settings.GetInt(LevelResults.ProgressKey));
        // The scene declares this object inactive, so finding it active shows that the finish
        // switched it on.
        Assert.True(engine.Find("LevelComplete")!.ActiveInHierarchy);
        Assert.StartsWith("Time ", engine.Find("LevelComplete/Panel/Results/Time")!.GetComponent<Runtime.Interface.UiText>()!.text);
        Assert.NotNull(GhostFile.Load(dataFolder, "5"));
    }

    [Fact]
    public void AGatePassedOutOfOrderIsNotCounted()
    {
        using var engine = Start();
        var run = engine.FindComponent<CourseRun>()!;
        engine.Tick(HeadlessHost.FrameTime);
        var car = run.Car!;
        // Put the car between the first and second arches and drive it through the second: nothing counts.
        car.Position = new Vector3(0, 0.6f, 100f);
        // This tick comes after a jump from the start to z 100, over the first arch at 60; the
        // zero count below covers that jump too.
        engine.Tick(HeadlessHost.FrameTime);
        for (int i = 0; i < 120; i++)
        {
            // Set again before every tick so that nothing slows the car: 20 m/s for 120 ticks is
            // about 40 m, from z 100 past the arch at 120 and short of the one at 180.
            car.Velocity = new Vector3(0, 0, 20f);
            engine.Tick(HeadlessHost.FrameTime);
        }
        // Without proof that the car got past the second arch, a count of zero would mean nothing.
        Assert.True(car.Position.Z > 125f);
        Assert.Equal(0, run.Reached);
        Assert.Same(run.Checkpoints[0], run.NextGate);
    }

    [Fact]
    public void ARunAfterABestOneShowsItsGhostAndSplits()
    {
        // The first engine is disposed at the end of this statement; its results reach the second
        // through the shared settings and data folder.
        using (var first = Start()) Drive(first, 40f);
        using var engine = Start();
        var run = engine.FindComponent<CourseRun>()!;
        engine.Tick(HeadlessHost.FrameTime);
        Assert.NotNull(run.BestGhost);
        var ghost = engine.FindComponent<GhostCar>();
        Assert.NotNull(ghost);
        var hud = engine.FindComponent<CourseHud>()!;
        string? split = null;
        var pilot = new CourseAutopilot();
        engine.InputSource = new AutopilotInput(engine, pilot, null);
        for (int i = 0; i < 40 * 60 && !run.Finished; i++)
        {
            engine.Tick(HeadlessHost.FrameTime);
            // Keeps the first split the display shows, even if it is cleared or replaced later in
            // the run.
            split ??= hud.ShownSplit;
        }
        Assert.NotNull(split);
        // The sign is required and there is exactly one decimal, as in "+0.3" or "-1.2".
        Assert.Matches(@"^[+-]\d+\.\d$", split);
        Assert.False(run.Result!.Value.FirstFinish);
    }

    [Fact]
    public void TheCompleteScreenLooksBackAtTheFinishWhereTheGhostIsAboveTheResultsPanel()
    {
        using (var first = Start()) Drive(first, 40f);
        using var engine = Start();
        var run = Drive(engine, 40f);
        Assert.True(run.Finished);
        // About a second of play after the finish, before the view is measured.
        for (int i = 0; i < 60; i++) engine.Tick(HeadlessHost.FrameTime);

        var camera = engine.FindWithTag("MainCamera")!;
        var ghost = engine.FindComponent<GhostCar>()!.Transform.Position;
        // The ghost's place in the camera's own axes: x to the side, y up, z forward. Dividing by
        // z then gives its place in the frame.
        var seen = Vector3.Transform(ghost - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        // Half the field of view in radians is degrees times pi / 360, and its tangent is half the
        // frame's height at depth 1. For 60 degrees that is tan 30, about 0.577.
        float halfView = MathF.Tan(camera.GetComponent<Runtime.Rendering.Camera>()!.fieldOfView * MathF.PI / 360f);
        Assert.True(seen.Z > 0, "the ghost is in front of the camera");
        // Above the middle of the frame (the panel sits at the bottom) and inside it.
        Assert.InRange(seen.Y / seen.Z, 0.15f * halfView, halfView);
        // The width limit is the half height times a 16:9 frame's aspect; sign is dropped because
        // either side will do.
        Assert.InRange(MathF.Abs(seen.X / seen.Z), 0f, halfView * 16f / 9f);
        Assert.False(engine.FindComponent<Skarnvale.Game.Vehicles.CarCam>()!.Enabled);
    }

    [Fact]
    public void TheRestartKeyReloadsTheLevelStraightIntoPlay()
    {
        // Start is not used here: the test needs a level with a play button and a menu, which the
        // small course lacks.
        var library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());
        using var engine = new Engine(library, new EngineServices { Settings = settings, PersistentDataPath = dataFolder });
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        var keys = new Skarnvale.Game.Tests.GameFlow.ScriptedKeys();
        engine.InputSource = keys;
        engine.Scenes.Load("1");
        engine.Tick(HeadlessHost.FrameTime);
        engine.Find(Skarnvale.Game.Vehicles.CarAutopilot.PlayButton)!.Invoke("UICONTROL.click");
        keys.Held.Add(Key.W);
        for (int i = 0; i < 120; i++) engine.Tick(HeadlessHost.FrameTime);
        var before = engine.FindComponent<CourseRun>()!;
        // More than a second must have passed, so that the 0.5 s limit after the restart can tell
        // a new clock from the old one.
        Assert.True(before.Running && before.Elapsed > 1f);

        keys.Held.Clear();
        // Held for a single tick and then released, so the restart is asked for once and the new
        // run starts with no key down.
        keys.Held.Add(Key.Backspace);
        engine.Tick(HeadlessHost.FrameTime);
        keys.Held.Clear();
        // Ten ticks are about 0.17 s, time for the reload while staying well inside the 0.5 s
        // limit.
        for (int i = 0; i < 10; i++) engine.Tick(HeadlessHost.FrameTime);
        var after = engine.FindComponent<CourseRun>()!;
        Assert.NotSame(before, after);
        Assert.True(before.IsDestroyed);
        Assert.True(after.Running, "play starts without the level's menu");
        Assert.InRange(after.Elapsed, 0f, 0.5f);
        // A menu that cannot be found counts as not shown.
        Assert.False(engine.Find("Level/LevelUI/Menu")?.ActiveInHierarchy ?? false);
    }
}
