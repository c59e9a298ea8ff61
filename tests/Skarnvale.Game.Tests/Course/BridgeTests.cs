using System.Numerics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.Course;

/// <summary>A bridge with end ramps on flat ground: the way up and the way down meet the deck without a step, which stops a car dead.</summary>
[Collection("Game statics")]
public sealed class BridgeTests : IDisposable
{
    private const string Scene = """
        objects:
          - name: Ground
            layer: Ground
            components:
              - { type: MeshRenderer, shape: Terrain, size: [400, 10, 400], segments: 8, terrain: { seed: 3, flatRadius: 190, flatHeight: 0 } }
              - { type: MeshCollider, Shape: Renderer }
          - name: Course
            components:
              - { type: CourseRun, playGroup: "" }
            children:
              - { template: Bridge, set: { Bridge.length: 40, Bridge.height: 1.4, Bridge.rampLength: 20 } }
        """;

    private readonly string dataFolder = Directory.CreateTempSubdirectory("bridge").FullName;

    public BridgeTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Theory]
    [InlineData(20f)] // the ramp up ends where the deck begins
    [InlineData(60f)] // the deck ends where the ramp down begins
    public void TheRampsMeetTheDeckFlush(float deckEnd)
    {
        var library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());
        library.AddScene("bridge", Scene);
        using var engine = new Engine(library, new EngineServices { Settings = new MemorySettings(), PersistentDataPath = dataFolder });
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        Assert.NotNull(engine.Scenes.Load("bridge"));
        engine.Tick(HeadlessHost.FrameTime);

        float ramp = SurfaceAt(engine, deckEnd < 30f ? deckEnd - 0.1f : deckEnd + 0.1f), deck = SurfaceAt(engine, deckEnd < 30f ? deckEnd + 0.1f : deckEnd - 0.1f);
        Assert.InRange(ramp, 1.2f, 1.45f);
        Assert.InRange(deck - ramp, -0.02f, 0.02f);
    }

    private static float SurfaceAt(Engine engine, float along)
    {
        Assert.True(Physics.Raycast(engine, new Vector3(0, 10, along), -Vector3.UnitY, 20f, ~0, out var hit, TriggerQuery.Ignore));
        return hit.Point.Y;
    }
}
