using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Level.Course;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.Course;

/// <summary>
/// A real level (play screen, failure switch, checkpoint counter) on a flat valley, with the course given,
/// played from its Play button, with a data folder of its own; disposing it closes the level and removes the folder.
/// </summary>
internal sealed class FlatCourse : IDisposable
{
    /// <summary>The level scene: the car at the origin facing +z, then <paramref name="courseChildren"/> (YAML list items indented six spaces) under a course of par 20.</summary>
    public static string Scene(string courseChildren) => $$"""
        objects:
          - name: "Level"
            template: SettingValley
            set:
              "Ground/MeshRenderer.terrain": { seed: 3, flatRadius: 600, flatHeight: 2 }
          - template: PlayerCar
            position: [0, 2.2, 0]
          - { name: "LevelComplete", active: false, template: LevelComplete }
          - { name: "LevelFailed", active: false, template: LevelFailed }
          - name: "Course"
            components:
              - { type: CourseRun, par: 20, hud: CourseHud }
            children:
        {{courseChildren}}
        """;

    private readonly string dataFolder = Directory.CreateTempSubdirectory("flat-course").FullName;

    /// <summary>Loads the scene as level 5 in a headless engine and presses Play.</summary>
    public FlatCourse(string scene)
    {
        GameStatics.Reset();
        var library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());
        library.AddScene("5", scene);
        Engine = new Engine(library, new EngineServices { Settings = new MemorySettings(), PersistentDataPath = dataFolder });
        RenderingSetup.Install(Engine);
        GameSetup.Configure(Engine, new LaunchOptions { Headless = true });
        Assert.NotNull(Engine.Scenes.Load("5"));
        Engine.Tick(HeadlessHost.FrameTime);
        Engine.Find(CarAutopilot.PlayButton)!.Invoke("UICONTROL.click");
        for (int i = 0; i < 5; i++) Engine.Tick(HeadlessHost.FrameTime);
        Run = Engine.FindComponent<CourseRun>()!;
    }

    public Engine Engine { get; }

    public CourseRun Run { get; }

    public void Dispose()
    {
        Engine.Dispose();
        GameStatics.Reset();
        Directory.Delete(dataFolder, recursive: true);
    }
}
