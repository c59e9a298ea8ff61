using System.Numerics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The pilot: joystick plus the "xx" and "yy" axes give roll and pitch (pitch a sixth as strong while
/// the car touches the ground), a throttle input (cut while the brake is held, so a landing car
/// stops), and the road brake as air brakes. With <see cref="assisted"/> set, the stick flies by
/// attitude through <see cref="assist"/> once the car is off the ground: held roll gives a steady
/// banked turn, held pitch a steady climb or dive, a centred stick holds the height.
/// </summary>
public sealed class AeroplaneUserControl2Axis : Behaviour
{
    /// <summary>The throttle input it sends, −1..1.</summary>
    public float speed = 1f;

    /// <summary>Set in scenes; nothing reads them.</summary>
    public float maxRollAngle = 80f;
    public float maxPitchAngle = 80f;

    /// <summary>
    /// Fly by attitude (see <see cref="FlightAssist"/>) instead of sending the stick as it is, unless
    /// the player turned the assist off in the options.
    /// </summary>
    public bool assisted;
    public FlightAssist assist = new();

    public float roll;
    public float pitch;
    public AeroplaneController? aeroplane;

    private RigidBody? body;

    protected override void OnCreate()
    {
        aeroplane = GetComponent<AeroplaneController>();
        body = GetComponent<RigidBody>();
    }

    protected override void OnFixedUpdate()
    {
        var stick = Joystick_Canvas.Instance?.PercentMovement ?? default;
        roll = Math.Clamp(stick.X + Input.GetAxis("xx"), -1f, 1f);
        pitch = Math.Clamp(stick.Y + Input.GetAxis("yy"), -1f, 1f);
        if (grounded.groundeds) pitch /= 6f;
        bool brake = CarUserControl.instance?.brake ?? false;
        bool assist = assisted && (Engine.FindSystem<GameOptions>()?.FlightAssist ?? true);
        var (sentRoll, sentPitch, yaw) = assist ? Assisted(roll, pitch, brake || speed <= 0f) : (roll, pitch, 0f);
        aeroplane?.Move(sentRoll, sentPitch, yaw, brake ? -1f : speed, brake);
    }

    private (float roll, float pitch, float yaw) Assisted(float rollInput, float pitchInput, bool gasCut)
    {
        if (body == null || grounded.groundeds || SceneObject.Name != AeroplaneController.FlyingName
            || !FlightMaths.TryRollAndPitch(body.Rotation, out float rollAngle, out float pitchAngle))
        {
            assist.Reset();
            return (rollInput, pitchInput, 0f);
        }
        Vector3 velocity = body.Velocity;
        float speedNow = velocity.Length();
        float path = speedNow > 1f ? -MathF.Asin(Math.Clamp(velocity.Y / speedNow, -1f, 1f)) : pitchAngle;
        return assist.Command(rollInput, pitchInput, rollAngle, pitchAngle, path, body.Position.Y, speedNow, gasCut, Clock.DeltaTime);
    }
}
