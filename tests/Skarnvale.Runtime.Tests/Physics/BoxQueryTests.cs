/*
 * Puts a fixed scene of terrain, post, trigger and crate under PhysicsQueries.MayHitInBox and
 * compares its answer with the expected one for each row of Boxes. The constructor builds the
 * scene and Dispose ends it, and xUnit makes a new instance per row, so rows share no state. Where
 * the answer is false, real raycasts through the box back it up.
 */
using System.Numerics;
using Skarnvale.Runtime.Physics;
using PhysicsQueries = Skarnvale.Runtime.Physics.Physics;

namespace Skarnvale.Runtime.Tests.Physics;

/// <summary>
/// The cautious box test rays are spared by: it answers false only where no ray could hit, and true
/// wherever a collider of the layers or the terrain's surface reaches into the box.
/// </summary>
public sealed class BoxQueryTests : IDisposable
{
    private const int PostLayer = 3;
    private const float GroundHeight = 2f;
    private readonly PhysicsScene scene = new();
    private readonly RigidBody crate;

    public BoxQueryTests()
    {
        // Flat terrain 2 m high over 40 × 40 m round the origin, a post, a trigger and a crate on it.
        var terrain = scene.Object("Terrain", new Vector3(-20, 0, -20)).AddComponent<TerrainCollider>();
        terrain.Resolution = 5;
        terrain.Size = new Vector3(40, 8, 40);
        // Heights are fractions of Size.Y: 2 / 8 = 0.25 is stored 5 × 5 times, and 0.25 × 8 m
        // gives the 2 m ground.
        terrain.Heights = Enumerable.Repeat(GroundHeight / 8, 25).ToList();
        var post = scene.Object("Post", new Vector3(5, 4, 0));
        post.Layer = PostLayer;
        post.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 4, 0.5f);
        var zone = scene.Object("Zone", new Vector3(-5, 4, 0)).AddComponent<BoxCollider>();
        zone.Size = new Vector3(2, 2, 2);
        zone.IsTrigger = true;
        crate = scene.Box("Crate", new Vector3(0, 6, 5), Vector3.One);
        // Being kinematic keeps the crate hanging at y = 6 while the scene runs.
        crate.IsKinematic = true;
        scene.Run(0.1f);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The rows are static data and can't refer to the crate an instance creates, so they name it
    /// with this and the test looks it up.
    /// </summary>
    public enum Ignored { Nothing, Crate }

    /// <summary>
    /// The two ground rows differ only in their lower edge, 2.05 against 1.95 round a surface at 2,
    /// so the test may be at most 5 cm too cautious there.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, int, TriggerQuery, Ignored, bool> Boxes => new()
    {
        { "open air", new Vector3(-1, 8, -1), new Vector3(1, 9, 1), ~0, TriggerQuery.Collide, Ignored.Nothing, false },
        { "just over the ground", new Vector3(10, 2.05f, 10), new Vector3(12, 3, 12), ~0, TriggerQuery.Collide, Ignored.Nothing, false },
        { "into the ground", new Vector3(10, 1.95f, 10), new Vector3(12, 3, 12), ~0, TriggerQuery.Collide, Ignored.Nothing, true },
        { "round the post", new Vector3(4, 5, -1), new Vector3(6, 6, 1), ~0, TriggerQuery.Collide, Ignored.Nothing, true },
        { "round the post, its layer left out", new Vector3(4, 5, -1), new Vector3(6, 6, 1), ~(1 << PostLayer), TriggerQuery.Collide, Ignored.Nothing, false },
        { "round the trigger", new Vector3(-6, 4, -1), new Vector3(-4, 5, 1), ~0, TriggerQuery.Collide, Ignored.Nothing, true },
        { "round the trigger, triggers ignored", new Vector3(-6, 4, -1), new Vector3(-4, 5, 1), ~0, TriggerQuery.Ignore, Ignored.Nothing, false },
        { "round the crate", new Vector3(-1, 5, 4), new Vector3(1, 7, 6), ~0, TriggerQuery.Collide, Ignored.Nothing, true },
        { "round the crate, which is ignored", new Vector3(-1, 5, 4), new Vector3(1, 7, 6), ~0, TriggerQuery.Collide, Ignored.Crate, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void TheBoxTestFindsWhatARayInsideCouldHit(string where, Vector3 min, Vector3 max, int mask, TriggerQuery triggers, Ignored ignored, bool expected)
    {
        bool mayHit = PhysicsQueries.MayHitInBox(scene.Engine, min, max, mask, triggers, ignored == Ignored.Crate ? crate : null);
        Assert.True(mayHit == expected, where);
        // A true answer only promises that a hit is possible, so it needs no ray. The row that
        // ignores the crate is left out because the raycasts below aren't told to ignore it and
        // could hit it.
        if (mayHit || ignored != Ignored.Nothing) return;
        // Where it answers false, rays across the box (its diagonals) hit nothing.
        for (int corner = 0; corner < 4; corner++)
        {
            // Bit 0 of corner picks the x side and bit 1 the z side. Corner 1 runs from (max.X,
            // min.Y, min.Z) to (min.X, max.Y, max.Z), and the ray's length ends it at that far
            // corner, so it stays in the box.
            var from = new Vector3((corner & 1) == 0 ? min.X : max.X, min.Y, (corner & 2) == 0 ? min.Z : max.Z);
            var to = new Vector3((corner & 1) == 0 ? max.X : min.X, max.Y, (corner & 2) == 0 ? max.Z : min.Z);
            Assert.False(PhysicsQueries.Raycast(scene.Engine, from, to - from, (to - from).Length(), mask, out _, triggers), where);
        }
    }
}
