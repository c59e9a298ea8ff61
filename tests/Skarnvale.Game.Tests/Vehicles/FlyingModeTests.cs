/*
 * Runs a complete car in an engine and checks how the wings switch it between road and flying
 * behaviour, along with flight boosts, control authority, landing and righting. Each test builds
 * its own CarFixture, sets inputs or body state, steps time with Frame or Run, and reads the
 * components' public state. The object's name tells which mode the car is in. Some calls act at
 * once, such as accelerate and resetbut, while uno is picked up by a later frame, so the place of
 * each step matters.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>
/// The tests read and change static state such as wingsanim.opened, grounded.groundeds and
/// Joystick_Canvas.Instance. Classes in one xUnit collection do not run in parallel, which keeps
/// them from disturbing each other.
/// </summary>
[Collection("Game statics")]
public sealed class FlyingModeTests
{
    [Fact]
    public void OnlyFullyOpenWingsMakeTheFlyingCar()
    {
        using var fx = new CarFixture();
        fx.Run(0.5f);
        fx.Wings.starto();
        fx.Run(0.5f);
        // Proves the wings are caught in mid-travel; otherwise the two checks below could pass
        // with wings that never moved.
        Assert.True(fx.Wings.size > fx.Wings.minsize && fx.Wings.size < fx.Wings.maxsize);
        Assert.False(wingsanim.opened);
        Assert.Equal(CarController.RoadName, fx.Car.Name);

        fx.OpenWings();
        Assert.True(wingsanim.opened);
        Assert.Equal(AeroplaneController.FlyingName, fx.Car.Name);

        // A drag unlike the road value, so the check after closing shows that the mode change
        // really writes RoadDrag back.
        fx.Body.Drag = 0.5f;
        fx.Wings.starto();
        fx.Frame();
        fx.Frame();
        Assert.Equal(CarController.RoadName, fx.Car.Name);
        Assert.Equal(car_fly.RoadDrag, fx.Body.Drag);
        Assert.Equal(car_fly.RoadAngularDrag, fx.Body.AngularDrag);
    }

    [Fact]
    public void NoLiftActsUntilTheWingsAreFullyOpen()
    {
        using var fx = new CarFixture();
        fx.Run(0.5f);
        fx.Wings.starto();
        // At 45 forward a running flight model would report a speed, so ForwardSpeed still being 0
        // shows that it did not step.
        fx.Body.Velocity = fx.Car.Transform.Forward * 45f;
        fx.Run(0.3f);
        Assert.False(wingsanim.opened);
        Assert.True(grounded.groundeds);
        Assert.Equal(0f, fx.Flight.ForwardSpeed); // the flight model has not run
    }

    [Theory]
    [InlineData(true, 1f / 6f)]
    [InlineData(false, 1f)]
    public void StickUpPitchesASixthAsMuchOnTheGround(bool onGround, float expectedPitch)
    {
        // A null position leaves the car where the fixture puts it, on the ground; 300 up keeps it
        // airborne while the wings open.
        using var fx = new CarFixture(at: onGround ? null : new Vector3(0, 300, 0));
        var stick = Joystick_Canvas.Instance!; // the car's own on-screen joystick
        fx.OpenWings();
        // The second argument makes the vector a fraction of the stick's radius, so (0, 1) is full
        // deflection.
        stick.SetPosition(new Vector2(0, 1), true);
        fx.Frame();
        var pilot = fx.Car.GetComponent<AeroplaneUserControl2Axis>()!;
        Assert.Equal(onGround, grounded.groundeds);
        Assert.Equal(expectedPitch, pilot.pitch, 5);
        Assert.Equal(0f, pilot.roll);
    }

    [Fact]
    public void NoNewWheelTorquesAboveSpeed70WhenFlying()
    {
        using var fx = new CarFixture();
        fx.Run(0.5f);
        fx.OpenWings();
        fx.Body.Velocity = fx.Car.Transform.Forward * 75f;
        fx.Frame();
        Assert.True(fx.Controller.speedo >= 70f);
        Assert.True(fx.Controller.anyOnGround);
        // Marker values: any that survive the next frame show that the controller wrote nothing to
        // that wheel setting, even with throttle and steering applied.
        foreach (var w in fx.Controller.wheels) { w.MotorTorque = 123f; w.BrakeTorque = 45f; w.SteerAngle = 7f; }
        fx.Engine.Input.SetAxis("Vertical", -1f);
        fx.Engine.Input.SetAxis("xx", 1f);
        // Set again so that slowing during the previous frame cannot bring the car under 70 before
        // the frame being tested.
        fx.Body.Velocity = fx.Car.Transform.Forward * 75f;
        fx.Frame();
        foreach (var w in fx.Controller.wheels)
        {
            // The marker is demanded of powered wheels; for the others the expected value is the
            // wheel's own, so motor torque is left open.
            Assert.Equal(w.powered ? 123f : w.MotorTorque, w.MotorTorque);
            Assert.Equal(45f, w.BrakeTorque);
            if (w.steerable) Assert.Equal(7f, w.SteerAngle);
        }
    }

    [Fact]
    public void LandingWithTheWingsOpenBrakesAndSteers()
    {
        using var fx = new CarFixture();
        fx.Run(0.5f);
        fx.OpenWings();
        fx.Car.Transform.Position += new Vector3(0, 4f, 0); // airborne in flying mode
        fx.Body.Velocity = fx.Car.Transform.Forward * 6f;
        // Short enough for the car still to be in the air; the longer run below gives it time to
        // come down.
        fx.Run(0.2f);
        Assert.False(fx.Controller.anyOnGround);
        fx.Run(1.5f);
        Assert.Equal(AeroplaneController.FlyingName, fx.Car.Name);
        Assert.True(fx.Controller.anyOnGround, "landed");
        Assert.All(fx.Controller.wheels, w => Assert.True(w.BrakeTorque > 0f, "a slow car with no input holds itself still"));
        fx.Engine.Input.SetAxis("xx", 1f);
        fx.Run(1f);
        Assert.True(fx.Controller.CurrentSteerAngle > 5f, $"steer {fx.Controller.CurrentSteerAngle}");
    }

    [Fact]
    public void FlyingHoldsTheRoadValuesJustAboveTheBoostAndRestoresThemOnLanding()
    {
        using var fx = new CarFixture();
        fx.Run(0.5f);
        fx.OpenWings();
        fx.Frame();
        // Flying keeps maxTorque and maxSpeed 0.1 above accl and acclsp. Closing the wings must
        // bring back deffault and deffaultsp exactly.
        Assert.Equal(fx.Controller.accl + 0.1f, fx.Controller.maxTorque, 4);
        Assert.Equal(fx.Controller.acclsp + 0.1f, fx.Controller.maxSpeed, 4);
        fx.Wings.starto();
        fx.Run(0.1f);
        Assert.Equal(fx.Controller.deffault, fx.Controller.maxTorque);
        Assert.Equal(fx.Controller.deffaultsp, fx.Controller.maxSpeed);
    }

    [Fact]
    public void UnoEndsAFlightBoostOnTheNextFrame()
    {
        using var fx = new CarFixture();
        fx.Run(0.5f);
        fx.Flight.accelerate();
        Assert.Equal(fx.Flight.boostvalue, fx.Flight.MaxEnginePower);
        Assert.True(fx.Flight.boosting && fx.Flight.boostnow);
        // A static request: the next frame ends the boost and clears unfly again, so it cannot
        // also cancel a later boost.
        unaccel.uno();
        fx.Frame();
        Assert.Equal(fx.Flight.deffault, fx.Flight.MaxEnginePower);
        Assert.False(fx.Flight.boosting || fx.Flight.boostnow);
        Assert.False(unaccel.unfly);
    }

    [Fact]
    public void AFlightBoostDecaysToItsCruisingPower()
    {
        using var fx = new CarFixture(at: new Vector3(0, 500, 0));
        fx.Frame();
        var f = fx.Flight;
        f.accelerate();
        fx.Run(1f);
        // Power falls by boostspeed per second, so one second takes off one boostspeed, with 5%
        // allowed for frame steps.
        Assert.InRange(f.MaxEnginePower, f.boostvalue - f.boostspeed * 1.05f, f.boostvalue - f.boostspeed * 0.95f);
        // This is the time for the whole decay, and one second has already passed, so the run
        // overshoots. Exact equality with accl then shows that the decay stops there.
        fx.Run((f.boostvalue - f.accl) / f.boostspeed);
        Assert.Equal(f.accl, f.MaxEnginePower);
        Assert.False(f.boosting);
        f.accelerate(); // a boost settled above normal power: the button switches it off
        Assert.Equal(f.deffault, f.MaxEnginePower);
    }

    [Fact]
    public void ControlAuthorityGrowsOverTwoSecondsOffTheGround()
    {
        using var fx = new CarFixture(at: new Vector3(0, 500, 0));
        fx.Flight.groundAuthority = 0.01f; // a new component's values; the player car answers sooner
        fx.Flight.authorityRiseTime = 2f;
        fx.Frame();
        // The first frame uses the starting authority, 1% of the full pitch effect.
        Assert.Equal(fx.Flight.pitcho * 0.01f, fx.Flight.pitchEffect, 3);
        Assert.False(grounded.groundeds);
        fx.Run(1f);
        // timeOffGround is a fraction from 0 to 1, not seconds: one second of a two-second rise
        // gives about 0.5.
        Assert.InRange(fx.Flight.timeOffGround, 0.48f, 0.52f);
        // 2.5 seconds in all, past the rise time, so the fraction must stop at exactly 1 and the
        // effects at their full values.
        fx.Run(1.5f);
        Assert.Equal(1f, fx.Flight.timeOffGround);
        Assert.Equal(fx.Flight.pitcho, fx.Flight.pitchEffect);
        Assert.Equal(fx.Flight.rollo, fx.Flight.rollEffect);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UpsideDownForThreeSecondsFlipsBackOnlyOnTheRoad(bool flying)
    {
        using var fx = new CarFixture(at: new Vector3(0, 1.2f, 0), rotation: MathEx.Euler(0, 30, 180));
        if (flying) fx.OpenWings();
        // Opening the wings has already used some clock time, so subtracting it brings both cases
        // to 2.8 seconds, just before the flip is due.
        fx.Run(2.8f - (float)fx.Engine.Clock.Time);
        Assert.True(fx.Car.Transform.Up.Y < 0f);
        float before = fx.Car.Transform.Position.Y;
        // Stops on the frame in which the car comes upright, so its height is read before it
        // starts to drop. A car that never flips uses up all 30 frames.
        for (int i = 0; i < 30 && fx.Car.Transform.Up.Y < 0f; i++) fx.Frame();
        if (flying)
        {
            fx.Run(1f);
            Assert.True(fx.Car.Transform.Up.Y < 0f, "a flying car stays upside down");
            return;
        }
        Assert.InRange(fx.Engine.Clock.Time, 3.0, 3.1);
        Assert.True(fx.Car.Transform.Up.Y > 0.999f);
        // Righting lifts the car by 1 and clears the roll but keeps the heading of 30 degrees.
        Assert.Equal(before + 1f, fx.Car.Transform.Position.Y, 2);
        Assert.Equal(30f, MathEx.ToEuler(fx.Car.Transform.Rotation).Y, 1);
    }

    [Fact]
    public void ResetButtonLiftsAndStandsTheCarThenCoolsDown()
    {
        using var fx = new CarFixture(rotation: MathEx.Euler(0, 90, 0));
        fx.Run(1f);
        var righting = fx.Car.GetComponent<CarSelfRighting>()!;
        float y = fx.Car.Transform.Position.Y;
        righting.resetbut();
        Assert.Equal(y + righting.consta, fx.Car.Transform.Position.Y, 3);
        Assert.False(righting.can);
        fx.Run(0.2f);
        float y2 = fx.Car.Transform.Position.Y;
        righting.resetbut(); // cooling down: nothing happens
        Assert.Equal(y2, fx.Car.Transform.Position.Y, 4);
        // Added to the 0.2 seconds above, this passes the full cooldown, and the refused press has
        // not extended it.
        fx.Run(righting.retime);
        Assert.True(righting.can);
    }
}
