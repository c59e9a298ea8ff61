using System.Collections;
using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Routines;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The flight model of the flying car. It acts only while the car is named "_FlyCar" (wings fully
/// open): engine thrust, lift, drag, alignment of the velocity with the nose, and control torques
/// whose authority grows over the first two seconds off the ground. Also the flight boost.
/// </summary>
public sealed class AeroplaneController : Behaviour
{
    public const string FlyingName = "_FlyCar";

    /// <summary>Engine power at full throttle, as an acceleration in m/s²; changed by the boost.</summary>
    public float maxEnginePower = 40f;
    public float lift = 0.002f;
    public float zeroLiftSpeed = 300f;
    public float rollEffect = 1f;
    public float pitchEffect = 1f;
    public float yawEffect = 0.2f;
    public float bankedTurnEffect = 0.5f;
    public float aerodynamicEffect = 0.02f;
    public float autoTurnPitch = 0.5f;
    public float autoRollLevel = 0.2f;
    public float autoPitchLevel = 0.2f;
    public float airBrakesEffect = 3f;
    public float throttleChangeSpeed = 0.3f;
    public float dragIncreaseFactor = 0.001f;

    /// <summary>Pitch and roll torque gains in full flight.</summary>
    public float pitcho;
    public float rollo;

    /// <summary>Normal engine power.</summary>
    public float deffault;

    /// <summary>Engine power at the start of a boost, the power it decays to, and the decay per second.</summary>
    public float boostvalue;
    public float accl;
    public float boostspeed;

    /// <summary>Delay in seconds of the delayed boost.</summary>
    public float boosttime;

    /// <summary>Ground-vehicle variant: no lift, no pitch or yaw torque, roll input turns about the up axis.</summary>
    public bool iscar;

    public bool boostnow;
    public bool boosting;

    /// <summary>Set and cleared by the pedal buttons; nothing reads them.</summary>
    public bool gas;
    public bool brake;

    public float aeroFactor;
    public bool immobilized;
    public float bankedTurnAmount;

    /// <summary>Air time as a share of <see cref="authorityRiseTime"/>, up to 1.</summary>
    public float timeOffGround;

    /// <summary>
    /// Share of the pitch and roll gains the car has on the ground and at the moment it leaves it,
    /// and the seconds in the air over which they rise to full.
    /// </summary>
    public float groundAuthority = 0.01f;
    public float authorityRiseTime = 2f;

    public float originalDrag;
    public float originalAngularDrag;

    private RigidBody? body;

    public float Altitude { get; private set; }
    public float Throttle { get; private set; }
    public bool AirBrakes { get; private set; }
    public float ForwardSpeed { get; private set; }
    public float EnginePower { get; private set; }
    public float MaxEnginePower => maxEnginePower;
    public float RollAngle { get; private set; }
    public float PitchAngle { get; private set; }
    public float RollInput { get; private set; }
    public float PitchInput { get; private set; }
    public float YawInput { get; private set; }
    public float ThrottleInput { get; private set; }

    protected override void OnCreate() => body = GetComponent<RigidBody>();

    protected override void OnStart()
    {
        maxEnginePower = deffault;
        if (body == null) return;
        originalDrag = body.Drag;
        originalAngularDrag = body.AngularDrag;
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (unaccel.unfly)
        {
            if (deffault < maxEnginePower)
            {
                maxEnginePower = deffault;
                boostnow = boosting = false;
            }
            unaccel.unfly = false;
        }

        if (boosting)
        {
            if (maxEnginePower <= accl)
            {
                maxEnginePower = accl;
                boostnow = boosting = false;
            }
            else
            {
                maxEnginePower -= dt * boostspeed;
                if (!boostnow) maxEnginePower = deffault;
            }
        }

        if (!grounded.groundeds)
        {
            pitchEffect = MathEx.Lerp(pitcho * groundAuthority, pitcho, timeOffGround);
            rollEffect = MathEx.Lerp(rollo * groundAuthority, rollo, timeOffGround);
            timeOffGround = authorityRiseTime > 0f ? MathF.Min(1f, timeOffGround + dt / authorityRiseTime) : 1f;
        }
        else
        {
            timeOffGround = 0f;
            rollEffect = rollo * groundAuthority;
            pitchEffect = pitcho * groundAuthority;
        }
    }

    /// <summary>One flight step; nothing happens unless the car is in flying mode.</summary>
    public void Move(float rollInput, float pitchInput, float yawInput, float throttleInput, bool airBrakes)
    {
        if (body == null) return;
        // Measured in every mode: the dashboard shows it on the road too.
        Altitude = MeasureAltitude(body.Position);
        if (SceneObject.Name != FlyingName) return;
        RollInput = Math.Clamp(rollInput, -1f, 1f);
        PitchInput = Math.Clamp(pitchInput, -1f, 1f);
        YawInput = Math.Clamp(yawInput, -1f, 1f);
        ThrottleInput = Math.Clamp(throttleInput, -1f, 1f);
        AirBrakes = airBrakes;

        if (!FlightMaths.TryRollAndPitch(body.Rotation, out float roll, out float pitch)) return;
        RollAngle = roll;
        PitchAngle = pitch;

        bankedTurnAmount = MathF.Sin(RollAngle);
        (float levelledRoll, float levelledPitch) = FlightMaths.AutoLevel(RollInput, PitchInput, RollAngle, PitchAngle, autoRollLevel, autoPitchLevel, autoTurnPitch);
        RollInput = levelledRoll;
        PitchInput = levelledPitch;

        float dt = Clock.DeltaTime;
        if (immobilized) ThrottleInput = -0.5f;
        Throttle = MathEx.Clamp01(Throttle + ThrottleInput * dt * throttleChangeSpeed);
        EnginePower = Throttle * maxEnginePower;

        Vector3 velocity = body.Velocity;
        float extraDrag = velocity.Length() * dragIncreaseFactor;
        body.Drag = AirBrakes ? (originalDrag + extraDrag) * airBrakesEffect : originalDrag + extraDrag;
        body.AngularDrag = originalAngularDrag * ForwardSpeed;

        Quaternion rotation = body.Rotation;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        if (velocity.LengthSquared() > 0f)
        {
            float alignment = Vector3.Dot(forward, Vector3.Normalize(velocity));
            aeroFactor = alignment * alignment;
            velocity = Vector3.Lerp(velocity, forward * ForwardSpeed, MathEx.Clamp01(aeroFactor * ForwardSpeed * aerodynamicEffect * dt));
            body.Velocity = velocity;
            if (velocity.LengthSquared() > 1e-8f)
                body.Rotation = Quaternion.Slerp(rotation, MathEx.LookRotation(velocity, up), MathEx.Clamp01(aerodynamicEffect * dt));
        }

        Vector3 forces = EnginePower * forward;
        if (!iscar) forces += FlightMaths.Lift(velocity, right, ForwardSpeed, lift, zeroLiftSpeed, aeroFactor);
        body.AddForce(forces, ForceMode.Acceleration);

        Vector3 torque = Vector3.Zero;
        if (!iscar)
        {
            torque += PitchInput * pitchEffect * right;
            torque += YawInput * yawEffect * up;
            torque += bankedTurnAmount * bankedTurnEffect * up;
            torque += -RollInput * rollEffect * forward;
        }
        else torque += RollInput * rollEffect * up;
        body.AddTorque(torque * ForwardSpeed * aeroFactor);

        ForwardSpeed = MathF.Max(0f, Vector3.Dot(forward, body.Velocity));
    }

    /// <summary>
    /// Height of the car's base over whatever lies below it; its height when nothing does. The ray
    /// starts just above the base: one started under the car missed ground closer than its start.
    /// </summary>
    private float MeasureAltitude(Vector3 position) =>
        Physics.Raycast(Engine, position + Vector3.UnitY * AltitudeRayLift, -Vector3.UnitY, float.PositiveInfinity, VehicleLayers.GroundMask, out var hit, TriggerQuery.Ignore)
            ? MathF.Max(0f, hit.Distance - AltitudeRayLift)
            : position.Y;

    private const float AltitudeRayLift = 1f;

    /// <summary>Flight boost on, or off when one is on.</summary>
    public void accelerate()
    {
        if (maxEnginePower <= deffault)
        {
            maxEnginePower = boostvalue;
            boostnow = boosting = true;
        }
        else
        {
            maxEnginePower = deffault;
            boostnow = boosting = false;
        }
    }

    /// <summary>The delayed boost, for the caller to start: <see cref="boosting"/> after <see cref="boosttime"/> seconds.</summary>
    public IEnumerator boost()
    {
        if (!boostnow) yield break;
        yield return Wait.Seconds(boosttime);
        boosting = true;
    }

    public void normal()
    {
        if (maxEnginePower <= deffault) return;
        boostnow = boosting = false;
        maxEnginePower = deffault;
    }

    public void accel() => gas = true;
    public void deaccel() => gas = false;
    public void braking() => brake = true;
    public void unbraking() => brake = false;
    public void Immobilize() => immobilized = true;
    public void Reset() => immobilized = false;
}
