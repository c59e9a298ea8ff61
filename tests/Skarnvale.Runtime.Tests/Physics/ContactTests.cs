/*
 * Exercises the physics world through the components and queries a game uses: raycasts against
 * each kind of collider, collision and trigger hooks, layer filtering, fast bodies over thin
 * ground, bad sizes and fields set from content text. Each test builds its own PhysicsScene,
 * places objects, runs it for some simulated seconds where motion matters, and then reads poses,
 * logged errors or what a ContactRecorder collected. The expected numbers follow from the sizes
 * and positions given in the test.
 */
using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;
using PhysicsQueries = Skarnvale.Runtime.Physics.Physics;

namespace Skarnvale.Runtime.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_ray_hits_a_box_at_its_face_and_misses_it_on_a_masked_layer()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box("Target", new Vector3(0, 0, 10), new Vector3(2));
        box.UseGravity = false;
        box.SceneObject.Layer = 10;

        Assert.True(PhysicsQueries.Raycast(scene.Engine, Vector3.Zero, Vector3.UnitZ, 100, PhysicsQueries.AllLayers, out var hit));
        // The box is 2 m wide round z = 10, so its near face is at 9 and its normal points back at
        // the ray.
        Assert.Equal(9, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 9), hit.Point);
        Assert.Equal(-1, hit.Normal.Z, 4);
        Assert.Same(box, hit.RigidBody);
        Assert.Equal("Target", hit.SceneObject.Name);

        // Clearing bit 10 of the mask leaves out the box's layer; the ray after it keeps all
        // layers but ends 0.1 m short of the face.
        Assert.False(PhysicsQueries.Raycast(scene.Engine, Vector3.Zero, Vector3.UnitZ, 100, ~(1 << 10), out _));
        Assert.False(PhysicsQueries.Raycast(scene.Engine, Vector3.Zero, Vector3.UnitZ, 8.9f, PhysicsQueries.AllLayers, out _));
    }

    [Fact]
    public void A_ray_never_hits_the_collider_it_starts_in()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var inside = scene.Object("Shell", new Vector3(0, 2, 0));
        inside.AddComponent<SphereCollider>().Radius = 1;
        // The ray starts at the centre of the sphere and must pass out through its shell, so the
        // first hit is the ground 2 m below.
        Assert.True(PhysicsQueries.Raycast(scene.Engine, new Vector3(0, 2, 0), -Vector3.UnitY, 10, PhysicsQueries.AllLayers, out var hit));
        Assert.Equal("Ground", hit.SceneObject.Name);
        Assert.Equal(2, hit.Distance, 3);
    }

    /// <summary>
    /// Rays start at y = 5, so the expected distance is 5 minus the surface height. The ramp rises
    /// 1 m over the 4 m from z = -2 to 2: at z = 1.9 it is 3.9 / 4 = 0.975 high, which gives 4.025.
    /// </summary>
    [Theory]
    [InlineData(ColliderMesh.Plane, 0f, 0f, 5f)]
    [InlineData(ColliderMesh.Plane, 1.5f, 1.5f, 5f)]      // on the diagonal seam of the two triangles
    [InlineData(ColliderMesh.Ramp, 0f, 0f, 4.5f)]         // halfway up a 1 m ramp, on its seam
    [InlineData(ColliderMesh.Ramp, 0f, 1.9f, 4.025f)]
    public void Generated_meshes_face_up_and_rays_find_them(ColliderMesh shape, float x, float z, float expected)
    {
        using var scene = new PhysicsScene();
        var obj = scene.Object("Mesh", Vector3.Zero);
        var mesh = obj.AddComponent<MeshCollider>();
        mesh.Shape = shape;
        mesh.Size = new Vector3(4, 1, 4);
        Assert.True(PhysicsQueries.Raycast(scene.Engine, new Vector3(x, 5, z), -Vector3.UnitY, 10, PhysicsQueries.AllLayers, out var hit));
        Assert.Equal(expected, hit.Distance, 2);
        Assert.True(hit.Normal.Y > 0.5f);
    }

    /// <summary>
    /// The size is 2 m high and centred on y = 0, so the box's top is at 1 and its distance is 4.
    /// The ray falls at z = 0.2, where the ramp is at -1 + 2 × 2.2 / 4 = 0.1, which gives 4.9.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Box, 4f)]
    [InlineData(MeshShape.Plane, 5f)]
    [InlineData(MeshShape.Ramp, 4.9f)]    // the drawn ramp is centred and rises toward +z
    public void A_mesh_collider_takes_the_triangles_its_renderer_draws(MeshShape drawn, float expected)
    {
        using var scene = new PhysicsScene();
        var obj = scene.Object("Drawn", Vector3.Zero);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.shape = drawn;
        renderer.size = new Vector3(4, 2, 4);
        // The collider is given no size or triangles of its own, so a hit at the right height
        // shows that it took them from the renderer beside it.
        obj.AddComponent<MeshCollider>().Shape = ColliderMesh.Renderer;
        Assert.True(PhysicsQueries.Raycast(scene.Engine, new Vector3(0.3f, 5, 0.2f), -Vector3.UnitY, 10, PhysicsQueries.AllLayers, out var hit));
        Assert.Equal(expected, hit.Distance, 1);
        Assert.True(hit.Normal.Y > 0.5f, $"normal {hit.Normal}");
    }

    [Fact]
    public void A_terrain_height_field_is_where_its_samples_say_and_carries_a_box()
    {
        using var scene = new PhysicsScene();
        // 4 × 4 samples 3 m apart; the middle cell is a plateau 2 m high.
        var obj = scene.Object("Hills", new Vector3(-4.5f, 0, -4.5f));
        var terrain = obj.AddComponent<TerrainCollider>();
        terrain.Resolution = 4;
        terrain.Size = new Vector3(9, 2, 9);
        terrain.Heights = [0, 0, 0, 0, 0, 1, 1, 0, 0, 1, 1, 0, 0, 0, 0, 0];
        // SampleHeight counts from the terrain's own corner, not in world coordinates: 4.5 m is
        // the middle of the plateau.
        Assert.Equal(2, terrain.SampleHeight(4.5f, 4.5f), 4);
        // This is the middle of the corner cell, whose corners are 0, 0, 0 and 2 m high. It is 1 m
        // only if the cell is split along the diagonal from the low corner to the plateau's; the
        // other split would give 0.
        Assert.Equal(1, terrain.SampleHeight(1.5f, 1.5f), 4);

        Assert.True(PhysicsQueries.Raycast(scene.Engine, new Vector3(0, 10, 0), -Vector3.UnitY, 20, PhysicsQueries.AllLayers, out var top));
        Assert.Equal(8, top.Distance, 3);
        // World -3 is 1.5 m in from the corner at -4.5, the slope point sampled above: 10 - 1 = 9.
        Assert.True(PhysicsQueries.Raycast(scene.Engine, new Vector3(-3, 10, -3), -Vector3.UnitY, 20, PhysicsQueries.AllLayers, out var slope));
        Assert.Equal(9, slope.Distance, 3);

        var box = scene.Box("Pebble", new Vector3(0.7f, 3, 0.3f), new Vector3(0.2f));
        scene.Run(2);
        // Half of the 0.2 m box above the 2 m plateau puts its centre at 2.1.
        Assert.InRange(box.Position.Y, 2.09f, 2.11f);
    }

    [Fact]
    public void A_collision_reports_its_contact_normal_and_impact_speed_to_both_objects()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundLog = ground.SceneObject.AddComponent<ContactRecorder>();
        var box = scene.Box("Brick", new Vector3(0, 5.5f, 0), Vector3.One);
        var boxLog = box.SceneObject.AddComponent<ContactRecorder>();
        scene.Run(2);

        // The box stays on the ground after landing, so a single entry also shows that a lasting
        // contact isn't reported again at later steps.
        var c = Assert.Single(boxLog.Collisions);
        Assert.Equal("Ground", c.SceneObject.Name);
        // The ground is a bare collider with no body, so there is none to report.
        Assert.Null(c.RigidBody);
        // Falling 5 m: about √(2 g h) = 9.9 m/s, give or take a step.
        Assert.InRange(c.RelativeVelocity.Y, -10.4f, -9.4f);
        Assert.NotEmpty(c.Contacts);
        // Each side gets the contact from its own point of view: the normal points towards the
        // receiver, up for the box and down for the ground, and the relative velocity changes sign
        // in the same way.
        Assert.All(c.Contacts, p =>
        {
            Assert.Equal(1, p.Normal.Y, 3);
            Assert.Same(box.GetComponent<BoxCollider>(), p.ThisCollider);
            Assert.Same(ground, p.OtherCollider);
            // Reported as the step finds it, while still sinking in at 10 m/s.
            Assert.InRange(p.Point.Y, -0.25f, 0.05f);
        });

        var g = Assert.Single(groundLog.Collisions);
        Assert.Equal("Brick", g.SceneObject.Name);
        Assert.Equal(-1, g.Contacts[0].Normal.Y, 3);
        Assert.InRange(g.RelativeVelocity.Y, 9.4f, 10.4f);
    }

    [Fact]
    public void A_trigger_reports_one_entry_per_entry_and_one_exit_per_exit_and_never_pushes()
    {
        using var scene = new PhysicsScene();
        var zoneObj = scene.Object("Zone", new Vector3(0, 5, 0));
        var zone = zoneObj.AddComponent<BoxCollider>();
        zone.Size = new Vector3(4, 2, 4);
        zone.IsTrigger = true;
        var zoneLog = zoneObj.AddComponent<ContactRecorder>();
        var ball = scene.Box("Ball", new Vector3(-5, 5, 0), new Vector3(0.5f));
        ball.UseGravity = false;
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        scene.Engine.Tick(1 / 60f);

        for (int pass = 0; pass < 2; pass++)
        {
            // The zone spans x from -2 to 2. At 5 m/s for 2 s the ball goes from -5 to 5 and then
            // back, crossing the whole zone once per pass.
            ball.Velocity = new Vector3(pass == 0 ? 5 : -5, 0, 0);
            scene.Run(2);
        }
        Assert.Equal(2, zoneLog.Entered.Count);
        Assert.Equal(2, zoneLog.Exited.Count);
        Assert.All(zoneLog.Entered, c => Assert.Equal("Ball", c.SceneObject.Name));
        Assert.Equal(2, ballLog.Entered.Count);
        // Both objects hear of the overlap, and each is handed the other's collider.
        Assert.Same(zone, ballLog.Entered[0]);
        Assert.Empty(ballLog.Collisions);
        // A push from the zone would have changed the speed of the second pass.
        Assert.Equal(-5, ball.Velocity.X, 3);
    }

    [Fact]
    public void A_body_resting_asleep_in_a_trigger_does_not_leave_it()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var zoneObj = scene.Object("Pad", new Vector3(0, 0.5f, 0));
        var zone = zoneObj.AddComponent<BoxCollider>();
        zone.Size = new Vector3(3, 1, 3);
        zone.IsTrigger = true;
        var log = zoneObj.AddComponent<ContactRecorder>();
        var box = scene.Box("Crate", new Vector3(0, 0.6f, 0), new Vector3(0.5f));
        scene.Run(5);
        // Checked first, because the trigger results below say nothing about sleeping bodies
        // unless the crate really fell asleep. It rests with its centre at 0.25, inside the 1 m
        // high pad.
        Assert.True(box.IsSleeping);
        Assert.Single(log.Entered);
        Assert.Empty(log.Exited);
    }

    [Fact]
    public void Layers_that_never_collide_pass_through_each_other()
    {
        var content = ContentLibrary.InMemory();
        content.Layers.SetName(8, "Car");
        content.Layers.SetName(10, "Props");
        // Only the pair of 8 and 10 is switched off, so the floor and the box must each be put on
        // the right layer below.
        content.Layers.SetCollides(8, 10, false);
        using var scene = new PhysicsScene(content);
        var floor = scene.Ground();
        floor.SceneObject.Layer = 10;
        var box = scene.Box("Ghost", new Vector3(0, 2, 0), Vector3.One);
        box.SceneObject.Layer = 8;
        scene.Run(1.5f);
        // Free fall for 1.5 s is about 11 m, so a box that met nothing is far below -2 by now.
        Assert.True(box.Position.Y < -2, $"fell to {box.Position.Y}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ground_made_a_trigger_or_put_on_a_layer_apart_after_the_first_steps_lets_a_falling_box_through(bool trigger)
    {
        // The world first steps with no trigger and every layer colliding, when it needs no filtering.
        var content = ContentLibrary.InMemory();
        using var scene = new PhysicsScene(content);
        var floor = scene.Ground();
        var log = floor.SceneObject.AddComponent<ContactRecorder>();
        var box = scene.Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        // In 0.2 s the crate falls only about 0.2 m of the 2.5 m under it, so the switch comes
        // before any contact.
        scene.Run(0.2f);
        if (trigger) floor.IsTrigger = true;
        else content.Layers.SetCollides(0, 0, false);
        scene.Run(1.5f);
        Assert.True(box.Position.Y < -2, $"stopped at {box.Position.Y}");
        // A trigger still notices the crate passing through and reports it once, while layers set
        // apart report nothing at all.
        Assert.Equal(trigger ? 1 : 0, log.Entered.Count);
        Assert.Empty(log.Collisions);
    }

    [Fact]
    public void A_body_at_100_metres_per_second_does_not_pass_through_thin_ground()
    {
        using var scene = new PhysicsScene();
        var floorObj = scene.Object("Slab", new Vector3(0, -0.05f, 0));
        // The slab's top is at y = 0. It is wide enough to stay under the body, which could drift
        // at most about 60 m along x at 30 m/s in the 2 s run.
        floorObj.AddComponent<BoxCollider>().Size = new Vector3(200, 0.1f, 200);
        var body = scene.Box("Bullet", new Vector3(0, 20, 0), new Vector3(1.8f, 0.5f, 4), mass: 1200);
        scene.Engine.Tick(1 / 60f);
        // At 100 m/s the body covers about 1.7 m in 1/60 s, many times the slab's 0.1 m, so
        // checking only where each step ends could miss the slab.
        body.Velocity = new Vector3(30, -100, 0);
        scene.Run(2);
        Assert.True(body.Position.Y > 0, $"ended at {body.Position.Y}");
    }

    /// <summary>
    /// A small box over a thin slab, made fast two ways: dropped from 150 m, gravity alone makes it fast
    /// enough (about 54 m/s, a metre a step) to be swept, so the step that left it fast must choose the
    /// sweep for the next; shot down at 100 m/s (2 m a step) from under 2 m above, after it has been
    /// falling slowly for a while, the very next step must sweep it, whether its velocity is set or pushed.
    /// </summary>
    [Theory]
    [InlineData(150f, 0f, false)]
    [InlineData(2f, -100f, false)]
    [InlineData(2f, -100f, true)]
    public void A_small_fast_box_does_not_pass_through_thin_ground(float height, float shotDown, bool pushed)
    {
        using var scene = new PhysicsScene();
        scene.Object("Slab", new Vector3(0, -0.05f, 0)).AddComponent<BoxCollider>().Size = new Vector3(40, 0.1f, 40);
        var body = scene.Box("Pebble", new Vector3(0, height, 0), new Vector3(0.2f));
        scene.Run(0.2f);
        // The push adds to the roughly 2 m/s the box already has from falling, while setting the
        // velocity replaces it. The 150 m row has no shot and takes neither branch.
        if (pushed) body.AddForce(new Vector3(0, shotDown, 0), ForceMode.VelocityChange);
        else if (shotDown != 0) body.Velocity = new Vector3(0, shotDown, 0);
        // On the slab: neither through it nor still on the way down.
        scene.Run(shotDown != 0 ? 0.1f : 6.5f);
        // At 100 m/s, 0.1 s is enough for 10 m, and a 150 m fall takes about 5.5 s, so in each
        // case the box has had time to arrive. Its centre should then be near 0.1.
        Assert.InRange(body.Position.Y, 0f, 0.5f);
    }

    [Theory]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, float.NaN, 1f)]
    public void A_box_with_a_bad_size_has_no_shape_and_an_error_names_its_object(float x, float y, float z)
    {
        using var scene = new PhysicsScene();
        var obj = scene.Object("Broken", new Vector3(0, 0, 5));
        obj.AddComponent<BoxCollider>().Size = new Vector3(x, y, z);
        // The object stands in the ray's path at z = 5, so a miss means that no shape was made for
        // it.
        Assert.False(PhysicsQueries.Raycast(scene.Engine, Vector3.Zero, Vector3.UnitZ, 100, PhysicsQueries.AllLayers, out _));
        Assert.Single(scene.ErrorsAbout("'Broken'"));
        scene.Run(0.2f);
        // The query alone has already logged the error, and the steps after it must not log it
        // again.
        Assert.Single(scene.ErrorsAbout("'Broken'"));
    }

    [Fact]
    public void Content_files_set_collider_and_body_fields_by_name_and_bad_sizes_fail_the_load()
    {
        var content = ContentLibrary.InMemory();
        // Keys under a component are field names. The crate is 1 m high, so it comes to rest on
        // the plane at y = 0 with its centre at 0.5, the height checked below.
        content.AddScene("lab", """
            objects:
              - name: Crate
                position: [0, 3, 0]
                components:
                  - type: BoxCollider
                    Size: [2, 1, 4]
                  - type: RigidBody
                    Mass: 50
                    Drag: 0.1
              - name: Floor
                components:
                  - type: MeshCollider
                    Shape: Plane
                    Size: [20, 0, 20]
            """);
        content.AddScene("bad", """
            objects:
              - name: Flat
                components:
                  - type: SphereCollider
                    Radius: -1
            """);
        using var scene = new PhysicsScene(content);
        Assert.NotNull(scene.Engine.Scenes.Load("lab"));
        scene.Run(2);
        var crate = scene.Engine.Find("Crate")!.GetComponent<RigidBody>()!;
        Assert.Equal(50, crate.Mass);
        Assert.InRange(crate.Position.Y, 0.49f, 0.51f);
        // One bad radius fails the whole load: the result is null and the logged error quotes the
        // value.
        Assert.Null(scene.Engine.Scenes.Load("bad"));
        Assert.Single(scene.ErrorsAbout("radius -1"));
    }
}
