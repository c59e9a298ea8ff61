using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The second car: four raycast wheels (and any extra rear wheels) driven by an engine with a torque
/// curve whose keys are its gears, a differential, brakes and a handbrake that loosens the tyres,
/// a steer angle that narrows with speed, and visual wheels, chassis lean and a cabin steering wheel
/// that follow. The physics side lives in <c>CarControllerV2.Physics.cs</c>; the driver side
/// (touch pedals, tilt, the on-screen wheel, keyboard, lights, sounds, smoke) in
/// <c>CarControllerV2.Driver.cs</c> and its drawing in <c>CarControllerV2.Dashboard.cs</c>.
/// <see cref="Speed"/> is 3 × the body's speed in m/s; rpm are signed, positive rolling forward.
/// </summary>
public sealed partial class CarControllerV2 : Behaviour, IContentValidated
{
    /// <summary>The physics step this car runs at, in seconds.</summary>
    public const float CarFixedStep = 0.03f;

    public WheelPhysics? Wheel_FL;
    public WheelPhysics? Wheel_FR;
    public WheelPhysics? Wheel_RL;
    public WheelPhysics? Wheel_RR;
    public Transform? FrontLeftWheelT;
    public Transform? FrontRightWheelT;
    public Transform? RearLeftWheelT;
    public Transform? RearRightWheelT;
    public WheelPhysics[] ExtraRearWheels = Array.Empty<WheelPhysics>();
    public Transform[] ExtraRearWheelsT = Array.Empty<Transform>();
    public Transform? SteeringWheel;

    public WheelType _wheelTypeChoise = WheelType.FWD;
    public bool fwd = true;
    public bool rwd;
    public Transform? COM;

    public int steeringAssistanceDivider = 5;
    public float driftAngle;
    public float stabilizerAssistance = 500f;
    public bool canControl = true;
    public bool canBurnout = true;
    public bool driftMode;

    public float gearShiftRate = 10f;
    public int CurrentGear;

    /// <summary>One key per gear: time = a <see cref="Speed"/>, value = the torque share at it.</summary>
    public KeyedCurve EngineTorqueCurve = new();
    public float[] GearRatio = Array.Empty<float>();
    public float EngineTorque = 600f;
    public float MaxEngineRPM = 6000f;
    public float MinEngineRPM = 1000f;

    /// <summary>Current steering limit in degrees; it narrows with speed.</summary>
    public float SteerAngle = 20f;
    public float defSteerAngle;
    public float LowestSpeedSteerAngleAtSpeed = 40f;
    public float HighSpeedSteerAngle = 10f;
    public float HighSpeedSteerAngleAtSpeed = 80f;

    public float Speed;
    public float Brake = 200f;
    public float handbrakeStiffness = 0.1f;
    public float maxSpeed = 180f;

    public bool useDifferantial = true;
    public float differantialRatioRight;
    public float differantialRatioLeft;
    public float differantialDifference;

    public float RotationValueFL;
    public float RotationValueFR;
    public float RotationValueRL;
    public float RotationValueRR;
    public float[] RotationValueExtra = Array.Empty<float>();

    public float StiffnessRear;
    public float StiffnessFront;
    public WheelFrictionCurve RearLeftFriction;
    public WheelFrictionCurve RearRightFriction;
    public WheelFrictionCurve FrontLeftFriction;
    public WheelFrictionCurve FrontRightFriction;

    public bool reversing;
    public float acceleration;
    public float lastVelocity;
    public float gearTimeMultiplier;
    public float EngineRPM;

    /// <summary>−1 brake or reverse … +1 full throttle.</summary>
    public float motorInput;

    /// <summary>−1 full left … +1 full right.</summary>
    public float steerInput;
    public bool andHandBrake;

    public SceneObject? chassis;
    public float chassisVerticalLean = 3f;
    public float chassisHorizontalLean = 3f;
    public float verticalLean;
    public float horizontalLean;

    private RigidBody? body;
    private float previousFixedStep;

    public RigidBody? Body => body;

    public string? Validate()
    {
        if (ExtraRearWheels.Length != ExtraRearWheelsT.Length)
            return $"ExtraRearWheels ({ExtraRearWheels.Length}) and ExtraRearWheelsT ({ExtraRearWheelsT.Length}) must have the same length";
        if (steeringAssistanceDivider == 0) return "steeringAssistanceDivider must not be 0: the drift angle is divided by it";
        if (!(gearShiftRate != 0f)) return "gearShiftRate must not be 0: the top gear's speed is divided by it";
        if (!(maxSpeed > 0f)) return $"maxSpeed must be above 0 (it is {maxSpeed}): gear speeds are divided by it";
        return null;
    }

    protected override void OnCreate()
    {
        body = GetComponent<RigidBody>();
        FindWidgets();
    }

    protected override void OnStart()
    {
        camo = Engine.Find(CameraName);
        guis = Engine.Find(GuisName);
        if (Wheel_FL == null || Wheel_FR == null || Wheel_RL == null || Wheel_RR == null)
        {
            Skarnvale.Runtime.Logging.Log.Error($"CarControllerV2 on '{SceneObject.Name}' needs its four road wheels; it stays parked.");
            Enabled = false;
            return;
        }
        SetWheelFrictions();
        SoundsInit();
        DriveTypeInit();
        GearInit();
        MobileGUI();
        SteeringWheelInit();
        if (WheelSlipPrefab != null) SmokeInit();
        if (body != null)
        {
            if (COM != null) body.CenterOfMass = COM.LocalPosition * Transform.LocalScale;
            body.MaxAngularVelocity = 5f;
        }
        LayoutInit();
    }

    // The car runs the whole game's physics at its own step while it is enabled; the step it found
    // comes back when it is switched off, so a vehicle swap does not leave other vehicles at 0.03 s.
    protected override void OnEnable()
    {
        previousFixedStep = Clock.FixedDeltaTime;
        Clock.FixedDeltaTime = CarFixedStep;
    }

    protected override void OnDisable()
    {
        if (previousFixedStep > 0f && Clock.FixedDeltaTime == CarFixedStep) Clock.FixedDeltaTime = previousFixedStep;
    }

    protected override void OnFixedUpdate()
    {
        ShiftGears();
        SkidAudio();
        Braking();
        Differantial();
        if (WheelSlipPrefab != null) SmokeInstantiateRate();
        if (!canControl) return;
        RunEngine();
        if (!mobileController)
        {
            KeyboardReading();
            KeyboardControlling();
        }
        else
        {
            MobileSteeringInputs();
            if (steeringWheelControl) SteeringWheelControlling();
        }
    }

    protected override void OnUpdate()
    {
        GuisListenerCheck();
        WheelAlign();
        if (!canControl) return;
        Lights();
        if (mobileController) TouchScreenControlling();
        if (chassis != null) Chassis();
    }

}
