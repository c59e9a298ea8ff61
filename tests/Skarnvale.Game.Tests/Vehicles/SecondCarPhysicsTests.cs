/*
 * Tests the second car's brakes, drive torque, steering, tyre grip and gear choice. Tests that
 * need wheels on the ground use SecondCarFixture, let the car settle, and then set axes or the
 * body's velocity. Those that check a single rule use a bare CarControllerV2 with Speed set by
 * hand and call the rule directly. Frames last 1/60 s but physics steps 0.03 s, so a change may
 * need more than one frame to reach the wheels.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>The second car's drivetrain on its own template, driven by keys on flat ground.</summary>
[Collection("Game statics")]
public sealed class SecondCarPhysicsTests
{
    private const float Step = CarControllerV2.CarFixedStep;

    [Fact]
    public void StandingWithNoInputEveryWheelHoldsATenthOfTheBrake()
    {
        using var fx = new SecondCarFixture();
        fx.Run(1.5f);
        // The position is taken after 1.5 s, so that settling on the springs does not count as
        // rolling away.
        Vector3 rest = fx.Vehicle.Transform.Position;
        fx.Run(3f);
        var car = fx.Car;
        foreach (var w in new[] { car.Wheel_FL!, car.Wheel_FR!, car.Wheel_RL!, car.Wheel_RR! })
            Assert.Equal(car.Brake / 10f, w.BrakeTorque);
        Assert.True(Vector3.Distance(rest, fx.Vehicle.Transform.Position) < 0.01f, "it does not roll away");
    }

    [Fact]
    public void ReversePedalBrakesWhileRollingThenReversesWithAThirdOfTheTorque()
    {
        using var fx = new SecondCarFixture();
        var car = fx.Car;
        fx.Run(1f);
        // A round 600 makes the third used in reverse exactly 200.
        car.EngineTorque = 600f;
        fx.Body.Velocity = fx.Vehicle.Transform.Forward * 12f;
        fx.Frame();
        fx.Engine.Input.SetAxis("Vertical", -1f);
        fx.Run(0.05f); // frames of 1/60 s: this spans at least one 0.03 s physics step
        // Shows that the wheels still turn forward, the case in which the pedal must brake with
        // full torque and not drive.
        Assert.True(car.Wheel_FL!.Rpm > 50f);
        Assert.False(car.reversing);
        foreach (var w in new[] { car.Wheel_FL!, car.Wheel_FR!, car.Wheel_RL!, car.Wheel_RR! })
        {
            Assert.Equal(car.Brake, w.BrakeTorque);
            Assert.Equal(0f, w.MotorTorque);
        }

        // Waits for the change to reverse, up to 600 frames or 10 s, and stops once the car moves
        // back faster than 0.5.
        for (int i = 0; i < 600 && fx.ForwardSpeed > -0.5f; i++) fx.Frame();
        Assert.True(car.reversing);
        Assert.True(car.Speed < 30f);
        Assert.Equal(-200f, car.Wheel_RL!.MotorTorque);
        Assert.Equal(-200f, car.Wheel_RR!.MotorTorque);
        Assert.Equal(0f, car.Wheel_FL.MotorTorque); // rear-driven: the front axle never gets torque
        Assert.True(fx.ForwardSpeed < -0.5f, "it drives backwards");
    }

    [Fact]
    public void AboveTopSpeedTheDrivenWheelsGetNoTorque()
    {
        using var fx = new SecondCarFixture();
        var car = fx.Car;
        fx.Run(1f);
        fx.Engine.Input.SetAxis("Vertical", 1f);
        fx.Run(0.5f);
        // Torque must be present first, or the zeros below would prove nothing about the speed
        // limit.
        Assert.True(car.Wheel_RL!.MotorTorque > 0f);
        // Speed is not in the same unit as the body's velocity: a third of maxSpeed plus 2 is
        // enough to take it over maxSpeed, which is checked before the torque.
        fx.Body.Velocity = fx.Vehicle.Transform.Forward * (car.maxSpeed / 3f + 2f);
        fx.Run(0.05f);
        Assert.True(car.Speed > car.maxSpeed);
        Assert.Equal(0f, car.Wheel_RL.MotorTorque);
        Assert.Equal(0f, car.Wheel_RR!.MotorTorque);
    }

    [Theory]
    [InlineData(20f, 30f)]
    [InlineData(60f, 20f)]
    [InlineData(100f, 10f)]
    public void SteerAngleSettlesByTheSpeedLaw(float speed, float expected)
    {
        using var fx = new VehicleFixture();
        var car = new SceneObject("Car").AddComponent<CarControllerV2>();
        car.defSteerAngle = car.SteerAngle; // 20, as the first frame copies it
        car.Speed = speed;
        // The angle moves towards its target a little per step, so 200 steps give it time to
        // settle. From the default of 20 the targets are 1.5, 1 and 0.5 times that angle.
        for (int i = 0; i < 200; i++) car.SteerAngleLaw(Step);
        Assert.Equal(expected, car.SteerAngle, 2);
    }

    /// <summary>
    /// The factor is the recovery rate per second: 2 normally and 1 in drift mode, where grip comes
    /// back half as fast.
    /// </summary>
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 1f)]
    public void HandbrakeDropsEveryTyreAtOnceAndTheRearRecovers(bool drift, float factorInSteps)
    {
        using var fx = new SecondCarFixture();
        var car = fx.Car;
        car.driftMode = drift;
        fx.Run(1f);
        float rear = car.StiffnessRear;
        fx.Engine.Input.SetAxis(CarControllerV2.HandbrakeButton, 1f);
        fx.Run(0.05f);
        // The car keeps its own friction values beside those on the wheels, so both are checked,
        // front and rear.
        Assert.Equal(car.handbrakeStiffness, car.RearLeftFriction.Stiffness);
        Assert.Equal(car.handbrakeStiffness, car.FrontRightFriction.Stiffness);
        Assert.Equal(car.handbrakeStiffness, car.Wheel_RL!.SidewaysFriction.Stiffness);
        Assert.Equal(car.handbrakeStiffness, car.Wheel_FL!.SidewaysFriction.Stiffness);

        fx.Engine.Input.SetAxis(CarControllerV2.HandbrakeButton, 0f);
        car.Braking(); // one step of recovery, as a physics step runs it
        // One step closes factor × DeltaTime of the gap to the old rear stiffness: with 1/60 s
        // that is 1/30 of it normally and 1/60 in drift mode.
        float expected = car.handbrakeStiffness + (rear - car.handbrakeStiffness) * factorInSteps * fx.Engine.Clock.DeltaTime;
        Assert.Equal(expected, car.RearLeftFriction.Stiffness, 4);
        // Even at the slower rate of 1 per second only about 0.03 % of the gap is left after 8 s.
        fx.Run(8f);
        Assert.Equal(rear, car.Wheel_RR!.SidewaysFriction.Stiffness, 2);
    }

    [Fact]
    public void GearIsTheLastKeyAboveTheCurveAndStaysWhenNoneIs()
    {
        using var fx = new VehicleFixture();
        var car = new SceneObject("Car").AddComponent<CarControllerV2>();
        // A gear is the index of a key, and the key values fall as speed rises, so a faster car
        // finds more keys above the curve's current value.
        car.EngineTorqueCurve.keys.AddRange(new[]
        {
            new CurveKey { time = 0, value = 0.5f },
            new CurveKey { time = 50, value = 0.4f },
            new CurveKey { time = 100, value = 0.2f },
        });
        car.CurrentGear = 2;
        car.Speed = 0f; // the curve reads 0.5 here: no key lies above it
        car.ShiftGears();
        Assert.Equal(2, car.CurrentGear);

        car.Speed = 75f; // between 0.4 and 0.2: keys 0 and 1 lie above, the last of them wins
        car.ShiftGears();
        Assert.Equal(1, car.CurrentGear);
    }

    [Fact]
    public void AStandingRearAxleSharesTheDriveWholeOnEachSide()
    {
        using var fx = new SecondCarFixture();
        fx.Run(1f);
        var car = fx.Car;
        car.Differantial();
        // Both ratios are 1 and not a half each: the two sides need not add up to one.
        Assert.Equal(1f, car.differantialRatioLeft);
        Assert.Equal(1f, car.differantialRatioRight);
    }
}
