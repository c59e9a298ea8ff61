/*
 * Turns the car's motion and motor torque into tyre grip, skid effects and the pose of the visual
 * wheel. OnStart looks up the car, the physics wheel and the body, and keeps the starting friction
 * as the base for later scaling. Each fixed step then works out slide, spin-out and burnout,
 * writes friction back to the physics wheel, updates smoke and trail, and last measures the
 * suspension and places the model. Because measuring comes last, grip and skid work with OnGround
 * and springCompression from an earlier step.
 */
using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// One wheel of the road car, on the object carrying its <see cref="WheelPhysics"/>: it takes the
/// controller's torques and steer angle, loosens the tyres in burnouts, spin-outs and side-slides,
/// puffs skid smoke, lays skid trails and places the visual wheel.
/// </summary>
public sealed class Wheel : Behaviour
{
    public const string DetachedTrailsName = "Skid Trails - Detached";

    public Transform? wheelModel;
    public bool steerable;
    public bool powered;
    public float loQualDist = 100f;
    /// <summary>
    /// Seconds of full skid per smoke puff, so a larger value gives fewer puffs. At 3, a steady
    /// SkidFactor of 0.5 emits about every 6 seconds.
    /// </summary>
    public float particleRate = 3f;
    public float slideThreshold = 10f;
    public Template? skidTrailPrefab;

    public float Rpm;
    public float MaxRpm;
    public float SkidFactor;
    public bool OnGround;
    public float suspensionSpringPos;
    public float spinAngle;
    public float particleEmit;
    public float springCompression;
    public float sideSlideFactor;
    public float spinoutFactor;
    public float sidewaysStiffness;
    public float forwardStiffness;
    public bool leavingSkidTrail;
    public SceneObject? skidTrail;
    public Vector3 originalWheelModelPosition;

    /// <summary>Where skid trails go once the wheel leaves them.</summary>
    public static SceneObject? skidTrailsDetachedParent;

    private CarController? car;
    private WheelPhysics? wheelPhysics;
    private RigidBody? body;
    private ParticleEmitter? skidSmoke;
    private WheelFrictionCurve forwardCurve;
    private WheelFrictionCurve sidewaysCurve;
    /// <summary>
    /// The fixed seed repeats the same draws in every run; only InDetailRange uses them.
    /// </summary>
    private readonly Random random = new(1);
    private Transform? mainCamera;
    private double nextCameraSearch;

    public float SteerAngle
    {
        get => wheelPhysics?.SteerAngle ?? 0f;
        set { if (wheelPhysics != null) wheelPhysics.SteerAngle = value; }
    }

    public float MotorTorque
    {
        get => wheelPhysics?.MotorTorque ?? 0f;
        set { if (wheelPhysics != null) wheelPhysics.MotorTorque = value; }
    }

    public float BrakeTorque
    {
        get => wheelPhysics?.BrakeTorque ?? 0f;
        set { if (wheelPhysics != null) wheelPhysics.BrakeTorque = value; }
    }

    public float Radius => wheelPhysics?.Radius ?? 0f;

    protected override void OnStart()
    {
        car = Transform.Parent?.SceneObject.GetComponentInParent<CarController>();
        wheelPhysics = GetComponent<WheelPhysics>();
        if (wheelModel != null)
        {
            originalWheelModelPosition = wheelModel.LocalPosition;
            Transform.Position = wheelModel.Position;
        }
        if (wheelPhysics != null)
        {
            forwardCurve = wheelPhysics.ForwardFriction;
            sidewaysCurve = wheelPhysics.SidewaysFriction;
            // The unscaled stiffness is kept apart from the curve, so each step scales from this
            // base and the grip changes do not compound.
            forwardStiffness = forwardCurve.Stiffness;
            sidewaysStiffness = sidewaysCurve.Stiffness;
            // Top speed divided by the wheel's circumference, per minute: a maxSpeed of 60 and a
            // radius of 0.3 give about 1910. Later changes to maxSpeed do not reach this value.
            if (car != null) MaxRpm = car.maxSpeed / (2f * MathF.PI * wheelPhysics.Radius) * 60f;
        }
        skidSmoke = car?.GetComponentInChildren<ParticleEmitter>();
        body = wheelPhysics?.AttachedRigidBody ?? car?.Body;
        // The parent is shared by all wheels, so the first to start finds or creates it; a
        // destroyed one is replaced.
        if (skidTrailsDetachedParent == null || skidTrailsDetachedParent.IsDestroyed)
            skidTrailsDetachedParent = Engine.Find(DetachedTrailsName) ?? SceneObject.Create(Engine, DetachedTrailsName);
    }

    protected override void OnFixedUpdate()
    {
        if (car == null || wheelPhysics == null || body == null) return;
        float dt = Clock.DeltaTime;
        float radius = wheelPhysics.Radius;
        float maxSpeed = car.maxSpeed;

        Vector3 localVelocity = Transform.InverseTransformDirection(body.Velocity);
        // With slideThreshold at 10 and SpeedFactor at 1, sideways speed of a tenth of maxSpeed
        // already gives a full slide; at SpeedFactor 0 it gives half.
        float slideTarget = MathEx.Clamp01(MathF.Abs(localVelocity.X * slideThreshold / maxSpeed) * (car.SpeedFactor * 0.5f + 0.5f));
        // The factor jumps up at once but eases down, closing about 2% of the gap in a 0.02 s
        // step, so grip returns gradually after a slide.
        sideSlideFactor = slideTarget > sideSlideFactor ? slideTarget : MathEx.Lerp(sideSlideFactor, slideTarget, dt);

        // Radians become degrees, and 100 degrees per second counts as a full spin at SpeedFactor
        // 0, 200 at SpeedFactor 1.
        float spinTarget = MathEx.Clamp01(body.AngularVelocity.Length() * 57.29578f * 0.01f * ((1f - car.SpeedFactor) * 0.5f + 0.5f));
        // With no speed and no throttle the weight is 0, so turning on the spot does not count as
        // a spin-out.
        spinTarget = MathEx.Lerp(0f, spinTarget, car.SpeedFactor + (powered ? car.AccelInput : 0f));
        spinoutFactor = spinTarget > spinoutFactor ? spinTarget : MathEx.Lerp(spinoutFactor, spinTarget, dt);

        var tuning = car.advanced;
        float burnout = 0f;
        if (powered && car.maxTorque != 0f)
        {
            // The share of the most torque the engine gives now (the controller scaled it for the wheel).
            float accelAmount = wheelPhysics.MotorTorque / (car.maxTorque * CarController.TorqueScale);
            // Zero where the torque share equals 1 - burnoutTendency, and negative below it. With
            // a tendency of 0.5, a share of 1 gives 1, 0.75 gives 0.5 and 0.25 gives -0.5. The
            // tendency must stay below 1, or the divisor is zero.
            burnout = (accelAmount - (1f - tuning.burnoutTendency)) / (1f - tuning.burnoutTendency);
        }

        float burnoutGrip = MathEx.Lerp(1f, 1f - tuning.burnoutSlipEffect, burnout);
        float spinoutGrip = MathEx.Lerp(1f, 1f - tuning.spinoutSlipEffect, spinoutFactor);
        float sideSlideGrip = MathEx.Lerp(1f, 1f - tuning.sideSlideEffect, sideSlideFactor);
        float minGrip = MathF.Min(burnoutGrip, MathF.Min(spinoutGrip, sideSlideGrip));
        // Load on the spring raises grip: compression 0 gives 0.36, 0.4 gives 1 and 1 gives 2.56.
        float springModifier = (springCompression + 0.6f) * (springCompression + 0.6f);
        // Sideways grip takes the worst of the three losses rather than their product; forward
        // grip below reacts to burnout alone.
        sidewaysCurve.Stiffness = springModifier * minGrip * sidewaysStiffness;
        forwardCurve.Stiffness = forwardStiffness * burnoutGrip * springModifier;
        wheelPhysics.SidewaysFriction = sidewaysCurve;
        wheelPhysics.ForwardFriction = forwardCurve;

        float burnoutRpm = maxSpeed * tuning.burnoutTendency / (2f * MathF.PI * radius) * 60f;
        Rpm = wheelPhysics.Rpm;
        // Only this field is raised, to make the model spin faster in a burnout; the physics wheel
        // keeps its own speed.
        if (Rpm < burnoutRpm) Rpm = MathEx.Lerp(Rpm, burnoutRpm, burnout);

        float speed = body.Velocity.Length();
        if (OnGround)
        {
            float skidTarget = MathF.Max(burnout * 2f, MathF.Max(sideSlideFactor * speed * 0.05f, spinoutFactor * speed * 0.05f));
            // Cuts off faint skids: targets up to about 0.09 become 0, while 1 stays 1.
            skidTarget = MathEx.Clamp01(skidTarget * 1.1f - 0.1f);
            SkidFactor = MathEx.MoveTowards(SkidFactor, skidTarget, 2f * dt);
        }

        particleEmit += SkidFactor * dt;
        if (particleEmit > particleRate)
        {
            particleEmit = 0f;
            skidSmoke?.Emit(Transform.Position - Transform.Up * radius, 1);
        }

        UpdateSkidTrail(radius);
        // One turn per minute is 360 / 60 = 6 degrees per second.
        spinAngle += Rpm * 6f * dt;

        // A skipped step also leaves OnGround and springCompression at their last measured values,
        // which the next step's grip and skid then use.
        if (!InDetailRange()) return;
        MeasureSuspension(radius);
        PlaceModel();
    }

    private void UpdateSkidTrail(float radius)
    {
        if (SkidFactor > 0.9f && OnGround && !leavingSkidTrail)
        {
            if (skidTrailPrefab == null) return;
            skidTrail = Engine.Instantiate(skidTrailPrefab, Transform.Position, Transform.Rotation, SceneObject);
            skidTrail.Transform.LocalPosition = -Vector3.UnitY * (radius - 0.1f);
            leavingSkidTrail = true;
        }
        else if (leavingSkidTrail && !(SkidFactor > 0.9f && OnGround))
        {
            if (skidTrail != null && !skidTrail.IsDestroyed)
            {
                // The trail must leave the wheel before its delayed destruction, or the marks
                // would go on moving with the car.
                skidTrail.SetParent(skidTrailsDetachedParent);
                skidTrail.Destroy(10f);
            }
            skidTrail = null;
            leavingSkidTrail = false;
        }
    }

    /// <summary>Far from the camera only some steps place the visual wheel.</summary>
    private bool InDetailRange()
    {
        var camera = MainCamera();
        if (camera == null) return true;
        float d2 = Vector3.DistanceSquared(camera.Position, Transform.Position);
        if (d2 <= loQualDist * loQualDist) return true;
        // The share falls with squared distance, from 1 at loQualDist to 0.2 at twice that. At 150
        // with loQualDist 100 it is about 0.67.
        float share = MathEx.Lerp(1f, 0.2f, MathEx.InverseLerp(loQualDist * loQualDist, 4f * loQualDist * loQualDist, d2));
        return random.NextSingle() < share;
    }

    /// <summary>The camera tagged "MainCamera", looked up again at most once a second while there is none.</summary>
    private Transform? MainCamera()
    {
        if (mainCamera != null && !mainCamera.SceneObject.IsDestroyed && mainCamera.SceneObject.ActiveInHierarchy) return mainCamera;
        // Null between searches makes InDetailRange treat the wheel as near, so it is still
        // measured and placed.
        if (Clock.Time < nextCameraSearch) return null;
        nextCameraSearch = Clock.Time + 1.0;
        mainCamera = Engine.FindWithTag("MainCamera")?.Transform;
        return mainCamera;
    }

    private void MeasureSuspension(float radius)
    {
        float travel = wheelPhysics!.SuspensionDistance;
        if (GroundBelow(travel + radius + 1.5f, out float distance))
        {
            // Zero when the ground is exactly one radius away, positive when the wheel is pushed
            // up. Radius 0.4, distance 0.3 and travel 0.2 give 0.1, a compression of 0.75.
            suspensionSpringPos = radius - distance;
            springCompression = MathEx.InverseLerp(-travel, travel, suspensionSpringPos);
            OnGround = true;
        }
        else
        {
            suspensionSpringPos = -travel;
            springCompression = 0f;
            OnGround = false;
            SkidFactor = 0f;
        }
    }

    /// <summary>
    /// The ground under the wheel: the physics wheel's ray of the last step when it stands for this
    /// one (cast from this object's origin down its axis, and meeting a layer this one sees); else a
    /// ray of its own, which reaches past the suspension to show a wheel about to land.
    /// </summary>
    private bool GroundBelow(float reach, out float distance)
    {
        var physics = wheelPhysics!;
        // Reusing the physics ray saves a cast. A hit on a masked layer, such as Wing, is not
        // accepted, because ground may lie behind it; the ray below passes through such layers.
        if (physics.Center == Vector3.Zero && physics.TryGetStepStartRay(out bool grounded, out distance, out var collider)
            && grounded && collider != null && (VehicleLayers.GroundMask & (1 << collider.SceneObject.Layer)) != 0)
            return true;
        bool found = Physics.Raycast(Engine, Transform.Position, -Transform.Up, reach, VehicleLayers.GroundMask, out var hit, TriggerQuery.Ignore);
        distance = hit.Distance;
        return found;
    }

    private void PlaceModel()
    {
        if (wheelModel == null || wheelPhysics == null) return;
        // The model never hangs beyond the suspension's travel, though the ray looks further.
        float offset = Math.Clamp(suspensionSpringPos, -wheelPhysics.SuspensionDistance, wheelPhysics.SuspensionDistance);
        wheelModel.LocalPosition = originalWheelModelPosition + new Vector3(0f, offset, 0f);
        // The right-hand rotation applies first, so the wheel rolls about its axle and is then
        // steered; swapped, the steering axis would roll with the wheel. This replaces any
        // rotation the model had.
        wheelModel.LocalRotation = MathEx.AngleAxis(wheelPhysics.SteerAngle, Vector3.UnitY) * MathEx.AngleAxis(spinAngle, Vector3.UnitX);
    }

    internal static void ResetStatics() => skidTrailsDetachedParent = null;
}
