using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The driver of the road car: the on-screen pedals (bound to <see cref="accel"/>/<see cref="deaccel"/>
/// and <see cref="braking"/>/<see cref="unbraking"/>), the "Vertical" axis at full deflection, and the
/// joystick plus the "xx" axis for steering. The brake also works the air brakes in flight.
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

    /// <summary>Pedal value: −1, 0 or 1.</summary>
    public float v;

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
        if (vertical >= 1f)
        {
            gas = true;
            isListeningToAxisAccel = true;
        }
        else if (isListeningToAxisAccel)
        {
            gas = false;
            isListeningToAxisAccel = false;
        }
        if (vertical <= -1f)
        {
            brake = true;
            isListeningToAxisBrake = true;
        }
        else if (isListeningToAxisBrake)
        {
            brake = false;
            isListeningToAxisBrake = false;
        }
        pos.Y = brake ? -1f : gas ? 1f : 0f;
    }

    protected override void OnFixedUpdate()
    {
        float joystick = Joystick_Canvas.Instance?.PercentMovement.X ?? 0f;
        h = MathEx.Lerp(h, Math.Clamp(joystick + Input.GetAxis("xx"), -1f, 1f), 2f * Clock.DeltaTime);
        v = pos.Y;
        car?.Move(h, v);
    }

    public void accel() => gas = true;
    public void deaccel() => gas = false;
    public void braking() => brake = true;
    public void unbraking() => brake = false;

    internal static void ResetStatics() => instance = null;
}
