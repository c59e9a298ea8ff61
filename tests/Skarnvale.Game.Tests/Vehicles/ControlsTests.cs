/*
 * Drives the real car's controls from the outside: keys through an input source, the on-screen
 * stick and pedals through their EventTrigger calls, and a few components directly. The
 * constructor lets a CarFixture settle for half a second, and each test then acts, runs some
 * frames and reads the resulting state. Since the components react during a tick, most checks need
 * at least one frame after the input, while the pedal and stick handlers answer at once.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>The car's keyboard buttons, on-screen controls and the level's pedals, on the real car.</summary>
[Collection("Game statics")]
public sealed class ControlsTests : IDisposable
{
    private readonly CarFixture fx = new();

    public ControlsTests() => fx.Run(0.5f);

    public void Dispose() => fx.Dispose();

    /// <summary>Keys pressed from the frame's input poll, as a device would.</summary>
    private sealed class Keys : IInputSource
    {
        /// <summary>
        /// Null means no key: the comparison in Poll is then false for all four keys, which
        /// releases them.
        /// </summary>
        public Key? Held;
        public void Poll(InputState state, Runtime.Frame.Clock clock)
        {
            foreach (var k in new[] { Key.F, Key.T, Key.B, Key.R }) state.SetKey(k, k == Held);
        }
    }

    /// <summary>
    /// One frame with the key down and one with it up, so a later tap is seen as a new press. The
    /// source is reused when it is already a Keys, and the boost and reset steps below rely on it
    /// still being installed.
    /// </summary>
    private void Tap(Key key)
    {
        var keys = fx.Engine.InputSource as Keys ?? new Keys();
        fx.Engine.InputSource = keys;
        keys.Held = key;
        fx.Frame();
        keys.Held = null;
        fx.Frame();
    }

    [Fact]
    public void KeysWorkTheWingsTurbinesBoostAndReset()
    {
        Tap(Key.F);
        Assert.True(fx.Wings.open);
        var jets = fx.Car.GetComponentInChildren<turbines>()!;
        Tap(Key.T);
        Assert.True(jets.fire);
        Assert.True(jets.l!.SceneObject.ActiveSelf && jets.r!.SceneObject.ActiveSelf);
        ((Keys)fx.Engine.InputSource!).Held = Key.B;
        // A single frame and not a Tap, because the boost would be over by a second frame.
        fx.Frame();
        Assert.Equal(fx.Controller.accl, fx.Controller.maxTorque); // a standstill ends it on the next frame

        float y = fx.Car.Transform.Position.Y;
        ((Keys)fx.Engine.InputSource!).Held = Key.R;
        fx.Frame();
        // Reset lifts the car: one frame with the key held must raise it by more than 1.
        Assert.True(fx.Car.Transform.Position.Y > y + 1f);
    }

    [Fact]
    public void BoostInTheAirIsTheFlightBoost()
    {
        fx.OpenWings();
        fx.Car.GetComponent<CarKeys>()!.boost();
        // With the wings open, boost raises the flight engine's power, where on the ground it
        // works on the controller's torque.
        Assert.Equal(fx.Flight.boostvalue, fx.Flight.MaxEnginePower);
    }

    [Fact]
    public void TurbinesFadeInWhileFiringAndTheirSoundFollows()
    {
        var jets = fx.Car.GetComponentInChildren<turbines>()!;
        // starto is a switch: this call starts the fade-in and the second one starts the fade-out.
        jets.starto();
        fx.Run(0.3f);
        // The fade is gradual: about 0.4 to 0.5 after 0.3 s, and at least 1 after 1.3 s in total.
        Assert.InRange(jets.col, 0.4f, 0.5f);
        Assert.Equal(jets.col, jets.l!.startColour.A, 4);
        // The sound runs behind the flame by the value of nitro: volume is col minus nitro.
        Assert.Equal(jets.col - jets.nitro, jets.audi!.volume, 4);
        fx.Run(1f);
        Assert.True(jets.col >= 1f);
        jets.starto();
        fx.Run(1f);
        Assert.True(jets.col <= 0f);
    }

    [Fact]
    public void DraggingTheOnScreenJoystickSteers()
    {
        var stick = Joystick_Canvas.Instance!;
        var trigger = stick.GetComponent<EventTrigger>()!;
        trigger.OnDrag(new PointerEventData(0) { Delta = new Vector2(200, 0) });
        // A drag of 200 to the right is enough to reach the stick's full deflection, which is 1.
        Assert.Equal(1f, stick.PercentMovement.X, 4);
        // The steering value h eases towards the stick and does not jump, so it gets 3 s to pass
        // 0.99.
        fx.Run(3f);
        Assert.True(fx.User.h > 0.99f);
        Assert.True(fx.Controller.CurrentSteerAngle > 0f);
        trigger.OnEndDrag(new PointerEventData(0));
        Assert.Equal(Vector3.Zero, stick.PercentMovement);
    }

    [Fact]
    public void PedalsPressAndReleaseGasAndBrake()
    {
        var level = new SceneObject("Level");
        var pedals = new[] { "Accelerator", "Brake" }.Select(name =>
        {
            var pedal = new SceneObject(name);
            pedal.SetParent(level, keepWorld: false);
            return pedal.AddComponent<EventTrigger>();
        }).ToArray();
        // The level's pedals sit at LevelUI/Game/Controls; build that path.
        var ui = new SceneObject("LevelUI");
        ui.SetParent(level, keepWorld: false);
        var game = new SceneObject("Game");
        game.SetParent(ui, keepWorld: false);
        var controls = new SceneObject("Controls");
        controls.SetParent(game, keepWorld: false);
        // The pedals were first placed under the level and move here once the path down to
        // Controls exists.
        foreach (var p in pedals) p.SceneObject.SetParent(controls, keepWorld: false);
        fx.Engine.Add(level);
        // PedalLinks is added after the level is in the engine, and the frame that follows lets it
        // find the pedals and attach to their triggers.
        var links = fx.Car.AddComponent<PedalLinks>();
        fx.Frame();

        var press = new PointerEventData(0);
        pedals[0].OnPointerDown(press);
        Assert.True(fx.User.gas);
        // Sliding off the pedal must release it just as lifting the finger does, so gas is tested
        // with the exit event and brake with the up event.
        pedals[0].OnPointerExit(press);
        Assert.False(fx.User.gas);
        pedals[1].OnPointerDown(press);
        Assert.True(fx.User.brake);
        pedals[1].OnPointerUp(press);
        Assert.False(fx.User.brake);
        links.DestroySelf();
    }

    [Fact]
    public void OnScreenControlsShowWhileTheLevelsGameGroupIs()
    {
        var level = new SceneObject("Level");
        var ui = new SceneObject("LevelUI");
        ui.SetParent(level, keepWorld: false);
        var game = new SceneObject("Game");
        game.SetParent(ui, keepWorld: false);
        game.SetActive(false);
        fx.Engine.Add(level);
        var visibility = SceneObject.Create(fx.Engine, "Controls").AddComponent<CarControlsVisibility>();
        var button = SceneObject.Create(fx.Engine, "Button", parent: visibility.SceneObject);
        fx.Frame();
        fx.Frame();
        // ActiveSelf is the button's own flag, so this shows that the component switches its child
        // and not merely its own object.
        Assert.False(button.ActiveSelf);
        game.SetActive(true);
        fx.Frame();
        Assert.True(button.ActiveSelf);
    }
}
