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
    private const string Scene = $$"""
        objects:
        {{Ground}}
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
        using var engine = Load(Scene);
        float ramp = SurfaceAt(engine, deckEnd < 30f ? deckEnd - 0.1f : deckEnd + 0.1f), deck = SurfaceAt(engine, deckEnd < 30f ? deckEnd + 0.1f : deckEnd - 0.1f);
        Assert.InRange(ramp, 1.2f, 1.45f);
        Assert.InRange(deck - ramp, -0.02f, 0.02f);
    }

    /// <summary>A car at full throttle meets a ramped bridge at road speed, off the middle of its way; it comes down the far ramp still going.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3.8f)]  // a body's width from the edge: it met the railing's blunt end where the deck begins
    [InlineData(-3.8f)]
    [InlineData(4.1f)]  // the outer wheels at the ramp's edge, sliding along the railing
    public void ACarDrivenOverARampedBridgeKeepsGoing(float offset)
    {
        using var engine = Load(CarOnBridge(new Vector3(offset, 0.2f, -40f), 0f));
        var body = Drive(engine, 34f, seconds: 4f);
        Assert.True(body.Transform.Position.Z > 80f, $"the car stopped at {body.Transform.Position}");
        Assert.True(body.Velocity.Z > 25f, $"the car slowed to {body.Velocity}");
    }

    /// <summary>A car steered across the bridge meets a railing on the deck or a ramp and slides along it, kept on the bridge.</summary>
    [Theory]
    [InlineData(22f, 2.7f, 25f)]   // on the deck, to the right
    [InlineData(22f, 2.7f, -25f)]  // on the deck, to the left
    [InlineData(4f, 0.7f, 20f)]    // on the ramp up
    [InlineData(42f, 2.5f, -20f)]  // on the ramp down
    public void TheRailingsKeepACarOnTheBridge(float along, float up, float heading)
    {
        using var engine = Load(CarOnBridge(new Vector3(0, up, along), heading));
        var body = Drive(engine, 15f, seconds: 1.2f);
        var at = body.Transform.Position;
        Assert.True(MathF.Abs(at.X) < 5f, $"the car left the bridge at {at}");
        Assert.True(body.Velocity.Z > 6f, $"the railing stopped the car at {at}");
    }

    private const string Ground = """
          - name: Ground
            layer: Ground
            components:
              - { type: MeshRenderer, shape: Terrain, size: [400, 10, 400], segments: 8, terrain: { seed: 3, flatRadius: 190, flatHeight: 0 } }
              - { type: MeshCollider, Shape: Renderer }
        """;

    /// <summary>Level 18's bridge (a 20 m deck 2.5 m up, 20 m ramps) from the origin along +z, and the player's car.</summary>
    private static string CarOnBridge(Vector3 car, float heading) => $$"""
        objects:
        {{Ground}}
          - { template: PlayerCar, position: [{{car.X}}, {{car.Y}}, {{car.Z}}], rotation: [0, {{heading}}, 0] }
          - name: Course
            components:
              - { type: CourseRun, playGroup: "" }
            children:
              - { template: Bridge, set: { Bridge.length: 20, Bridge.height: 2.5, Bridge.rampLength: 20 } }
        """;

    private Engine Load(string scene)
    {
        var library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());
        library.AddScene("bridge", scene);
        var engine = new Engine(library, new EngineServices { Settings = new MemorySettings(), PersistentDataPath = dataFolder });
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        Assert.NotNull(engine.Scenes.Load("bridge"));
        engine.Tick(HeadlessHost.FrameTime);
        return engine;
    }

    /// <summary>Sends the car off at a speed along its heading with the throttle held, for a while.</summary>
    private static RigidBody Drive(Engine engine, float speed, float seconds)
    {
        var body = engine.Find("_Car")!.GetComponent<RigidBody>()!;
        body.Velocity = body.Transform.Forward * speed;
        engine.Input.SetAxis("Vertical", 1f);
        for (int i = 0; i < (int)(seconds * 60); i++) engine.Tick(HeadlessHost.FrameTime);
        return body;
    }

    private static float SurfaceAt(Engine engine, float along)
    {
        Assert.True(Physics.Raycast(engine, new Vector3(0, 10, along), -Vector3.UnitY, 20f, ~0, out var hit, TriggerQuery.Ignore));
        return hit.Point.Y;
    }
}
