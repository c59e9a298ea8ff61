/*
 * Checks how a RigidBody answers to forces, drag, limits, constraints, sleep, teleports,
 * interpolation and bad values, each in a PhysicsScene of its own. Tests about outcomes such as
 * resting or riding along use Run or Tick, which play whole engine frames. Tests about exact
 * numbers call World.Step(0.02f) themselves, so that they know how many steps have passed. Those
 * usually call World.Sync or tick once after building the bodies and before writing velocities or
 * forces.
 */
using System.Numerics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Runtime.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void ABodyStillHeldAfterItsWorldShutDownReadsRestAndIgnoresWrites()
    {
        // Disposed by hand halfway through instead of with a using declaration, because the test
        // is about the body reference that outlives the engine.
        var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box("kept", new Vector3(0, 3, 0), Vector3.One);
        scene.Run(0.1f);
        scene.Dispose();

        box.Velocity = new Vector3(5, 0, 0);
        box.AngularVelocity = new Vector3(0, 2, 0);
        box.AddForce(new Vector3(0, 100, 0));
        Assert.Equal(Vector3.Zero, box.Velocity);
        Assert.Equal(Vector3.Zero, box.AngularVelocity);
        // The ray runs from y = 10 down to y = -10, a path that crossed both the box and the
        // ground while the world was alive, so a miss shows that the query copes with a world shut
        // down.
        Assert.False(Runtime.Physics.Physics.Raycast(scene.Engine, new Vector3(0, 10, 0), -Vector3.UnitY, 20, ~0, out _));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 10f)]
    [InlineData(0.5f, 200f)]
    public void A_dropped_box_rests_on_the_ground_at_its_half_height_and_sleeps(float edge, float mass)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box("Crate", new Vector3(0, 3, 0), new Vector3(edge), mass);
        // The fall from 3 m takes less than a second; the rest of the four seconds is for settling
        // and falling asleep.
        scene.Run(4);
        Assert.InRange(box.Position.Y, edge / 2 - 0.01f, edge / 2 + 0.01f);
        // The transform is checked as well as the body, so a pose that is simulated but not
        // written back to the scene object fails.
        Assert.InRange(box.Transform.Position.Y, edge / 2 - 0.01f, edge / 2 + 0.01f);
        Assert.True(box.IsSleeping);
    }

    [Fact]
    public void A_sleep_asked_for_before_the_first_step_or_after_a_teleport_holds()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        // There is no ground in this scene; freezing all axes keeps the box in place, so only the
        // sleep state is under test.
        box.Constraints = RigidBodyConstraints.FreezeAll;
        box.Sleep();
        scene.Run(0.2f);
        Assert.True(box.IsSleeping);

        box.Transform.Position = new Vector3(5, 3, 0);
        // The order matters: the teleport comes first, and the sleep asked for after it must
        // survive the world taking over the new position in the next frames.
        box.Sleep();
        scene.Run(0.2f);
        Assert.True(box.IsSleeping);
        Assert.Equal(new Vector3(5, 3, 0), box.Position);
    }

    [Fact]
    public void Linear_drag_scales_velocity_by_one_minus_drag_times_step_each_step()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box("Puck", new Vector3(0, 10, 0), Vector3.One);
        body.UseGravity = false;
        body.Drag = 2;
        body.AngularDrag = 0;
        scene.Engine.Tick(1 / 60f);
        body.Velocity = new Vector3(10, 0, 0);
        const int steps = 25;
        // Stepping the world directly gives exactly 25 steps, which frames of 1/60 s against a
        // fixed step of 0.02 s would not.
        for (int i = 0; i < steps; i++) scene.World.Step(0.02f);
        // Each step multiplies the speed by 1 - 2 × 0.02 = 0.96, so 10 m/s falls to about 3.60 m/s
        // after 25 steps.
        float expected = 10 * MathF.Pow(1 - 2 * 0.02f, steps);
        Assert.Equal(expected, body.Velocity.X, 3);
    }

    [Fact]
    public void Drag_larger_than_one_step_stops_the_body_instead_of_reversing_it()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box("Puck", new Vector3(0, 10, 0), Vector3.One);
        body.UseGravity = false;
        // With this drag the factor is 1 - 100 × 0.02 = -1, which unclamped would turn 5 m/s into
        // -5 m/s; the test expects exactly zero.
        body.Drag = 100;
        scene.World.Sync();
        body.Velocity = new Vector3(5, 0, 0);
        scene.World.Step(0.02f);
        Assert.Equal(0, body.Velocity.X);
    }

    [Fact]
    public void Angular_drag_and_the_angular_speed_limit_act_as_defined()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box("Spinner", new Vector3(0, 10, 0), Vector3.One);
        body.UseGravity = false;
        body.AngularDrag = 0;
        body.MaxAngularVelocity = 5;
        scene.World.Sync();
        body.AngularVelocity = new Vector3(0, 50, 0);
        scene.World.Step(0.02f);
        // The limit takes effect within the step: 50 rad/s goes in and 5 comes out. Drag is still
        // zero, so this reading shows the limit alone.
        Assert.Equal(5, body.AngularVelocity.Length(), 3);

        body.AngularDrag = 1;
        scene.World.Step(0.02f);
        // One step of drag from the limited speed gives 5 × 0.98 = 4.9 rad/s.
        Assert.Equal(5 * (1 - 0.02f), body.AngularVelocity.Length(), 3);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.2f)]          // 10 N on 1 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 10f)]         // 10 N·s on 1 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Forces_change_velocity_by_their_mode_in_the_next_step(ForceMode mode, float expected)
    {
        using var scene = new PhysicsScene();
        var body = scene.Box("Puck", new Vector3(0, 10, 0), Vector3.One);
        body.UseGravity = false;
        body.AngularDrag = 0;
        scene.World.Sync();
        body.AddForce(new Vector3(10, 0, 0), mode);
        // AddForce only queues the push. The velocity stays at zero until the step applies it,
        // even for the two modes that do not depend on time.
        Assert.Equal(0, body.Velocity.X);
        scene.World.Step(0.02f);
        Assert.Equal(expected, body.Velocity.X, 4);
    }

    [Fact]
    public void A_force_off_the_centre_of_mass_also_turns_the_body()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box("Plank", new Vector3(0, 10, 0), new Vector3(2, 0.2f, 0.2f));
        body.UseGravity = false;
        scene.World.Sync();
        // The impulse along +Z acts 1 m along +X from the centre, so its turning moment r × F is
        // (0, -10, 0), which is why the spin about Y must be negative. The full 10 N·s still goes
        // into the 1 kg body's linear motion.
        body.AddForceAtPosition(new Vector3(0, 0, 10), new Vector3(1, 10, 0), ForceMode.Impulse);
        scene.World.Step(0.02f);
        Assert.True(body.AngularVelocity.Y < -1, $"angular velocity {body.AngularVelocity}");
        Assert.Equal(10, body.Velocity.Z, 3);
    }

    [Fact]
    public void A_massless_collider_still_pushes_but_leaves_the_centre_of_mass_and_inertia_as_they_were()
    {
        using var scene = new PhysicsScene();
        var plain = scene.Box("Plain", new Vector3(0, 10, 0), Vector3.One, mass: 5);
        var winged = scene.Box("Winged", new Vector3(20, 10, 0), Vector3.One, mass: 5);
        // The panel is a child of the winged body and spans x = 21 to 25, well off to one side. If
        // its mass counted, it would shift the centre of mass and raise the inertia about Z.
        var wing = SceneObject.Create(scene.Engine, "Wing", new Vector3(23, 10, 0), parent: winged.SceneObject);
        var panel = wing.AddComponent<BoxCollider>();
        panel.Size = new Vector3(4, 0.1f, 1);
        panel.Massless = true;
        foreach (var b in new[] { plain, winged }) { b.UseGravity = false; b.AngularDrag = 0; }
        scene.World.Sync();
        Assert.Equal(plain.CenterOfMass, winged.CenterOfMass);
        // Equal turning impulses give equal spin only when the inertias are equal, so the inertia
        // is compared without being read.
        plain.AddTorque(new Vector3(0, 0, 1), ForceMode.Impulse);
        winged.AddTorque(new Vector3(0, 0, 1), ForceMode.Impulse);
        scene.World.Step(0.02f);
        Assert.Equal(plain.AngularVelocity.Z, winged.AngularVelocity.Z, 4);

        // A post in the panel's way, clear of the body: the body is turned at the panel.
        winged.AngularVelocity = Vector3.Zero;
        // The spin from the first half has turned the body, so its pose is put back before the
        // collision half; otherwise the panel might not line up with the post.
        winged.Rotation = Quaternion.Identity;
        winged.Position = new Vector3(20, 10, 0);
        // The post covers x = 23.75 to 24.25, inside the panel's span but beyond the body's own
        // edge at 20.5. Only the panel can hit it.
        var post = scene.Object("Post", new Vector3(24, 10, 4)).AddComponent<BoxCollider>();
        post.Size = new Vector3(0.5f, 6, 0.5f);
        winged.Velocity = new Vector3(0, 0, 8);
        scene.Run(1.5f);
        Vector3 nose = Vector3.Transform(Vector3.UnitX, winged.Rotation);
        // An unturned body has nose.X = 1; below 0.85 it has swung by more than about 32 degrees.
        Assert.True(nose.X < 0.85f, $"not turned by the post: the panel points along {nose}");
    }

    [Fact]
    public void A_kinematic_platform_carries_a_resting_box()
    {
        using var scene = new PhysicsScene();
        var platformObj = scene.Object("Platform", new Vector3(0, 1, 0));
        platformObj.AddComponent<BoxCollider>().Size = new Vector3(6, 0.5f, 6);
        var platform = platformObj.AddComponent<RigidBody>();
        platform.IsKinematic = true;
        var box = scene.Box("Parcel", new Vector3(0, 1.8f, 0), new Vector3(0.5f));
        scene.Run(1);
        float startX = box.Position.X;
        // The platform's top is at 1 + 0.25 = 1.25 m, and half of the parcel's 0.5 m edge brings
        // its centre to 1.5 m.
        Assert.InRange(box.Position.Y, 1.5f - 0.01f, 1.5f + 0.01f);

        // Added only once the parcel has come to rest, so that all its sideways movement after
        // startX comes from being carried.
        var mover = platformObj.AddComponent<PlatformMover>();
        mover.Speed = 1;
        scene.Run(2);
        // The parcel slips while friction brings it up to speed, then rides along.
        Assert.InRange(platform.Position.X, 1.9f, 2.1f);
        Assert.InRange(box.Position.X - startX, 1.6f, 2.05f);
        Assert.InRange(box.Velocity.X, 0.95f, 1.05f);
        Assert.InRange(box.Position.Y, 1.49f, 1.51f);
    }

    [Fact]
    public void Frozen_rotation_stays_frozen_when_pushed_off_centre()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var body = scene.Box("Block", new Vector3(0, 0.5f, 0), Vector3.One);
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        scene.Run(0.5f);
        for (int i = 0; i < 20; i++)
        {
            // The offset from the centre gives the push a moment of (12, 20, -20) N·m, so it tries
            // to turn the block about all three axes at once. The point is taken from the current
            // position each time, as the block slides.
            body.AddForceAtPosition(new Vector3(50, 0, 30), body.Position + new Vector3(0, 0.4f, 0.4f));
            scene.Run(0.05f);
        }
        Assert.True(body.Position.X > 0.5f, "it still slides");
        // The dot product is the cosine of half the angle between the rotations, so this allows a
        // turn of about half a degree.
        Assert.True(Quaternion.Dot(body.Rotation, Quaternion.Identity) > 0.99999f, $"rotation {body.Rotation}");
    }

    [Fact]
    public void Writing_the_transform_teleports_the_body_and_stops_interpolating_the_jump()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var body = scene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        scene.Run(0.5f);
        body.Transform.Position = new Vector3(5, 2, 0);
        scene.Engine.Tick(1 / 60f);
        Assert.InRange(body.Position.X, 4.99f, 5.01f);
        // Blending from the old pose would draw the crate somewhere between x = 0 and x = 5; one
        // frame after the jump it must already be drawn at the target.
        Assert.InRange(body.Transform.Position.X, 4.99f, 5.01f);
        // The crate was put down at y = 2, so it must also fall again and rest at its half height:
        // the teleport leaves it simulated.
        scene.Run(2);
        Assert.InRange(body.Position.Y, 0.49f, 0.51f);
    }

    [Fact]
    public void Interpolation_draws_between_steps_while_game_code_reads_the_physics_pose()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box("Ball", new Vector3(0, 10, 0), Vector3.One);
        body.UseGravity = false;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        scene.Engine.Tick(1 / 60f);
        body.Velocity = new Vector3(1, 0, 0);
        var probe = body.SceneObject.AddComponent<PoseProbe>();
        scene.Run(1);
        // Drawn poses never run ahead of the physics and differ from it between steps.
        Assert.All(probe.Samples, s => Assert.True(s.drawn <= s.physics + 1e-5f));
        // At 1 m/s a step of 0.02 s moves the body 0.02 m. A gap above 0.001 m in some frame
        // proves that the drawn pose is not just a copy of the physics pose.
        Assert.Contains(probe.Samples, s => s.physics - s.drawn > 0.001f);
        Assert.All(probe.Samples, s => Assert.Equal(s.physics, s.updateRead, 5));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_mass_of_zero_or_less_is_refused_with_an_error_naming_the_object(float mass)
    {
        using var scene = new PhysicsScene();
        var body = scene.Box("Feather", new Vector3(0, 1, 0), Vector3.One, mass: 2);
        // NaN compares false with everything, so a plain test for zero or less would let it
        // through; the third case covers that.
        body.Mass = mass;
        Assert.Equal(2, body.Mass);
        Assert.NotEmpty(scene.ErrorsAbout("'Feather'"));
    }

    [Fact]
    public void Forces_and_positions_that_are_not_finite_never_reach_the_world()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var body = scene.Box("Rock", new Vector3(0, 0.5f, 0), Vector3.One);
        // The rock settles first, so the bad values are aimed at a body that is already being
        // simulated.
        scene.Run(0.2f);
        body.AddForce(new Vector3(float.NaN, 0, 0));
        body.AddTorque(new Vector3(0, float.PositiveInfinity, 0));
        body.Velocity = new Vector3(float.NaN, 1, 1);
        body.Transform.Position = new Vector3(float.NaN, 0, 0);
        scene.Run(0.5f);
        Assert.True(float.IsFinite(body.Position.X) && float.IsFinite(body.Velocity.X));
        Assert.True(float.IsFinite(body.Transform.Position.X));
        // Each of the four bad writes must be reported, so none may be dropped in silence.
        Assert.True(scene.ErrorsAbout("'Rock'").Count >= 4);
    }
}
