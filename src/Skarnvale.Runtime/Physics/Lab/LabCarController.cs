using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Physics.Lab;

/// <summary>
/// The physics lab's small test car: throttle and brake on the "Vertical" axis (W/S, arrows), steering
/// on "Horizontal" (A/D), the handbrake on "Jump" (space). Rear-wheel drive; wheels in front of the
/// body's origin steer. It keeps what a drive measures: distance and top speed.
/// Units: N·m, degrees, m/s, metres.
/// </summary>
public sealed class LabCarController : Behaviour
{
    private readonly List<WheelPhysics> front = new();
    private readonly List<WheelPhysics> rear = new();
    private RigidBody? body;
    private Vector3 lastPosition;

    /// <summary>
    /// Drive torque per rear wheel at full throttle from standstill. 500 N·m stays below what a sliding
    /// tyre (grip 0.5 × about 3 kN of load × 0.35 m) holds back, so wheelspin always recovers.
    /// </summary>
    public float MotorTorque { get; set; } = 500;

    /// <summary>Speed at which the drive torque has faded to nothing.</summary>
    public float MaxSpeed { get; set; } = 40;

    public float BrakeTorque { get; set; } = 1500;
    public float HandbrakeTorque { get; set; } = 3000;

    /// <summary>Brake torque on every wheel with no input, like an engine's drag.</summary>
    public float IdleBrakeTorque { get; set; } = 30;

    /// <summary>Steering lock at standstill; it narrows to 40 % by 30 m/s.</summary>
    public float MaxSteerAngle { get; set; } = 30;

    public float DistanceTravelled { get; private set; }
    public float TopSpeed { get; private set; }

    /// <summary>Speed along the car's forward axis in m/s (negative backing up).</summary>
    public float ForwardSpeed => body == null ? 0 : Vector3.Dot(body.Velocity, body.Transform.Forward);

    protected internal override void OnStart()
    {
        body = GetComponent<RigidBody>();
        foreach (var w in SceneObject.GetComponentsInChildren<WheelPhysics>())
            (Transform.InverseTransformPoint(w.Transform.Position).Z > 0 ? front : rear).Add(w);
        lastPosition = Transform.Position;
    }

    protected internal override void OnFixedUpdate()
    {
        if (body == null) return;
        float throttle = Math.Clamp(Input.GetAxis("Vertical"), -1, 1);
        float steer = Math.Clamp(Input.GetAxis("Horizontal"), -1, 1);
        bool handbrake = Input.GetButton("Jump");
        float speed = ForwardSpeed;

        float motor = 0, brake = 0;
        if (throttle > 0) motor = throttle * MotorTorque * MathEx.Clamp01(1 - speed / MaxSpeed);
        else if (throttle < 0 && speed > 0.5f) brake = -throttle * BrakeTorque;
        else if (throttle < 0) motor = throttle * MotorTorque * 0.5f * MathEx.Clamp01(1 + speed / (MaxSpeed * 0.3f));
        else brake = IdleBrakeTorque;

        float lockAngle = MaxSteerAngle * MathEx.Lerp(1, 0.4f, MathF.Abs(speed) / 30);
        foreach (var w in front)
        {
            w.SteerAngle = steer * lockAngle;
            w.MotorTorque = 0;
            w.BrakeTorque = brake;
        }
        foreach (var w in rear)
        {
            w.MotorTorque = handbrake ? 0 : motor;
            w.BrakeTorque = handbrake ? HandbrakeTorque : brake;
        }

        Vector3 now = body.Position;
        DistanceTravelled += Vector3.Distance(now, lastPosition);
        lastPosition = now;
        TopSpeed = MathF.Max(TopSpeed, body.Velocity.Length());
    }
}
