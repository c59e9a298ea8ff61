/*
 * Compares the ground built by Terrain in two forms, a TerrainCollider height field and a
 * MeshCollider with the same triangles, and expects rays, resting boxes and the lab car to behave
 * alike on both. The local functions Cast, Drop and Drive each run one scenario in a scene of
 * their own and return what to compare. Other tests check the field alone: rays that must miss it,
 * a buried body and a part on a layer that ignores it. World x and z run from -24 to 24, while
 * terrain coordinates start at the corner, so Extent / 2 is added before a height is sampled.
 */
using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using PhysicsQueries = Skarnvale.Runtime.Physics.Physics;

namespace Skarnvale.Runtime.Tests.Physics;

/// <summary>
/// A height-field terrain (one grid entry in the physics world) against the same surface built as
/// separate triangles: rays and resting contacts agree at sampled points, and the test car rests and
/// drives on it. Bodies never stay inside it.
/// </summary>
public sealed class HeightFieldTests
{
    private const int Samples = 9;
    private const float Spacing = 6f;
    /// <summary>
    /// Nine samples have eight gaps between them: 6 × 8 = 48 m.
    /// </summary>
    private const float Extent = Spacing * (Samples - 1);

    /// <summary>Rolling ground, 2 to 6 m high, with slopes up to about 20°, over 48 × 48 m.</summary>
    private static List<float> Heights(float roll = 0.25f)
    {
        // Values are fractions of the terrain's 8 m height, so 0.5 stands for 4 m. They are stored
        // row by row, x fastest, which is the z * Samples + x order Terrain indexes its vertices
        // by.
        var h = new List<float>();
        for (int z = 0; z < Samples; z++)
            for (int x = 0; x < Samples; x++)
                h.Add(0.5f + roll * MathF.Sin(x * 0.9f) * MathF.Cos(z * 0.7f) + 0.02f * x);
        return h;
    }

    /// <summary>The ground at the origin's corner, as a height field or (false) as the same triangles one by one.</summary>
    private static void Terrain(PhysicsScene scene, bool heightField, List<float>? heights = null)
    {
        var obj = scene.Object("Terrain", new Vector3(-Extent / 2, 0, -Extent / 2));
        var terrain = obj.AddComponent<TerrainCollider>();
        terrain.Resolution = Samples;
        terrain.Size = new Vector3(Extent, 8, Extent);
        terrain.Heights = heights ?? Heights();
        if (heightField) return;
        // The same triangles as a plain mesh: the physics world builds one triangle shape per triangle.
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (int z = 0; z < Samples; z++)
            for (int x = 0; x < Samples; x++)
                vertices.Add(new Vector3(x * Spacing, terrain.SampleHeight(x * Spacing, z * Spacing), z * Spacing));
        for (int z = 0; z < Samples - 1; z++)
            for (int x = 0; x < Samples - 1; x++)
            {
                // For the first cell a, b, c, d are 0, 1, 9, 10, giving the triangles 0-9-10 and
                // 0-10-1. They share the diagonal a-d, which must be the split the height field
                // uses, or the two surfaces would differ between samples. This order of corners
                // makes both face up.
                int a = z * Samples + x, b = a + 1, c = a + Samples, d = c + 1;
                indices.AddRange([a, c, d, a, d, b]);
            }
        // The vertices above are sampled from the terrain, so it can go only now, and it must go,
        // or both kinds of ground would lie in the same place.
        terrain.DestroySelf();
        obj.AddComponent<MeshCollider>().SetTriangles(vertices, indices);
    }

    /// <summary>Where a ray lands on a seam (a grid point, a diagonal) either triangle's normal is right; only the distance must agree.</summary>
    public static TheoryData<float, float, float, float, bool> Rays => new()
    {
        { 0.3f, 0.7f, 0f, 0f, false },        // straight down, inside a cell
        { 6f, 6f, 0f, 0f, true },             // straight down onto a grid point
        { -9f, 3f, 0f, 0f, true },            // onto a cell's diagonal
        { 10.2f, -14.9f, 0.6f, 0.2f, false }, // slanted, crossing cells
        { -20f, -20f, 2f, 1.5f, false },      // long and shallow, over many cells
        { 17f, 5f, -1.2f, 0.4f, false },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Rays_hit_the_height_field_where_they_hit_the_same_triangles(float x, float z, float slantX, float slantZ, bool onSeam)
    {
        var origin = new Vector3(x, 12, z);
        // The slants are metres sideways per metre of descent, so (2, 1.5) moves 2 m along x and
        // 1.5 m along z for each metre down.
        var direction = Vector3.Normalize(new Vector3(slantX, -1, slantZ));
        RaycastHit Cast(bool heightField)
        {
            using var scene = new PhysicsScene();
            Terrain(scene, heightField);
            Assert.True(PhysicsQueries.Raycast(scene.Engine, origin, direction, 100, PhysicsQueries.AllLayers, out var hit));
            return hit;
        }
        var field = Cast(true);
        var triangles = Cast(false);
        Assert.Equal(triangles.Distance, field.Distance, 3);
        // On a seam the two grounds may pick different neighbouring triangles, so their normals
        // are compared only away from seams.
        if (!onSeam) Assert.True(Vector3.Distance(triangles.Normal, field.Normal) < 1e-3f, $"normal {field.Normal} against {triangles.Normal}");
        Assert.IsType<TerrainCollider>(field.Collider);
    }

    [Fact]
    public void Rays_from_under_the_surface_or_beside_the_grid_miss_it_like_the_triangles()
    {
        using var scene = new PhysicsScene();
        Terrain(scene, heightField: true);
        // This ray points up at the surface from below and is long enough to reach it, so the miss
        // shows that the field is hit only from above.
        Assert.False(PhysicsQueries.Raycast(scene.Engine, new Vector3(1, -2, 1), Vector3.UnitY, 10, PhysicsQueries.AllLayers, out _));
        // x = 48 lies beyond the grid's edge at 24.
        Assert.False(PhysicsQueries.Raycast(scene.Engine, new Vector3(Extent, 5, 0), -Vector3.UnitY, 10, PhysicsQueries.AllLayers, out _));
        // This one is over the grid but ends at y = 7, above the ground there, which is about 5.5
        // m high.
        Assert.False(PhysicsQueries.Raycast(scene.Engine, new Vector3(0, 12, 0), -Vector3.UnitY, 5, PhysicsQueries.AllLayers, out _));
    }

    public static TheoryData<float, float> Drops => new() { { 0.4f, 0.9f }, { -7f, 12f }, { 15f, -3f }, { -14f, -16f } };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_box_set_down_comes_to_rest_where_it_rests_on_the_same_triangles(float x, float z)
    {
        // Gentle ground (under 5°), so friction holds the box where it lands.
        var gentle = Heights(roll: 0.03f);
        (Vector3 position, Quaternion rotation) Drop(bool heightField)
        {
            using var scene = new PhysicsScene();
            Terrain(scene, heightField, gentle);
            float ground = GentleHeight(gentle, x, z);
            // The box is 0.5 m high, so its underside starts about 0.15 m above the ground at its
            // centre: a short drop that gives it little speed to slide with.
            var box = scene.Box("Crate", new Vector3(x, ground + 0.4f, z), new Vector3(1, 0.5f, 1.5f), mass: 40);
            scene.Run(4);
            return (box.Position, box.Rotation);
        }
        var field = Drop(true);
        var triangles = Drop(false);
        Assert.True(Vector3.Distance(field.position, triangles.position) < 0.02f, $"rests at {field.position}, on triangles at {triangles.position}");
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.9995 allows about 3.6° between the two.
        Assert.True(MathF.Abs(Quaternion.Dot(field.rotation, triangles.rotation)) > 0.9995f, "the same way up");
    }

    [Fact]
    public void A_body_under_the_surface_is_brought_back_up_at_its_first_step()
    {
        using var scene = new PhysicsScene();
        Terrain(scene, heightField: true);
        // The whole box starts metres below the surface, which is never under 2 m high here.
        var box = scene.Box("Buried", new Vector3(2, -1, 2), new Vector3(1, 0.5f, 1), mass: 10);
        scene.Run(0.05f);
        var terrain = scene.Engine.FindComponent<TerrainCollider>()!;
        float ground = terrain.SampleHeight(2 + Extent / 2, 2 + Extent / 2);
        // 0.25 is half the box's height. After this short run its underside may still be
        // DeepestAllowed below the surface, plus 1 cm of tolerance; only after the 2 s that follow
        // must it rest on top.
        Assert.True(box.Position.Y - 0.25f > ground - PhysicsWorld.DeepestAllowed - 0.01f, $"box bottom {box.Position.Y - 0.25f}, ground {ground}");
        scene.Run(2);
        Assert.InRange(box.Position.Y - 0.25f - ground, -0.02f, 0.05f);
    }

    [Fact]
    public void A_part_on_a_layer_that_passes_through_the_field_is_neither_pushed_nor_lifted_by_it()
    {
        var content = ContentLibrary.InMemory();
        content.Layers.SetName(9, "Ground");
        content.Layers.SetName(17, "Wing");
        content.Layers.SetCollides(9, 17, false);
        using var scene = new PhysicsScene(content);
        Terrain(scene, heightField: true);
        var terrain = scene.Engine.FindComponent<TerrainCollider>()!;
        terrain.SceneObject.Layer = 9;
        float ground = terrain.SampleHeight(2 + Extent / 2, 2 + Extent / 2);
        var body = scene.Box("Hovering", new Vector3(2, ground + 2, 2), new Vector3(1, 0.5f, 1), mass: 10);
        // With no gravity and the body's own box 1.75 m clear of the ground, only the buried post
        // could make it move, so any change in height or speed means that the field acted on the
        // post.
        body.UseGravity = false;
        // A post under the body reaching 1.5 m into the ground.
        var post = SceneObject.Create(scene.Engine, "Post", new Vector3(2, ground + 0.25f, 2), parent: body.SceneObject);
        post.Layer = 17;
        post.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 3.5f, 0.2f);
        scene.Run(0.5f);
        Assert.Equal(ground + 2, body.Position.Y, 2);
        Assert.Equal(0f, body.Velocity.Length(), 2);
    }

    [Fact]
    public void The_test_car_rests_on_a_height_field_slope_with_its_handbrake_on_and_drives_up_it()
    {
        using var scene = new PhysicsScene(PhysicsScene.WithLabCar());
        // A 10° slope rising toward +z, as a height field.
        var slope = new List<float>();
        for (int z = 0; z < Samples; z++)
            for (int x = 0; x < Samples; x++)
                slope.Add(z * Spacing * MathF.Tan(10 * MathEx.Deg2Rad) / 8f);
        (Vector3 held, Vector3 driven, float clearance) Drive(bool heightField)
        {
            using var scene = new PhysicsScene(PhysicsScene.WithLabCar());
            Terrain(scene, heightField, slope);
            float Ground(Vector3 p) => SlopeHeight(slope, p);
            // The car starts 0.55 m above the slope and is pitched 10° to match it, so it settles
            // without tipping over.
            var car = scene.LabCar(new Vector3(0, Ground(new Vector3(0, 0, -12)) + 0.55f, -12), MathEx.Euler(-10, 0, 0));
            scene.Engine.Input.SetAxis("Jump", 1);
            // Two seconds let the car settle before its place is noted; the next three must then
            // move it by less than 1 cm.
            scene.Run(2);
            Vector3 held = car.Position;
            scene.Run(3);
            Assert.True(Vector3.Distance(held, car.Position) < 0.01f, $"moved {Vector3.Distance(held, car.Position)} m with the brake on");
            Assert.InRange(car.Position.Y - Ground(car.Position), 0.35f, 0.7f);
            scene.Engine.Input.SetAxis("Jump", 0);
            scene.Engine.Input.SetAxis("Vertical", 1);
            scene.Run(4);
            return (held, car.Position, car.Position.Y - Ground(car.Position));
        }
        var field = Drive(true);
        var triangles = Drive(false);
        Assert.True(field.driven.Z - field.held.Z > 3f, $"drove {field.driven.Z - field.held.Z} m up the slope");
        // Four seconds of driving add up small differences in contact, so the two grounds may
        // differ by 10 cm here, against 2 cm for a resting box.
        Assert.True(Vector3.Distance(field.driven, triangles.driven) < 0.1f, $"drove to {field.driven}, on triangles to {triangles.driven}");
        Assert.InRange(field.clearance, 0.35f, 0.7f);
    }

    /// <summary>
    /// Uses a TerrainCollider attached to no object purely to sample heights, so the box can be
    /// placed before anything is simulated and at the same height over both grounds.
    /// </summary>
    private static float GentleHeight(List<float> heights, float x, float z)
    {
        var probe = new TerrainCollider { Resolution = Samples, Size = new Vector3(Extent, 8, Extent), Heights = heights };
        return probe.SampleHeight(x + Extent / 2, z + Extent / 2);
    }

    /// <summary>The slope's height at a world point: it rises evenly along z.</summary>
    private static float SlopeHeight(List<float> slope, Vector3 p) =>
        (p.Z + Extent / 2) / Extent * slope[^1] * 8f;
}
