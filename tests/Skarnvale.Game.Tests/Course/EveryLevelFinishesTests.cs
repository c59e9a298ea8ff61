using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Level.Course;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Storage;
using Skarnvale.Runtime.Tests;

namespace Skarnvale.Game.Tests.Course;

/// <summary>
/// Every numbered level of the build list is played headless by the course autopilot, from the level's
/// own data, to its finish with no error line: a change to the car's handling or to a level that makes a
/// course impossible shows here rather than in a player's hands.
/// </summary>
[Collection("Game statics")]
public sealed class EveryLevelFinishesTests : IDisposable
{
    private const float MostSeconds = 240f;

    private static readonly ContentLibrary Library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());

    private readonly string dataFolder = Directory.CreateTempSubdirectory("levels").FullName;

    public EveryLevelFinishesTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        Directory.Delete(dataFolder, recursive: true);
    }

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var name in Library.BuildList)
            if (int.TryParse(name, out _)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheCourseAutopilotReachesTheFinish(string level)
    {
        using var engine = new Engine(Library, new EngineServices { Settings = new MemorySettings(), PersistentDataPath = dataFolder });
        // Only this engine's own lines: other tests' engines log from their own threads at the same time.
        using var errors = new LoggedLines(matching: _ => engine.IsMainThread);
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true, Game = new Dictionary<string, string> { ["ads-off"] = "" } });
        engine.InputSource = new AutopilotInput(engine, Autopilots.Create(CourseAutopilot.Name)!, null);
        Assert.NotNull(engine.Scenes.Load(level));
        engine.Tick(HeadlessHost.FrameTime);
        var run = engine.FindComponent<CourseRun>();
        Assert.NotNull(run);
        for (int frame = 0; frame < MostSeconds * 60 && !run!.Finished; frame++) engine.Tick(HeadlessHost.FrameTime);
        Assert.True(run!.Finished, $"level {level}: {run.Reached} of {run.Checkpoints.Count} checkpoints after {MostSeconds} s");
        errors.AssertNone();
    }
}
