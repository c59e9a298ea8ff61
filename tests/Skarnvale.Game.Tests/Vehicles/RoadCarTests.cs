/*
 * Drives the road car through its input axes or by setting its body's velocity, then reads the
 * controller's pedals, gears, limits and wheel torques. Xunit builds a new instance for each test,
 * so every one starts with a car that has already stood for a second. Axis values stay set while
 * frames run, so one SetAxis call holds a pedal or the steering for a whole Run.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;

namespace Skarnvale.Game.Tests.Vehicles;

[Collection("Game statics")]
public sealed class RoadCarTests : IDisposable
{
    private readonly CarFixture fx = new();

    public RoadCarTests() => fx.Run(1f); // settle on the suspension

    public void Dispose() => fx.Dispose();

    [Fact]
    public void WithoutInputASlowCarOnTheGroundHoldsItselfStill()
    {
        // No axis is set, so the full BrakeInput below comes from the controller itself, and each
        // wheel must carry brakePower times TorqueScale.
        fx.Body.Velocity = fx.Car.Transform.Forward * 5f;
        fx.Frame();
        Assert.True(fx.Controller.anyOnGround);
        Assert.Equal(1f, fx.Controller.BrakeInput);
        foreach (var wheel in fx.Controller.wheels)
            Assert.Equal(fx.Controller.brakePower * CarController.TorqueScale, wheel.BrakeTorque, 1);
    }

    [Fact]
    public void GasWhileRollingBackwardsBrakesAndDrivesAtOnce()
    {
        Assert.Equal(2f, fx.Controller.smallSpeed, 4); // 5 % of the scene's top speed of 40
        fx.Engine.Input.SetAxis("Vertical", 1f);
        // Rolling back at 6 is well beyond smallSpeed, so the car does not count as standing when
        // the gas goes down.
        fx.Body.Velocity = -fx.Car.Transform.Forward * 6f;
        fx.Frame();
        // The first frame has already braked and driven the car, so the speed is put back to let
        // the second frame work on the same 6 backwards.
        fx.Body.Velocity = -fx.Car.Transform.Forward * 6f;
        fx.Frame();
        Assert.False(fx.Controller.reversing);
        Assert.Equal(1f, fx.Controller.BrakeInput);
        Assert.Equal(1f, fx.Controller.targetAccelInput);
        Assert.True(fx.Controller.AccelInput > 0f);
        var powered = fx.Controller.wheels.First(w => w.powered);
        Assert.True(powered.MotorTorque > 0f && powered.BrakeTorque > 0f);
    }

    [Fact]
    public void BrakePedalAtStandstillReverses()
    {
        fx.Engine.Input.SetAxis("Vertical", -1f);
        // The car starts at rest, so the negative pedal has no forward motion to brake away and
        // must turn into reverse drive with BrakeInput at 0.
        fx.Run(1.5f);
        Assert.True(fx.Controller.reversing);
        Assert.Equal(0f, fx.Controller.BrakeInput);
        Assert.True(fx.Controller.CurrentSpeed < -1f);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.3f, true)]
    public void SmallSteeringInputsCountAsStraightAhead(float steer, bool turns)
    {
        fx.Engine.Input.SetAxis("xx", steer);
        fx.Run(4f); // the smoothed steering settles on the input
        Assert.Equal(steer, fx.User.h, 2);
        var front = fx.Controller.wheels.Where(w => w.steerable).ToList();
        Assert.Equal(2, front.Count);
        // An input of 0.05 does reach User.h but leaves the front wheels at exactly 0, so the dead
        // zone lies between the driver's input and the wheels.
        foreach (var wheel in front) Assert.Equal(turns, wheel.SteerAngle != 0f);
        // The dead zone is not subtracted from larger inputs: 0.3 gives a full 0.3 of
        // maxSteerAngle.
        if (turns) Assert.Equal(0.3f * fx.Controller.maxSteerAngle, fx.Controller.CurrentSteerAngle, 1);
    }

    [Fact]
    public void FullThrottleShiftsUpThroughTheGears()
    {
        fx.Engine.Input.SetAxis("Vertical", 1f);
        var gears = new List<int>();
        for (int s = 0; s < 10; s++)
        {
            fx.Run(1f);
            gears.Add(fx.Controller.GearNum);
        }
        // A list equal to its own sorted copy never falls, so no one-second sample shows a lower
        // gear than the one before.
        Assert.Equal(gears.OrderBy(g => g), gears);
        // GearNum counts from 0, which makes numGears - 1 the top gear.
        Assert.Equal(fx.Controller.advanced.numGears - 1, gears[^1]);
        Assert.InRange(fx.Controller.CurrentSpeed, 25f, fx.Controller.deffaultsp + 0.5f);
    }

    [Fact]
    public void RoadBoostTogglesTorqueAndTopSpeed()
    {
        var c = fx.Controller;
        // Torque and top speed are compared as a pair because the boost has to switch both
        // together.
        Assert.Equal((c.deffault, c.deffaultsp), (c.maxTorque, c.maxSpeed));
        c.accelerate();
        Assert.Equal((c.accl, c.acclsp), (c.maxTorque, c.maxSpeed));
        c.normal();
        Assert.Equal((c.deffault, c.deffaultsp), (c.maxTorque, c.maxSpeed));
        c.normal(); // without a boost it does not switch one on
        Assert.Equal((c.deffault, c.deffaultsp), (c.maxTorque, c.maxSpeed));
    }

    [Fact]
    public void ASlowCarEndsItsRoadBoostOnTheNextFrame()
    {
        fx.Controller.accelerate();
        fx.Frame(); // speed below 10 asks for the end of the boost
        fx.Frame();
        Assert.Equal(fx.Controller.deffault, fx.Controller.maxTorque);
        // The object's name is part of the state too: it must read RoadName once the boost is
        // over.
        Assert.Equal(CarController.RoadName, fx.Car.Name);
    }

    [Fact]
    public void ImmobilizedCarIgnoresThePedal()
    {
        fx.Controller.Immobilize();
        fx.Engine.Input.SetAxis("Vertical", 1f);
        fx.Run(1f);
        Assert.InRange(fx.Controller.CurrentSpeed, -0.2f, 0.2f);
        // The pedal axis is still at 1 from before, so Reset alone must be enough to get the car
        // moving.
        fx.Controller.Reset();
        fx.Run(1f);
        Assert.True(fx.Controller.CurrentSpeed > 2f);
    }
}
