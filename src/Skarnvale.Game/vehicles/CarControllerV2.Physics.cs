/*
 * Turns motorInput and steerInput into motor torque, brake torque, tyre stiffness and steer
 * angles, then poses the visible wheels and body to match. SetWheelFrictions, DriveTypeInit and
 * GearInit run once at start and record the values later steps return to or index. Each fixed step
 * runs ShiftGears, Braking and Differantial, then, while canControl is on, RunEngine and the
 * steering, so the gear is picked from the Speed left by the step before. WheelAlign and Chassis
 * run per frame, and the driftAngle that WheelAlign measures feeds back into the steering.
 */
using System.Numerics;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

// The physics side: gears, engine, differential, brakes, steering, visual wheels and chassis lean.
public sealed partial class CarControllerV2
{
    public const string NoCurveMessage = "You DID NOT CREATE any engine torque curve keys!, Please create 1 key at least...";

    /// <summary>Layer names the wheels and crash sound look at.</summary>
    public const string CarColliderLayer = "CarCollider";

    private bool noCurveLogged;

    /// <summary>
    /// Must run before Braking, which edits these four curves and assigns them to the wheels. The
    /// left wheel of each axle supplies the stiffness both sides recover to, and defSteerAngle
    /// keeps the scene's steer angle before SteerAngleLaw starts moving it.
    /// </summary>
    private void SetWheelFrictions()
    {
        RearLeftFriction = Wheel_RL!.SidewaysFriction;
        RearRightFriction = Wheel_RR!.SidewaysFriction;
        FrontLeftFriction = Wheel_FL!.SidewaysFriction;
        FrontRightFriction = Wheel_FR!.SidewaysFriction;
        RotationValueExtra = new float[ExtraRearWheels.Length];
        StiffnessRear = RearLeftFriction.Stiffness;
        StiffnessFront = FrontLeftFriction.Stiffness;
        defSteerAngle = SteerAngle;
    }

    /// <summary>
    /// FWD and RWD overwrite the scene's fwd and rwd flags; another value leaves both as they were
    /// set.
    /// </summary>
    private void DriveTypeInit()
    {
        switch (_wheelTypeChoise)
        {
            case WheelType.FWD: fwd = true; rwd = false; break;
            case WheelType.RWD: fwd = false; rwd = true; break;
        }
    }

    private void GearInit()
    {
        // A copy of the key values taken once, so curve keys changed later do not reach the engine
        // rpm.
        GearRatio = new float[EngineTorqueCurve.Length];
        for (int i = 0; i < GearRatio.Length; i++) GearRatio[i] = EngineTorqueCurve.keys[i].value;
    }

    /// <summary>The last key whose value lies above the curve at the current speed is the gear; none keeps the gear.</summary>
    internal void ShiftGears()
    {
        // With key values 1, 0.6 and 0.3 and a curve reading of 0.5, keys 0 and 1 lie above it and
        // the later one wins: gear 1.
        float c = EngineTorqueCurve.Evaluate(Speed);
        for (int i = 0; i < EngineTorqueCurve.Length; i++)
            if (c < EngineTorqueCurve.keys[i].value) CurrentGear = i;
    }

    /// <summary>The gear as an index the curve and ratios can be read at (a scene may set any number).</summary>
    private int GearIndex => Math.Clamp(CurrentGear, 0, Math.Max(0, EngineTorqueCurve.Length - 1));

    private void RunEngine()
    {
        float dt = Clock.DeltaTime;
        int keyCount = EngineTorqueCurve.Length;
        if (keyCount >= 2)
        {
            float t = EngineTorqueCurve.keys[GearIndex].time;
            if (CurrentGear == keyCount - 2) t /= gearShiftRate;
            // At the default maxSpeed of 180, a key time of 90 gives 1 - 90 / 540 = 0.83. In the
            // second-to-last gear the time is first divided by gearShiftRate, so 90 becomes 9 and
            // the result 0.98.
            gearTimeMultiplier = 1f - t / (3f * maxSpeed);
        }
        else
        {
            gearTimeMultiplier = 1f;
            // Once per car: every step would bury the log.
            if (!noCurveLogged) Log.Info(NoCurveMessage);
            noCurveLogged = true;
        }

        Vector3 velocity = body?.Velocity ?? Vector3.Zero;
        // The speed limits in this class are compared in this unit: a maxSpeed of 180 is 60 m/s.
        Speed = 3f * velocity.Length();

        // Turning help around the car's own up axis; it needs both throttle and steering, and
        // negative throttle flips its direction. Full throttle at half steer gives 0.5 × 5000 =
        // 2500 by default.
        body?.AddRelativeTorque(Vector3.UnitY * (motorInput * steerInput * (stabilizerAssistance * 10f)));

        float forward = Vector3.Dot(velocity, Transform.Forward);
        acceleration = (forward - lastVelocity) / Clock.FixedDeltaTime;
        lastVelocity = forward;

        // Drag grows with forward acceleration: gaining 0.3 m/s in a 0.03 s step is 10 m/s², so
        // drag 0.33. Slowing down clamps to 0, and from Speed 100 up it is a fixed 0.04.
        if (body != null) body.Drag = Speed < 100f ? Math.Clamp(acceleration / 30f, 0f, 1f) : 0.04f;

        SteerAngleLaw(dt);

        float s = MathF.Abs(Wheel_FR!.Rpm * gearShiftRate * MathEx.Clamp01(motorInput) + Wheel_FL!.Rpm * gearShiftRate * motorInput) * 0.5f;
        EngineRPM = keyCount >= 2
            ? MinEngineRPM + s * GearRatio[Math.Min(GearIndex, GearRatio.Length - 1)] * gearTimeMultiplier
            : MinEngineRPM + s * gearTimeMultiplier;

        // Set before DriveAxle reads it. At 50 rpm or more, negative input gives no reverse drive
        // and the car only slows, through Braking.
        reversing = motorInput < 0f && Wheel_FL.Rpm < 50f;

        EngineSound(dt);

        // Two separate tests, so a car with both flags set drives all four wheels.
        if (rwd) DriveAxle(Wheel_RL!, Wheel_RR!);
        if (fwd) DriveAxle(Wheel_FL, Wheel_FR);
    }

    /// <summary>Wide lock when slow, narrow when fast, eased toward at 5 × dt.</summary>
    internal void SteerAngleLaw(float dt)
    {
        if (Speed > HighSpeedSteerAngleAtSpeed)
        {
            SteerAngle = MathEx.Lerp(SteerAngle, HighSpeedSteerAngle, 5f * dt);
            return;
        }
        // Built from defSteerAngle, not the current angle, so the 1.5 does not compound from step
        // to step. By default the target is 30 below Speed 40, 20 up to 80 and 10 above that.
        float target = defSteerAngle;
        if (Speed < LowestSpeedSteerAngleAtSpeed) target *= 1.5f;
        SteerAngle = MathEx.Lerp(SteerAngle, target, 5f * dt);
    }

    private void DriveAxle(WheelPhysics left, WheelPhysics right)
    {
        if (Speed > maxSpeed)
        {
            left.MotorTorque = 0f;
            right.MotorTorque = 0f;
        }
        else if (!reversing)
        {
            float curve = EngineTorqueCurve.Evaluate(Speed);
            // The ratios come from Differantial earlier in the same step and are measured on the
            // rear wheels, even when this is the front axle.
            left.MotorTorque = EngineTorque * MathEx.Clamp01(motorInput * differantialRatioLeft) * curve;
            right.MotorTorque = EngineTorque * MathEx.Clamp01(motorInput * differantialRatioRight) * curve;
        }
        // Not an else: reversing also replaces the zero set above maxSpeed. Full reverse gives
        // -600 / 3 = -200 per wheel by default, and nothing from Speed 30 up.
        if (reversing)
        {
            float torque = Speed < 30f ? motorInput * EngineTorque / 3f : 0f;
            left.MotorTorque = torque;
            right.MotorTorque = torque;
        }
    }

    /// <summary>Shares the drive between the rear wheels by their spin; 1 and 1 without a differential or at standstill.</summary>
    internal void Differantial()
    {
        if (!useDifferantial)
        {
            differantialRatioRight = differantialRatioLeft = 1f;
            return;
        }
        float right = Wheel_RR!.Rpm, left = Wheel_RL!.Rpm;
        // With right at 110 rpm and left at 100, d is 10 and s is 210: right is 225 / 210, clamped
        // to 1, and left is 205 / 210 = 0.98.
        float d = Math.Clamp(MathF.Abs(right) - MathF.Abs(left), -100f, 100f);
        differantialDifference = d;
        float s = right + left;
        differantialRatioRight = Ratio((s + 5f + d) / s);
        differantialRatioLeft = Ratio((s + 5f - d) / s);
    }

    // A standing axle divides by zero: anything but a finite share counts as the whole drive.
    private static float Ratio(float share) => float.IsFinite(share) ? MathEx.Clamp01(share) : 1f;

    internal void Braking()
    {
        float dt = Clock.DeltaTime;
        bool handbrake = Input.GetButton(HandbrakeButton) || andHandBrake;
        if (handbrake)
        {
            Wheel_RL!.BrakeTorque = Brake;
            Wheel_RR!.BrakeTorque = Brake;
            Wheel_FL!.BrakeTorque = Brake * 0.5f;
            Wheel_FR!.BrakeTorque = Brake * 0.5f;
            // Grip drops at once here but is eased back after release, so the car keeps sliding
            // for a moment.
            RearLeftFriction.Stiffness = RearRightFriction.Stiffness = handbrakeStiffness;
            FrontLeftFriction.Stiffness = FrontRightFriction.Stiffness = handbrakeStiffness;
        }
        else
        {
            // With Brake at 200, no throttle drags at 20, half reverse while still rolling forward
            // brakes at 100, and everything else rolls free.
            float torque = motorInput == 0f ? Brake / 10f
                : motorInput < 0f && Wheel_FL!.Rpm > 0f ? Brake * MathF.Abs(motorInput)
                : 0f;
            Wheel_FL!.BrakeTorque = Wheel_FR!.BrakeTorque = Wheel_RL!.BrakeTorque = Wheel_RR!.BrakeTorque = torque;

            // Steering in drift mode pulls the rear grip toward 0.1; drift mode without steering
            // lets all four tyres recover, at half the usual rate.
            float rearTarget = StiffnessRear, factor = 2f * dt;
            if (driftMode && steerInput == 0f) factor = dt;
            else if (driftMode) rearTarget = 0.1f;
            RearLeftFriction.Stiffness = MathEx.Lerp(RearLeftFriction.Stiffness, rearTarget, factor);
            RearRightFriction.Stiffness = MathEx.Lerp(RearRightFriction.Stiffness, rearTarget, factor);
            FrontLeftFriction.Stiffness = MathEx.Lerp(FrontLeftFriction.Stiffness, StiffnessFront, factor);
            FrontRightFriction.Stiffness = MathEx.Lerp(FrontRightFriction.Stiffness, StiffnessFront, factor);
        }
        Wheel_RL!.SidewaysFriction = RearLeftFriction;
        Wheel_RR!.SidewaysFriction = RearRightFriction;
        // The front pair is assigned crossed, as the car has always done; both copies get the same stiffness.
        Wheel_FL!.SidewaysFriction = FrontRightFriction;
        Wheel_FR!.SidewaysFriction = FrontLeftFriction;
    }

    /// <summary>
    /// A driftAngle of 35 adds 7 degrees at the default divider; Validate rejects a divider of 0.
    /// </summary>
    private float SteerAssist => driftAngle / steeringAssistanceDivider;

    private void KeyboardControlling()
    {
        // The assist is added outside the SteerAngle limit and in or out of drift mode, unlike the
        // touch steering, which adds it only while drifting.
        float angle = SteerAssist + steerInput * SteerAngle;
        Wheel_FL!.SteerAngle = angle;
        Wheel_FR!.SteerAngle = angle;
    }

    private void MobileSteeringInputs()
    {
        float a = SteerAngle, k = SteerAssist, angle;
        // Tilt replaces steerInput itself, so Braking and the turning help in RunEngine see it on
        // the next step.
        if (useAccelerometerForSteer) steerInput = Input.Acceleration.X * gyroTiltMultiplier;
        if (!useAccelerometerForSteer && steeringWheelControl)
        {
            float w = steeringWheelsteerAngle / steeringWheelMaximumSteerAngle;
            angle = driftMode ? k - a * w : -a * w;
        }
        else
        {
            // Tilt times its multiplier can pass 1, hence the clamp; the drift assist comes after
            // it and may exceed the limit.
            angle = Math.Clamp(a * steerInput, -a, a);
            if (driftMode) angle += k;
        }
        Wheel_FL!.SteerAngle = angle;
        Wheel_FR!.SteerAngle = angle;
    }

    private void WheelAlign()
    {
        float dt = Clock.DeltaTime;
        float k = SteerAssist;
        int carCollider = Engine.Content.Layers.IndexOf(CarColliderLayer);
        bool burnout = Speed < 20f && motorInput > 0f && canBurnout;
        AlignRoadWheel(Wheel_FL!, FrontLeftWheelT, ref RotationValueFL, front: true, fwd && burnout, k, carCollider, dt);
        AlignRoadWheel(Wheel_FR!, FrontRightWheelT, ref RotationValueFR, front: true, fwd && burnout, k, carCollider, dt);
        AlignRoadWheel(Wheel_RL!, RearLeftWheelT, ref RotationValueRL, front: false, rwd && burnout, k, carCollider, dt);
        AlignRoadWheel(Wheel_RR!, RearRightWheelT, ref RotationValueRR, front: false, rwd && burnout, k, carCollider, dt);

        // RotationValueExtra is sized once at start, so the second bound protects against wheels
        // added later; Validate keeps the two wheel arrays equally long.
        for (int i = 0; i < ExtraRearWheels.Length && i < RotationValueExtra.Length; i++)
        {
            var wheel = ExtraRearWheels[i];
            var model = ExtraRearWheelsT[i];
            if (wheel == null || model == null) continue;
            // Passing -1 turns off the layer check in PlaceWheel.
            if (!PlaceWheel(wheel, model, -1)) wheel.BrakeTorque = Brake / 10f;
            model.Rotation = wheel.Transform.Rotation * MathEx.Euler(RotationValueExtra[i], 0f, wheel.Transform.Rotation.Z);
            RotationValueExtra[i] += wheel.Rpm * 6f * dt;
        }

        // In the air the slip counts as 0, so driftAngle fades out instead of holding its last
        // value.
        float rearSlip = Wheel_RR!.GetGroundHit(out var hit) ? hit.SidewaysSlip : 0f;
        driftAngle = MathEx.Lerp(driftAngle, Math.Clamp(rearSlip, -35f, 35f), 2f * dt);
        if (SteeringWheel != null)
            SteeringWheel.Rotation = Transform.Rotation * MathEx.AngleAxis((Wheel_FL!.SteerAngle + SteerAssist) * -6f, Vector3.UnitZ);
    }

    private void AlignRoadWheel(WheelPhysics wheel, Transform? model, ref float spin, bool front, bool burnout, float k, int carCollider, float dt)
    {
        if (model == null) return;
        PlaceWheel(wheel, model, carCollider);
        // One rpm is 6 degrees per second: 100 rpm over a 0.02 s frame turns the model 12 degrees,
        // or 24 in a burnout, which is for show only.
        float add = wheel.Rpm * (burnout ? 12f : 6f) * dt;
        if (front) spin += add;
        Quaternion rotation = wheel.Transform.Rotation;
        float yaw = front ? wheel.SteerAngle + k : 0f;
        model.Rotation = rotation * MathEx.Euler(spin, yaw, rotation.Z);
        if (!front) spin += add;
    }

    /// <summary>Puts a visual wheel on the ground below its wheel, or at full travel in the air; true when the ray hit.</summary>
    private bool PlaceWheel(WheelPhysics wheel, Transform model, int carCollider)
    {
        var t = wheel.Transform;
        float scale = Transform.LocalScale.Y;
        Vector3 origin = t.TransformPoint(wheel.Center);
        Vector3 up = t.Up;
        float length = (wheel.SuspensionDistance + wheel.Radius) * scale;
        if (Physics.Raycast(Engine, origin, -up, length, VehicleLayers.GroundMask, out var hit, TriggerQuery.Ignore))
        {
            // A hit on the car's own collider layer leaves the model where it was, yet still
            // counts as ground. A negative index, when no layer is being filtered, accepts
            // whatever the ray hits.
            if (carCollider < 0 || hit.Collider.SceneObject.Layer != carCollider)
                model.Position = hit.Point + up * wheel.Radius * scale;
            return true;
        }
        model.Position = origin - up * wheel.SuspensionDistance * scale;
        return false;
    }

    private void Chassis()
    {
        float dt = Clock.DeltaTime;
        Vector3 spin = body?.AngularVelocity ?? Vector3.Zero;
        // The lean eases toward spin times its factor: turning at 0.5 with a factor of 3 aims for
        // 1.5 degrees. The clamp keeps a hard knock from tipping the body further than 3, or 5
        // sideways.
        verticalLean = Math.Clamp(MathEx.Lerp(verticalLean, spin.X * chassisVerticalLean, 5f * dt), -3f, 3f);
        horizontalLean = Math.Clamp(MathEx.Lerp(horizontalLean, spin.Y * chassisHorizontalLean, 3f * dt), -5f, 5f);
        var t = chassis!.Transform;
        t.LocalRotation = MathEx.Euler(verticalLean, t.LocalRotation.Y, horizontalLean);
    }
}
