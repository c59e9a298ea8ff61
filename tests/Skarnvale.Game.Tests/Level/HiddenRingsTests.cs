/*
 * Loads a small scene of two rings into a headless engine, moves the player along z in short steps
 * and reads the count from the HiddenRings component. Visit builds the engine and hands back what
 * the test drives; Fly then places the player and ticks once per step. The test passes the same
 * MemorySettings object to both visits, so the count seen by the second engine must have come
 * through it.
 */
using System.Numerics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Level.Explore;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.Level;

/// <summary>The explore world's hidden rings: each counts once when the player passes through it, and the count is kept.</summary>
[Collection("Game statics")]
public sealed class HiddenRingsTests
{
    /// <summary>
    /// Both rings sit at height 20, at z = 50 and z = 150, so a flight's height and end point
    /// decide which ring it can pass.
    /// </summary>
    private const string World = """
        objects:
          - name: Player
            tag: Player
          - name: HiddenRings
            components:
              - { type: HiddenRings }
            children:
              - { template: CheckpointRing, position: [0, 20, 50], set: { CourseGate.width: 20, CourseGate.snap: false, CourseGate.faceCourse: false } }
              - { template: CheckpointRing, position: [0, 20, 150], set: { CourseGate.width: 20, CourseGate.snap: false, CourseGate.faceCourse: false } }
        """;

    private static (Engine engine, HiddenRings rings, SceneObject player) Visit(MemorySettings settings)
    {
        // The reset comes first, so static state left by an earlier visit cannot supply the count.
        GameStatics.Reset();
        var library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());
        library.AddScene("rings", World);
        var engine = new Engine(library, new EngineServices { Settings = settings });
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        Assert.NotNull(engine.Scenes.Load("rings"));
        engine.Tick(HeadlessHost.FrameTime);
        return (engine, engine.FindComponent<HiddenRings>()!, engine.Find("Player")!);
    }

    /// <summary>Moves the player along z at 30 m/s from <paramref name="fromZ"/> to <paramref name="toZ"/>, at height <paramref name="y"/>.</summary>
    private static void Fly(Engine engine, SceneObject player, float y, float fromZ, float toZ)
    {
        for (float z = fromZ; z <= toZ; z += 0.5f)
        {
            player.Transform.Position = new Vector3(0, y, z);
            engine.Tick(HeadlessHost.FrameTime);
        }
    }

    [Fact]
    public void ARingCountsOnceWhenPassedThroughAndTheCountIsKeptForTheNextVisit()
    {
        var settings = new MemorySettings();
        var (engine, rings, player) = Visit(settings);
        using (engine)
        {
            Assert.Equal((0, 2), (rings.Found, rings.Total));
            // At height 45 the path runs 25 m above the ring centres, so crossing z = 50 must not
            // count.
            Fly(engine, player, y: 45, fromZ: 0, toZ: 100);
            Assert.Equal(0, rings.Found);
            Fly(engine, player, y: 20, fromZ: 0, toZ: 60);
            Assert.Equal(1, rings.Found);
            Assert.Contains(engine.Notices.Current, n => n.StartsWith("Hidden ring found: 1 of 2"));
            // This pass crosses z = 50 again but stops at 100, short of the ring at 150, so the
            // count has to stay at 1.
            Fly(engine, player, y: 20, fromZ: 0, toZ: 100);
            Assert.Equal(1, rings.Found);
        }
        var (again, kept, _) = Visit(settings);
        using (again) Assert.Equal(1, kept.Found);
        GameStatics.Reset();
    }
}
