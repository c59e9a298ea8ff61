using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The player's car on the road: engine torque falling with speed, automatic gears, steering that
/// narrows with speed, brakes that hold a slow car still, downforce and the road boost. In flying
/// mode it drives the wheels only while touching the ground below speed 70.
/// </summary>
public sealed class CarController : Behaviour, IContentValidated
{
    public const string RoadName = "_Car";

    /// <summary>Torque values are scaled by this before they reach the wheels.</summary>
    public const float TorqueScale = 333.333f;

    public float maxSteerAngle = 28f;
    public float maxSpeedSteerAngle = 0.23f;

    /// <summary>Set in scenes; nothing reads them.</summary>
    public float steeringResponseSpeed = 200f;
    public float maxSpeedSteerResponse = 0.5f;

    /// <summary>Current top speed in m/s.</summary>
    public float maxSpeed = 60f;
    public float maxTorque = 35f;
    public float minTorque = 10f;
    public float brakePower = 40f;

    /// <summary>Brake torque factor of the handbrake on the unsteered wheels; 0 for a car without one.</summary>
    public float handbrakePower;

    /// <summary>Height of the centre of mass above the car's origin, metres.</summary>
    public float adjustCentreOfMass = 0.25f;

    /// <summary>Normal and boosted <see cref="maxTorque"/>.</summary>
    public float deffault;
    public float accl;

    /// <summary>Normal and boosted <see cref="maxSpeed"/>.</summary>
    public float deffaultsp;
    public float acclsp;

    public float speedo;
    public bool preserveDirectionWhileInAir;
    public Advanced advanced = new();
    public bool immobilized;

    public float[] gearDistribution = Array.Empty<float>();
    public Wheel[] wheels = Array.Empty<Wheel>();
    public float smallSpeed;
    public float maxReversingSpeed;

    private RigidBody? body;

    public int GearNum { get; private set; }
    public float CurrentSpeed { get; private set; }
    public float CurrentSteerAngle { get; private set; }
    public float AccelInput { get; private set; }
    public float BrakeInput { get; private set; }
    public float GearFactor { get; private set; }
    public float AvgPowerWheelRpmFactor { get; private set; }
    public float AvgSkid { get; private set; }
    public float RevsFactor { get; private set; }
    public float SpeedFactor { get; private set; }
    public bool anyOnGround { get; private set; }
    public float curvedSpeedFactor { get; private set; }
    public bool reversing { get; private set; }
    public float targetAccelInput { get; private set; }

    public RigidBody? Body => body;

    /// <summary>The driver holds the handbrake: the unsteered wheels lock and the engine is cut.</summary>
    public bool Handbrake { get; set; }

    public string? Validate()
    {
        if (advanced == null) return "advanced must be set";
        if (advanced.Validate() is { } problem) return "advanced." + problem;
        if (!(maxSpeed > 0f)) return $"maxSpeed must be above 0 (it is {maxSpeed}): speeds are divided by it";
        if (!(deffaultsp > 0f)) return $"deffaultsp must be above 0 (it is {deffaultsp}): it becomes the top speed";
        return null;
    }

    protected override void OnCreate()
    {
        body = GetComponent<RigidBody>();
        wheels = SceneObject.GetComponentsInChildren<Wheel>(includeInactive: true).ToArray();
        gearDistribution = Gears.Distribution(advanced.numGears, advanced.gearDistributionBias);
        smallSpeed = maxSpeed * 0.05f;
        maxReversingSpeed = maxSpeed * advanced.reversingSpeedFactor;
        maxSpeed = deffaultsp;
        maxTorque = deffault;
    }

    protected override void OnEnable()
    {
        if (body != null) body.CenterOfMass = new Vector3(0f, adjustCentreOfMass, 0f);
    }

    protected override void OnUpdate()
    {
        if (unaccel.uncar)
        {
            SceneObject.Name = RoadName;
            if (deffault < maxTorque && maxTorque <= accl)
            {
                maxTorque = deffault;
                maxSpeed = maxSpeed > acclsp || maxSpeed == deffaultsp ? acclsp : deffaultsp;
            }
            unaccel.uncar = false;
        }
        speedo = CurrentSpeed;
        if (CurrentSpeed < 10f)
        {
            unaccel.unfly = false;
            unaccel.uncar = true;
        }
    }

    /// <summary>Road boost on, or off when it is on.</summary>
    public void accelerate()
    {
        maxTorque = maxTorque > accl || maxTorque == deffault ? accl : deffault;
        maxSpeed = maxSpeed > acclsp || maxSpeed == deffaultsp ? acclsp : deffaultsp;
    }

    /// <summary>Ends the road boost; without one it does nothing (the top speed is compared with the normal top speed).</summary>
    public void normal()
    {
        if (maxSpeed <= deffaultsp) return;
        accelerate();
        SceneObject.Name = RoadName;
    }

    public void Immobilize() => immobilized = true;
    public void Reset() => immobilized = false;

    /// <summary>One driving step, from the driver's steering (−1..1) and pedal (−1 brake or reverse … 1 gas).</summary>
    public void Move(float steerInput, float accelBrakeInput)
    {
        float dt = Clock.DeltaTime;
        UpdateSpeedValues();
        if (SceneObject.Name == AeroplaneController.FlyingName)
        {
            if (maxTorque == deffault) maxTorque = accl + 0.1f;
            if (maxSpeed == deffaultsp) maxSpeed = acclsp + 0.1f;
        }
        else if (SceneObject.Name == RoadName)
        {
            if (maxTorque > accl) maxTorque = deffault;
            if (maxSpeed > acclsp) maxSpeed = deffaultsp;
        }

        if (SceneObject.Name == RoadName)
        {
            UpdateSpeedValues();
            if (immobilized) accelBrakeInput = 0f;
            UpdateRevs();
        }
        else
        {
            // The wheels measure the ground in their own steps; the flag is taken from them here
            // because the wheel step below, which used to refresh it, is skipped while airborne.
            anyOnGround = WheelsOnGround();
            if (!anyOnGround || speedo >= 70f) return;
            if (immobilized) accelBrakeInput = 0f;
            UpdateRevs();
            KeepDirectionInAir(dt);
        }

        ApplyDownforce();
        ChangeGear();
        UpdateGearFactor(dt);
        ConvertInput(accelBrakeInput, dt);
        DriveWheels(steerInput);
    }

    private bool HandbrakeOn => Handbrake && handbrakePower > 0f;

    private bool WheelsOnGround()
    {
        foreach (var wheel in wheels)
            if (wheel.OnGround) return true;
        return false;
    }

    private void UpdateSpeedValues()
    {
        if (body == null) return;
        CurrentSpeed = Vector3.Dot(body.Velocity, Transform.Forward);
        SpeedFactor = MathEx.InverseLerp(0f, reversing ? maxReversingSpeed : maxSpeed, MathF.Abs(CurrentSpeed));
        curvedSpeedFactor = reversing ? 0f : Gears.Curve(SpeedFactor);
    }

    private void UpdateRevs()
    {
        float n = GearNum / (float)advanced.numGears;
        float low = MathEx.LerpUnclamped(0f, advanced.revRangeBoundary, Gears.Curve(n));
        float high = MathEx.LerpUnclamped(advanced.revRangeBoundary, 1f, n);
        RevsFactor = MathEx.LerpUnclamped(low, high, GearFactor);
    }

    private void KeepDirectionInAir(float dt)
    {
        if (body == null || anyOnGround || !preserveDirectionWhileInAir) return;
        Vector3 velocity = body.Velocity;
        if (velocity.Length() <= smallSpeed) return;
        body.Rotation = Quaternion.Slerp(body.Rotation, MathEx.LookRotation(velocity, Transform.Up), MathEx.Clamp01(dt));
        body.AngularVelocity = Vector3.Lerp(body.AngularVelocity, Vector3.Zero, MathEx.Clamp01(dt));
    }

    private void ApplyDownforce()
    {
        if (body == null || !anyOnGround) return;
        body.AddForce(-Transform.Up * curvedSpeedFactor * advanced.downForce, ForceMode.Acceleration);
    }

    private void ChangeGear()
    {
        if (reversing) return;
        if (GearNum >= 1 && SpeedFactor < gearDistribution[GearNum]) GearNum--;
        if (SpeedFactor > gearDistribution[GearNum + 1] && AvgSkid < advanced.skidGearLockFactor && GearNum < advanced.numGears - 1) GearNum++;
    }

    private void UpdateGearFactor(float dt)
    {
        float target = MathEx.InverseLerp(gearDistribution[GearNum], gearDistribution[GearNum + 1], MathF.Abs(AvgPowerWheelRpmFactor));
        GearFactor = MathEx.Lerp(GearFactor, target, dt * advanced.gearFactorSmoothing);
    }

    /// <summary>Turns the pedal into accelerator and brake: pressing against the direction of travel brakes first.</summary>
    private void ConvertInput(float input, float dt)
    {
        reversing = false;
        if (input > 0f)
        {
            if (CurrentSpeed > -smallSpeed) { targetAccelInput = input; BrakeInput = 0f; }
            else { BrakeInput = input; targetAccelInput = input; }
        }
        else if (input < 0f)
        {
            if (CurrentSpeed > smallSpeed) { BrakeInput = -input; targetAccelInput = input; }
            else { reversing = true; BrakeInput = 0f; targetAccelInput = input; }
        }
        else
        {
            targetAccelInput = 0f;
            BrakeInput = anyOnGround && CurrentSpeed < 10f ? 1f : 0f;
        }
        AccelInput = MathEx.MoveTowards(AccelInput, targetAccelInput, dt * advanced.accelChangeSmoothing);
    }

    private void DriveWheels(float steerInput)
    {
        if (MathF.Abs(steerInput) < 0.1f) steerInput = 0f;
        AvgPowerWheelRpmFactor = 0f;
        AvgSkid = 0f;
        anyOnGround = false;
        int powered = 0;
        foreach (var wheel in wheels)
        {
            if (wheel.steerable)
            {
                CurrentSteerAngle = steerInput * MathEx.Lerp(maxSteerAngle, maxSteerAngle * maxSpeedSteerAngle, curvedSpeedFactor);
                wheel.SteerAngle = CurrentSteerAngle;
            }
            AvgSkid += wheel.SkidFactor;
            if (wheel.powered)
            {
                float torque = MathEx.Lerp(maxTorque, SpeedFactor < 1f ? minTorque : 0f, reversing ? SpeedFactor : curvedSpeedFactor);
                wheel.MotorTorque = HandbrakeOn ? 0f : torque * AccelInput * TorqueScale;
                if (wheel.MaxRpm > 0f) AvgPowerWheelRpmFactor += wheel.Rpm / wheel.MaxRpm;
                powered++;
            }
            wheel.BrakeTorque = brakePower * BrakeInput * TorqueScale;
            if (HandbrakeOn && !wheel.steerable) wheel.BrakeTorque = MathF.Max(wheel.BrakeTorque, handbrakePower * TorqueScale);
            if (wheel.OnGround) anyOnGround = true;
        }
        if (powered > 0) AvgPowerWheelRpmFactor /= powered;
        if (wheels.Length > 0) AvgSkid /= wheels.Length;
    }
}
