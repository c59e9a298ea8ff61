/*
 * Checks that warming a scene up runs it in an engine apart from the game's, steps its physics
 * there, and makes a mesh that the real load then draws. Both tests build one small scene from
 * text, start the warm-up with a filter that lets ApartNote run, and wait for it to finish. The
 * behaviours write what they saw into static fields, which outlive the engine that ran them, and
 * the tests read those fields afterwards.
 */
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Scenes;

namespace Skarnvale.Runtime.Tests.Core;

/// <summary>Notes where it ran: the engine, the mesh of its object's renderer, and its object's lowest height.</summary>
public sealed class ApartNote : Behaviour
{
    /// <summary>
    /// Engines on different threads may add to this list, so each access takes the lock on the list
    /// itself.
    /// </summary>
    public static readonly List<ApartNote> Made = new();

    public Engine? RanIn;
    public bool RanInCurrent;
    public Mesh? SawMesh;
    /// <summary>
    /// Starts at infinity so that a note whose fixed update never ran fails the later test for a
    /// height below 25.
    /// </summary>
    public float LowestY = float.PositiveInfinity;

    protected internal override void OnCreate()
    {
        lock (Made) Made.Add(this);
        RanIn = Engine;
        RanInCurrent = Engine.Current == Engine;
        SawMesh = GetComponent<MeshRenderer>()?.Mesh;
    }

    protected internal override void OnFixedUpdate() => LowestY = MathF.Min(LowestY, Transform.Position.Y);
}

/// <summary>A behaviour that must never run apart from the game: it counts its creations.</summary>
public sealed class GameOnlyNote : Behaviour
{
    public static int Creations;

    protected internal override void OnCreate() => Interlocked.Increment(ref Creations);
}

public class SceneWarmUpTests
{
    /// <summary>
    /// Scene text names components by type name, so this assembly's behaviours must be registered
    /// before a scene that uses them loads.
    /// </summary>
    static SceneWarmUpTests() => ComponentTypes.Register(typeof(SceneWarmUpTests).Assembly);

    private const string Valley = """
        objects:
          - name: Ground
            components:
              - type: MeshRenderer
                shape: Terrain
                size: [120, 10, 120]
                segments: 24
                terrain: { seed: 90417, featureSize: 30, flatRadius: 20 }
              - type: MeshCollider
                Shape: Renderer
              - type: ApartNote
          - name: Crate
            position: [0, 25, 0]
            components:
              - type: RigidBody
              - type: BoxCollider
              - type: ApartNote
              - type: GameOnlyNote
        """;

    private static ContentLibrary Library()
    {
        var lib = ContentLibrary.InMemory("valley");
        lib.AddScene("valley", Valley);
        return lib;
    }

    private static List<ApartNote> NotesOf(Engine engine)
    {
        lock (ApartNote.Made) return ApartNote.Made.Where(n => n.RanIn == engine).ToList();
    }

    [Fact]
    public async Task A_warmed_scene_runs_only_the_behaviours_let_apart_in_an_engine_of_its_own()
    {
        var content = Library();
        using var game = new Engine(content);
        lock (ApartNote.Made) ApartNote.Made.Clear();
        // The counter is never reset, so the test compares its value before and after the warm-up.
        int gameOnlyBefore = Volatile.Read(ref GameOnlyNote.Creations);

        await SceneWarmUp.Start(content, "valley", type => type == typeof(ApartNote)).WaitAsync(TimeSpan.FromSeconds(30));

        List<ApartNote> apart;
        lock (ApartNote.Made) apart = ApartNote.Made.ToList();
        // Ground and Crate carry one ApartNote each.
        Assert.Equal(2, apart.Count);
        Assert.All(apart, n => Assert.NotSame(game, n.RanIn));
        Assert.All(apart, n => Assert.False(n.RanInCurrent));
        Assert.Null(game.Find("Crate"));
        Assert.Equal(gameOnlyBefore, Volatile.Read(ref GameOnlyNote.Creations));
        // Its physics stepped: the crate fell, and never on Jitter's one thread pool, which the game's step may be using.
        Assert.True(apart.Single(n => n.Name == "Crate").LowestY < 25f);
        Assert.Equal(PhysicsThreading.SingleThreaded, PhysicsWorld.Of(apart[0].RanIn!).Threading);
    }

    [Fact]
    public async Task The_real_load_draws_the_ground_the_warm_up_made()
    {
        var content = Library();
        using var game = new Engine(content);

        await SceneWarmUp.Start(content, "valley", type => type == typeof(ApartNote)).WaitAsync(TimeSpan.FromSeconds(30));
        List<ApartNote> made;
        // Notes from an earlier test may still be in the list, so the check below looks for a
        // match among them rather than expecting one exact note.
        lock (ApartNote.Made) made = ApartNote.Made.Where(n => n.RanIn != game && n.Name == "Ground" && n.SawMesh != null).ToList();
        Assert.NotEmpty(made);

        Assert.NotNull(game.Scenes.Load("valley"));
        var drawn = game.Find("Ground")!.GetComponent<MeshRenderer>()!.Mesh;
        Assert.Contains(made, n => ReferenceEquals(n.SawMesh, drawn));
        // The mesh is shared between the two engines but the behaviour is not: the load creates
        // the ground's note anew in the game.
        Assert.Single(NotesOf(game), n => n.Name == "Ground");
    }
}
