/*
 * Checks the wheels on the lab car: standing, driving, steering, spinning in the air, meeting
 * obstacles at the start or at high speed, and the friction curve and settings by themselves.
 * Scenes with a car are built from PhysicsScene.WithLabCar, because LabCar needs the template that
 * it loads. Driving tests let the car settle, set input axes that LabCarController turns into
 * wheel torques and angles, and then run frames. The wheels are reached through Wheels, the motion
 * through the car's RigidBody.
 */
using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Physics.Lab;

namespace Skarnvale.Runtime.Tests.Physics;

public class WheelTests
{
    private static List<WheelPhysics> Wheels(RigidBody car) => car.SceneObject.GetComponentsInChildren<WheelPhysics>();

    [Theory]
    [InlineData(0f)]      // nose uphill
    [InlineData(180f)]    // nose downhill
    [InlineData(90f)]     // across the slope
    public void The_test_car_with_its_handbrake_on_holds_still_on_a_ten_degree_slope(float heading)
    {
        using var scene = new PhysicsScene(PhysicsScene.WithLabCar());
        var slope = MathEx.Euler(-10, 0, 0);
        scene.Ground(rotation: slope, size: 60);
        // The heading is applied first, in the car's own frame, and the slope's tilt after it, so
        // the car lies flat on the slope whichever way it points. The position is tilted too,
        // which puts the car a little above its standing height along the slope's normal.
        var car = scene.LabCar(Vector3.Transform(new Vector3(0, 0.52f, 0), slope), slope * MathEx.Euler(0, heading, 0));
        scene.Engine.Input.SetAxis("Jump", 1);
        // Two seconds for the suspension to settle before the start position is taken, so the drop
        // onto the wheels does not count as movement.
        scene.Run(2);
        Vector3 start = car.Position;
        float fastest = 0;
        for (int i = 0; i < 100; i++)
        {
            scene.Run(0.1f);
            fastest = MathF.Max(fastest, car.Velocity.Length());
        }
        // Distance and speed catch different faults: a steady creep just under 0.01 m/s would pass
        // the speed check but cover nearly 0.1 m in these ten seconds, while shaking on the spot
        // moves the car nowhere.
        Assert.True(Vector3.Distance(start, car.Position) < 0.01f, $"moved {Vector3.Distance(start, car.Position)} m");
        Assert.True(fastest < 0.01f, $"speed reached {fastest} m/s");
        Assert.All(Wheels(car), w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void Standing_on_flat_ground_with_no_input_the_car_settles_at_its_target_height_without_jitter()
    {
        using var scene = new PhysicsScene(PhysicsScene.WithLabCar());
        scene.Ground();
        var car = scene.LabCar(new Vector3(0, 0.6f, 0));
        scene.Run(2);
        Vector3 start = car.Position;
        float fastest = 0;
        for (int i = 0; i < 300; i++)
        {
            // Sampled in every single frame for five seconds, so a jolt lasting one frame is not
            // missed.
            scene.Engine.Tick(1 / 60f);
            fastest = MathF.Max(fastest, car.Velocity.Length());
        }
        Assert.True(fastest < 0.01f, $"speed reached {fastest} m/s");
        Assert.True(Vector3.Distance(start, car.Position) < 0.005f);
        // Suspension half way along its 0.3 m travel under the car's weight: origin 0.15 + 0.35 above ground.
        Assert.InRange(car.Position.Y, 0.47f, 0.53f);
        foreach (var w in Wheels(car))
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(hit.Force, 2300, 3600);   // a quarter of 1200 kg × 9.81, shifted by the centre of mass
            Assert.InRange(MathF.Abs(w.Rpm), 0, 0.5f);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Throttle_drives_the_car_and_rpm_is_positive_forward_and_negative_in_reverse(float throttle)
    {
        using var scene = new PhysicsScene(PhysicsScene.WithLabCar());
        scene.Ground(size: 400);
        var car = scene.LabCar(new Vector3(0, 0.55f, 0));
        scene.Run(1);
        scene.Engine.Input.SetAxis("Vertical", throttle);
        scene.Run(3);
        var controller = car.GetComponent<LabCarController>()!;
        float speed = controller.ForwardSpeed;
        // Multiplying by the throttle's sign lets one check serve both directions: -3 m/s in
        // reverse gives 3.
        Assert.True(speed * throttle > 2, $"forward speed {speed} m/s");
        foreach (var w in Wheels(car))
        {
            Assert.True(w.Rpm * throttle > 0, $"{w.Name} rpm {w.Rpm}");
            // Rolling wheels turn at the ground's speed: rpm = v / (2π r) × 60.
            Assert.Equal(speed / (2 * MathF.PI * w.Radius) * 60, w.Rpm, 0.15f * MathF.Abs(w.Rpm));
        }
        // The wheels are not steered, so more than a small drift to the side would mean uneven
        // drive or grip.
        Assert.InRange(MathF.Abs(car.Position.X), 0, 0.2f);
        Assert.True(controller.DistanceTravelled > 3);
        Assert.True(controller.TopSpeed >= MathF.Abs(speed) - 0.1f);   // sampled a step earlier
    }

    [Fact]
    public void A_gently_steered_car_at_ten_metres_per_second_turns_with_the_lateral_acceleration_its_geometry_gives()
    {
        // Kinematic steering: a = v² tan(δ) / L with L = 2.7 m wheelbase. At 10 m/s the lab car's lock is
        // 30° × 0.8 = 24°, so a quarter of full steering gives δ = 6° and about 3.9 m/s², well inside grip.
        using var scene = new PhysicsScene(PhysicsScene.WithLabCar());
        scene.Ground(size: 400);
        var car = scene.LabCar(new Vector3(0, 0.55f, 0));
        var controller = car.GetComponent<LabCarController>()!;
        scene.Run(1);
        // Full throttle only until 10 m/s is reached; the light throttle after that roughly holds
        // the speed through the turn, which the range of 8 to 12 m/s confirms.
        scene.Engine.Input.SetAxis("Vertical", 1);
        while (controller.ForwardSpeed < 10) scene.Engine.Tick(1 / 60f);
        scene.Engine.Input.SetAxis("Vertical", 0.12f);
        scene.Engine.Input.SetAxis("Horizontal", 0.25f);
        scene.Run(2);

        float v = controller.ForwardSpeed;
        float yawRate = car.AngularVelocity.Y;
        // In a steady turn the acceleration towards the centre is speed times yaw rate, so it
        // needs no differencing of velocities.
        float lateral = v * yawRate;
        // The largest angle is taken so that wheels that do not steer are left out; a right turn
        // gives positive angles.
        float steer = Wheels(car).Max(w => w.SteerAngle);
        float expected = v * v * MathF.Tan(steer * MathF.PI / 180) / 2.7f;
        Assert.True(yawRate > 0, "steering right turns right");
        Assert.InRange(v, 8, 12);
        Assert.InRange(lateral, 0.8f * expected, 1.1f * expected);
        // The expected value uses the measured steering angle, so a wrong angle would shift both
        // sides of the check above. This fixed range around 3.9 m/s² catches that.
        Assert.InRange(lateral, 2.5f, 5f);
    }

    [Fact]
    public void A_wheel_in_the_air_is_not_grounded_has_no_slip_and_spins_freely_slowing_down()
    {
        using var scene = new PhysicsScene(PhysicsScene.WithLabCar());
        var car = scene.LabCar(new Vector3(0, 20, 0));
        // Holds the car at 20 m, with no ground in the scene, so the wheels stay in the air
        // however long the test runs.
        car.Constraints = RigidBodyConstraints.FreezeAll;
        // With the controller off, the torques written below are the only ones the wheel gets.
        car.SceneObject.GetComponent<LabCarController>()!.Enabled = false;
        var wheel = Wheels(car)[0];
        wheel.MotorTorque = 100;
        scene.Run(0.5f);
        wheel.MotorTorque = 0;
        wheel.BrakeTorque = 0;
        // A short run after the motor is cut, so that the first reading already belongs to the
        // free spin and the second differs from it by slowing down alone.
        scene.Run(0.1f);
        float spinning = wheel.Rpm;
        scene.Run(1);
        Assert.False(wheel.IsGrounded);
        Assert.False(wheel.GetGroundHit(out var hit));
        // The hit is still filled in when the result is false, and its slips must read zero.
        Assert.Equal(0, hit.ForwardSlip);
        Assert.Equal(0, hit.SidewaysSlip);
        Assert.True(spinning > 100, $"rpm {spinning}");
        Assert.InRange(wheel.Rpm, 0.5f * spinning, 0.7f * spinning);   // e^(−0.5 × 1 s) ≈ 0.61
    }

    [Fact]
    public void A_wheel_whose_ray_starts_inside_another_collider_does_not_throw_the_car()
    {
        using var scene = new PhysicsScene(PhysicsScene.WithLabCar());
        scene.Ground();
        // A low wall the front-left wheel's centre starts inside.
        var wall = scene.Object("Kerb", new Vector3(-0.8f, 0.3f, 1.35f));
        // The wall reaches from y = -0.1 to 0.7 and from z = 1.05 to 1.65, so the wheel is inside
        // it from the first frame.
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.8f, 0.6f);
        var car = scene.LabCar(new Vector3(0, 0.55f, 0));
        float fastest = 0;
        for (int i = 0; i < 180; i++)
        {
            scene.Engine.Tick(1 / 60f);
            fastest = MathF.Max(fastest, car.Velocity.Length());
        }
        Assert.True(MathEx.IsFinite(car.Position));
        Assert.True(fastest < 5, $"speed reached {fastest} m/s");
        // The height range rules out both ways of failing: being thrown up and being pushed below
        // the ground.
        Assert.InRange(car.Position.Y, 0, 2);
    }

    /// <summary>
    /// At 100 m/s a body covers 2 m in one step of 0.02 s, twice the thickness of the ground box,
    /// so checking only the poses at the ends of steps could miss it. The cases try this along the
    /// surface and steeply into it.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(30f, -100f)]
    public void The_car_at_100_metres_per_second_never_passes_through_the_ground(float forward, float down)
    {
        using var scene = new PhysicsScene(PhysicsScene.WithLabCar());
        scene.Ground(size: 1000);
        // The ground reaches 500 m each way. Starting at z = -400, two seconds at 100 m/s end near
        // z = -200, so the car cannot simply run off the edge.
        var car = scene.LabCar(new Vector3(0, down < 0 ? 30 : 0.55f, -400));
        scene.Engine.Tick(1 / 60f);
        car.Velocity = new Vector3(0, down, forward);
        for (int i = 0; i < 120; i++)
        {
            scene.Engine.Tick(1 / 60f);
            Assert.True(car.Position.Y > -0.2f, $"frame {i}: y = {car.Position.Y}");
        }
    }

    /// <summary>
    /// Slip and expected value for the curve built in the test below, at a stiffness of 1; changing
    /// that curve's points means working these rows out again.
    /// </summary>
    public static TheoryData<float, float> CurvePoints => new()
    {
        { 0f, 0f },
        { 0.2f, 0.75f },      // half way to the extremum: 1 × 0.5 × (2 − 0.5)
        { 0.4f, 1f },         // the extremum
        { 0.6f, 0.75f },      // half way between: smoothstep(0.5) = 0.5
        { 0.8f, 0.5f },       // the asymptote
        { 3f, 0.5f },         // beyond it
        { -0.4f, 1f },        // either sign
    };

    [Theory]
    [MemberData(nameof(CurvePoints))]
    public void The_friction_curve_rises_to_its_extremum_eases_to_its_asymptote_and_stays_there(float slip, float value)
    {
        var curve = new WheelFrictionCurve { ExtremumSlip = 0.4f, ExtremumValue = 1, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1 };
        Assert.Equal(value, curve.Evaluate(slip), 4);
        // Stiffness scales the height of the curve and leaves its slip points alone: 0.75 at a
        // slip of 0.2 becomes 0.225.
        Assert.Equal(value * 0.3f, (curve with { Stiffness = 0.3f }).Evaluate(slip), 4);
    }

    [Fact]
    public void Friction_curves_are_read_and_assigned_whole()
    {
        using var scene = new PhysicsScene(PhysicsScene.WithLabCar());
        var wheel = Wheels(scene.LabCar(new Vector3(0, 5, 0)))[0];
        var copy = wheel.SidewaysFriction;
        copy.Stiffness = 0.1f;
        // Reading the property gave a copy, so changing its stiffness must leave the wheel as it
        // was until the whole curve is assigned back.
        Assert.Equal(1, wheel.SidewaysFriction.Stiffness);
        wheel.SidewaysFriction = copy;
        Assert.Equal(0.1f, wheel.SidewaysFriction.Stiffness);
        Assert.Equal(copy, wheel.SidewaysFriction);
    }

    [Fact]
    public void Wheel_settings_that_make_no_sense_are_refused_with_an_error_naming_the_wheel()
    {
        using var scene = new PhysicsScene(PhysicsScene.WithLabCar());
        var wheel = Wheels(scene.LabCar(new Vector3(0, 5, 0)))[0];
        wheel.Radius = 0;
        wheel.Mass = -2;
        wheel.MotorTorque = float.NaN;
        wheel.SteerAngle = float.PositiveInfinity;
        wheel.SidewaysFriction = new WheelFrictionCurve { Stiffness = -1 };
        // A refused write keeps the earlier value, so these are the figures the wheel had from the
        // template or by default.
        Assert.Equal(0.35f, wheel.Radius);
        Assert.Equal(20, wheel.Mass);
        Assert.Equal(0, wheel.MotorTorque);
        Assert.Equal(1, wheel.SidewaysFriction.Stiffness);
        // Exactly one line for each of the five writes, which also covers the steering angle and
        // would show a setting that reports twice.
        Assert.Equal(5, scene.ErrorsAbout($"'{wheel.Name}'").Count);
    }
}
