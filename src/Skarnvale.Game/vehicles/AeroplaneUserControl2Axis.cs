using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The pilot: joystick plus the "xx" and "yy" axes give roll and pitch (pitch a sixth as strong while
/// the car touches the ground), a fixed throttle input, and the road brake as air brakes.
/// </summary>
public sealed class AeroplaneUserControl2Axis : Behaviour
{
    /// <summary>The throttle input it sends, −1..1.</summary>
    public float speed = 1f;

    /// <summary>Set in scenes; nothing reads them.</summary>
    public float maxRollAngle = 80f;
    public float maxPitchAngle = 80f;

    public float roll;
    public float pitch;
    public AeroplaneController? aeroplane;

    protected override void OnCreate() => aeroplane = GetComponent<AeroplaneController>();

    protected override void OnFixedUpdate()
    {
        var stick = Joystick_Canvas.Instance?.PercentMovement ?? default;
        roll = Math.Clamp(stick.X + Input.GetAxis("xx"), -1f, 1f);
        pitch = Math.Clamp(stick.Y + Input.GetAxis("yy"), -1f, 1f);
        if (grounded.groundeds) pitch /= 6f;
        aeroplane?.Move(roll, pitch, 0f, speed, CarUserControl.instance?.brake ?? false);
    }
}
