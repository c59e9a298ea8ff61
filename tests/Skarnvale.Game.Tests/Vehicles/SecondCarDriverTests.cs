/*
 * Feeds made-up touches to the second car and checks how its pedals, arrows, tilt and steering
 * wheel turn them into motorInput and steerInput, then checks the thresholds for smoke and crash
 * sound. Fingers acts as the engine's input source and hands over its list on every poll; TouchCar
 * installs it and selects a control mode. A touch test looks up a widget's centre on screen, edits
 * the list, runs frames and reads the car. Phases do not advance by themselves, so a test must
 * replace Began with Stationary, Moved or Ended.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>The second car's touch controls, on-screen steering wheel, smoke and crash sound.</summary>
[Collection("Game statics")]
public sealed class SecondCarDriverTests
{
    /// <summary>Fingers held where a test puts them (window pixels = reference pixels at 1280×720, y up).</summary>
    private sealed class Fingers : IInputSource
    {
        /// <summary>
        /// Entries are added to the input again on each poll, so a finger stays down until the test
        /// changes or clears the list.
        /// </summary>
        public readonly List<Touch> Touches = new();
        public void Poll(InputState state, Clock clock)
        {
            foreach (var t in Touches) state.AddTouch(t);
        }
    }

    /// <summary>
    /// The mode is set before the half second of frames, so the controls are laid out for it when
    /// the test starts. The caller owns the fixture and must dispose it, which the tests do with
    /// "using var _ = fx".
    /// </summary>
    private static (SecondCarFixture fx, Fingers fingers) TouchCar(SecondCarInput mode)
    {
        var fx = new SecondCarFixture();
        var fingers = new Fingers();
        fx.Engine.InputSource = fingers;
        fx.Vehicle.GetComponent<SecondCarKeys>()!.mode = mode;
        fx.Run(0.5f);
        return (fx, fingers);
    }

    private static SceneObject Widget(SecondCarFixture fx, string name) => fx.Vehicle.Transform.Find("SecondCarControls/Widgets/" + name)!.SceneObject;

    /// <summary>
    /// X and Y are the rectangle's lower corner, so half the size is added to land a finger in the
    /// middle of the widget.
    /// </summary>
    private static Vector2 Centre(SecondCarFixture fx, string name)
    {
        var r = UiRect.ScreenRectOf(Widget(fx, name));
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void ATouchCarStartsOnTiltWithPedalsAndHandbrakeAndTheBrakeWhereTheLeftArrowWas()
    {
        using var fx = new SecondCarFixture();
        var car = fx.Car;
        fx.Vehicle.GetComponent<SecondCarKeys>()!.Enabled = false; // only what the car itself does at creation
        // Set before the first frame, because the car picks its touch layout as it starts.
        car.mobileController = true;
        fx.Run(0.2f);
        Assert.True(car.useAccelerometerForSteer);
        Assert.False(car.dashBoard);
        Assert.True(Widget(fx, "GasPedal").ActiveSelf);
        Assert.True(Widget(fx, "BrakePedal").ActiveSelf);
        Assert.True(Widget(fx, "HandBrake").ActiveSelf);
        Assert.False(Widget(fx, "Lefto").ActiveSelf);
        Assert.False(Widget(fx, "Righto").ActiveSelf);
        // The left arrow is hidden, which leaves its place free for the brake pedal.
        Assert.Equal(Widget(fx, "Lefto").GetComponent<UiRect>()!.anchoredPosition, Widget(fx, "BrakePedal").GetComponent<UiRect>()!.anchoredPosition);

        // A sideways tilt of 0.25 in a gravity vector of about length 1; steerInput is that x
        // value times gyroTiltMultiplier.
        fx.Engine.Input.Acceleration = new Vector3(0.25f, 0, -0.97f);
        fx.Run(0.1f);
        Assert.Equal(0.25f * car.gyroTiltMultiplier, car.steerInput, 4);
    }

    [Fact]
    public void GasAndBrakeHeldByTwoFingersActInIndexOrderEveryFrame()
    {
        var (fx, fingers) = TouchCar(SecondCarInput.Pedals);
        using var _ = fx;
        var car = fx.Car;
        Vector2 gas = Centre(fx, "GasPedal"), brake = Centre(fx, "BrakePedal");
        // Each held pedal moves motorInput a sixth of the way to its target per frame, gas towards
        // 1 and then brake towards -1. From 0 the gas gives 0.1667 and the brake then -0.0278; in
        // the other order the frame would end at +0.0278, so the test also pins the order.
        float k = 10f / 60f, expected = car.motorInput;
        for (int frame = 0; frame < 12; frame++)
        {
            var phase = frame == 0 ? TouchPhase.Began : TouchPhase.Stationary;
            fingers.Touches.Clear();
            fingers.Touches.Add(new Touch(0, gas, Vector2.Zero, phase));
            fingers.Touches.Add(new Touch(1, brake, Vector2.Zero, phase));
            fx.Frame();
            expected += (1f - expected) * k;
            expected += (-1f - expected) * k;
            Assert.Equal(expected, car.motorInput, 4);
        }
    }

    [Fact]
    public void ReleasingTheGasAwayFromItKeepsTheLastValueAndOverItDropsToZero()
    {
        var (fx, fingers) = TouchCar(SecondCarInput.Pedals);
        using var _ = fx;
        var car = fx.Car;
        Vector2 gas = Centre(fx, "GasPedal"), away = new(640, 400);
        fingers.Touches.Add(new Touch(0, gas, Vector2.Zero, TouchPhase.Began));
        fx.Frame();
        fingers.Touches[0] = new Touch(0, gas, Vector2.Zero, TouchPhase.Stationary);
        // Twelve more frames at a sixth of the remaining way each bring motorInput from 0 to about
        // 0.9.
        fx.Run(0.2f);
        float held = car.motorInput;
        Assert.True(held > 0.5f);
        // The finger slides off while still down and ends at (640, 400), so the pedal gets no
        // release over itself and motorInput keeps its value.
        fingers.Touches[0] = new Touch(0, away, away - gas, TouchPhase.Moved);
        fx.Frame();
        fingers.Touches[0] = new Touch(0, away, Vector2.Zero, TouchPhase.Ended);
        fx.Frame();
        fingers.Touches.Clear();
        fx.Run(0.2f);
        Assert.Equal(held, car.motorInput);

        // A touch that ends over the pedal resets motorInput to 0, even with another finger index
        // and no Began before it.
        fingers.Touches.Add(new Touch(1, gas, Vector2.Zero, TouchPhase.Ended));
        fx.Frame();
        Assert.Equal(0f, car.motorInput);
    }

    [Fact]
    public void AHeldArrowNeverPushesSteeringPastOneByMoreThanOneStep()
    {
        var (fx, fingers) = TouchCar(SecondCarInput.Pedals);
        using var _ = fx;
        fingers.Touches.Add(new Touch(0, Centre(fx, "Lefto"), Vector2.Zero, TouchPhase.Stationary));
        fx.Run(2f);
        // Steering moves 1.5 per second, 0.025 per frame, so the last step may carry it past -1
        // but no further than -1.025.
        Assert.InRange(fx.Car.steerInput, -1f - 1.5f / 60f, -1f);
        Assert.False(fx.Car.centerSteer);
    }

    [Fact]
    public void TheWheelWidgetIgnoresAFingerNearItsCentreStopsAt180AndReturnsAt200DegreesASecond()
    {
        var (fx, fingers) = TouchCar(SecondCarInput.SteeringWheel);
        using var _ = fx;
        var car = fx.Car;
        car.Enabled = false; // the steps below are driven by hand, one frame's touches at a time
        Vector2 centre = car.steeringWheelWheelCenter;
        // The frame has to run first: it polls the new touch into the input, which
        // SteeringWheelControlling then reads.
        void Step(Vector2 at, TouchPhase phase)
        {
            fingers.Touches.Clear();
            fingers.Touches.Add(new Touch(3, at, Vector2.Zero, phase));
            fx.Frame();
            car.SteeringWheelControlling();
        }

        Step(centre + new Vector2(0, 100), TouchPhase.Began);
        Assert.True(car.steeringWheelIsTouching);
        // The offset (12, 12) is about 17 px from the centre, so the 45° change of direction does
        // not count.
        Step(centre + new Vector2(12, 12), TouchPhase.Moved); // within 20 px: no turn
        Assert.Equal(0f, car.steeringWheelsteerAngle);

        // Three turns anticlockwise on screen: the widget stops at its limit.
        float most = 0f;
        // The finger moves 10° at a time from straight up towards the left, on a circle of 100 px
        // that stays clear of the dead centre.
        for (int deg = 10; deg < 3 * 360; deg += 10)
        {
            float a = deg * MathF.PI / 180f;
            Step(centre + 100 * new Vector2(-MathF.Sin(a), MathF.Cos(a)), TouchPhase.Moved);
            Assert.InRange(car.steeringWheelsteerAngle, -car.steeringWheelMaximumSteerAngle, car.steeringWheelMaximumSteerAngle);
            most = MathF.Max(most, car.steeringWheelsteerAngle);
        }
        Assert.Equal(car.steeringWheelMaximumSteerAngle, most);

        Step(centre + new Vector2(0, 100), TouchPhase.Ended);
        Assert.False(car.steeringWheelIsTouching);
        fingers.Touches.Clear();
        car.steeringWheelsteerAngle = 100f;
        // With no finger down, six frames of 200/60 degrees take off 20, from 100 to 80.
        for (int i = 0; i < 6; i++) { fx.Frame(); car.SteeringWheelControlling(); }
        Assert.Equal(100f - 200f * 6 / 60f, car.steeringWheelsteerAngle, 3);
        // One degree is less than a frame's return step of 3.33, so the wheel must stop at exactly
        // 0 and not swing to the other side.
        car.steeringWheelsteerAngle = 1f;
        car.SteeringWheelControlling();
        Assert.Equal(0f, car.steeringWheelsteerAngle);
    }

    [Theory]
    [InlineData(50f, 14.9f, false)]
    [InlineData(50f, 15.1f, true)]
    [InlineData(40f, 5.1f, true)]
    [InlineData(40f, 4.9f, false)]
    public void FrontSmokeNeedsMoreSideSlipAboveSpeed40(float speed, float sidewaysSlip, bool smokes)
    {
        using var fx = new VehicleFixture();
        var car = new SceneObject("Car").AddComponent<CarControllerV2>();
        car.Speed = speed;
        // At speed 50 the front limit is 15, at exactly 40 it is still 5, so the higher limit
        // starts only above 40.
        Assert.Equal(smokes, car.Smokes(front: true, sidewaysSlip, 0f));
        Assert.True(car.Smokes(front: false, 5.1f, 0f), "the rear threshold stays at 5");
    }

    [Theory]
    [InlineData(5f, "Default", "Default", false)]
    [InlineData(5.01f, "Default", "Default", true)]
    [InlineData(60f, "Default", "Road", false)]
    [InlineData(60f, "Wheel", "Default", false)]
    public void CrashSoundNeedsMoreThanTheLimitAndNeverForTheRoadOrAWheel(float speed, string own, string other, bool sounds)
    {
        using var fx = new SecondCarFixture();
        fx.Run(0.2f);
        var layers = fx.Engine.Content.Layers;
        // A speed of exactly 5 stays silent. At 60 only the layers decide: hitting something on
        // Road, or touching with a part on Wheel, makes no sound.
        Assert.Equal(sounds, fx.Car.CrashSounds(speed, layers.IndexOf(own), layers.IndexOf(other)));
    }
}
