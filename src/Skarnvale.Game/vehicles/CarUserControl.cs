using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The driver of the road car: the on-screen pedals (bound to <see cref="accel"/>/<see cref="deaccel"/>
/// and <see cref="braking"/>/<see cref="unbraking"/>), the "Vertical" axis with its travel (keys or
/// triggers), the handbrake button, and the joystick plus the "xx" axis for steering. The brake also
/// works the air brakes in flight.
/// </summary>
public sealed class CarUserControl : Behaviour
{
    public static CarUserControl? instance;

    public CarController? car;
    public bool gas;
    public bool brake;
    public bool isListeningToAxisAccel;
    public bool isListeningToAxisBrake;

    /// <summary>Smoothed steering, −1..1.</summary>
    public float h;

    /// <summary>Pedal value, −1 (full brake or reverse) to 1 (full gas).</summary>
    public float v;

    /// <summary>The handbrake button is held.</summary>
    public bool handbrake;

    public const string HandbrakeButton = "Jump";

    /// <summary>Axis travel that counts as pressing the gas or brake (for the air brakes too).</summary>
    public const float AxisPressed = 0.5f;

    /// <summary>Trigger travel ignored at rest.</summary>
    public const float PedalDeadZone = 0.05f;

    /// <summary>Its y holds this frame's pedal value.</summary>
    public Vector2 pos;

    protected override void OnCreate()
    {
        instance ??= this;
        car = GetComponent<CarController>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnUpdate()
    {
        float vertical = Input.GetAxis("Vertical");
        if (MathF.Abs(vertical) < PedalDeadZone) vertical = 0f;
        FollowAxis(ref gas, ref isListeningToAxisAccel, vertical >= AxisPressed);
        FollowAxis(ref brake, ref isListeningToAxisBrake, vertical <= -AxisPressed);
        // The on-screen pedals press fully; keys and triggers give their own travel, so a half-pressed
        // trigger is half gas.
        if (brake && !isListeningToAxisBrake) pos.Y = -1f;
        else if (gas && !isListeningToAxisAccel) pos.Y = 1f;
        else pos.Y = vertical;
        handbrake = Input.GetButton(HandbrakeButton);
    }

    /// <summary>The flag follows the axis while the axis set it; a pedal's press is left alone.</summary>
    private static void FollowAxis(ref bool flag, ref bool fromAxis, bool pressed)
    {
        if (pressed)
        {
            flag = true;
            fromAxis = true;
        }
        else if (fromAxis)
        {
            flag = false;
            fromAxis = false;
        }
    }

    protected override void OnFixedUpdate()
    {
        float joystick = Joystick_Canvas.Instance?.PercentMovement.X ?? 0f;
        h = MathEx.Lerp(h, Math.Clamp(joystick + Input.GetAxis("xx"), -1f, 1f), 2f * Clock.DeltaTime);
        v = pos.Y;
        if (car == null) return;
        car.Handbrake = handbrake;
        car.Move(h, v);
    }

    public void accel() => gas = true;
    public void deaccel() => gas = false;
    public void braking() => brake = true;
    public void unbraking() => brake = false;

    internal static void ResetStatics() => instance = null;
}
