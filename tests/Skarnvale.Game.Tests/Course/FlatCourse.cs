using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.Course;

/// <summary>A real level (play screen, failure switch, checkpoint counter) on a flat valley, with the course given, played from its Play button.</summary>
internal static class FlatCourse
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

    /// <summary>Loads the scene as level 5 in a headless engine and presses Play.</summary>
    public static Engine Start(string scene, string dataFolder)
    {
        GameStatics.Reset();
        var library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());
        library.AddScene("5", scene);
        var engine = new Engine(library, new EngineServices { Settings = new MemorySettings(), PersistentDataPath = dataFolder });
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        Assert.NotNull(engine.Scenes.Load("5"));
        engine.Tick(HeadlessHost.FrameTime);
        engine.Find(CarAutopilot.PlayButton)!.Invoke("UICONTROL.click");
        for (int i = 0; i < 5; i++) engine.Tick(HeadlessHost.FrameTime);
        return engine;
    }
}
