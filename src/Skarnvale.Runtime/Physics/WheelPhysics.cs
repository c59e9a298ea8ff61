using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Physics;

/// <summary>
/// A raycast wheel of the nearest <see cref="RigidBody"/> above it. Each physics sub-step it casts a
/// ray from its centre (the top of the suspension travel, <see cref="Center"/> in the object's frame)
/// down its object's −y axis, <see cref="SuspensionDistance"/> + <see cref="Radius"/> long, and drives
/// the body through impulses at the contact: the suspension along the object's up axis, tyre friction
/// along the ground. The wheel rolls about its object's x axis and faces its object's z axis turned by
/// <see cref="SteerAngle"/> about y.
/// Units: metres, kilograms, newtons, N/m (spring), N·s/m (damper), N·m (torques), degrees (steer,
/// positive to the right), revolutions per minute (<see cref="Rpm"/>, positive rolling forward),
/// m/s (slips, see <see cref="WheelHit"/>).
/// Friction is solved as a velocity constraint, clamped by the friction curves: below the curve's
/// extremum slip the tyre holds up to its peak grip (no creep at rest, brakes hold on slopes); past
/// it the curve's value applies. A wheel in the air spins freely and slows by its bearing drag.
/// </summary>
public sealed class WheelPhysics : Component, IContentValidated
{
    /// <summary>How fast a wheel in the air loses its spin, in 1/s.</summary>
    internal const float AirSpinDecay = 0.5f;

    private float radius = 0.35f;
    private float mass = 20f;
    private float suspensionDistance = 0.3f;
    private float spring = 35000f;
    private float damper = 4500f;
    private float targetPosition = 0.5f;
    private Vector3 center;
    private float motorTorque;
    private float brakeTorque;
    private float steerAngle;
    private WheelFrictionCurve forwardFriction = new();
    private WheelFrictionCurve sidewaysFriction = new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };
    private PhysicsWorld? simulation;

    public float Radius { get => radius; set => SetPositive(ref radius, value, "radius"); }

    /// <summary>The wheel's own mass; its spin inertia is that of a disc, ½ m r².</summary>
    public float Mass { get => mass; set => SetPositive(ref mass, value, "mass"); }

    /// <summary>The suspension's travel in metres.</summary>
    public float SuspensionDistance { get => suspensionDistance; set => SetNonNegative(ref suspensionDistance, value, "suspension distance"); }

    /// <summary>Spring rate in N/m, about the target position.</summary>
    public float Spring { get => spring; set => SetNonNegative(ref spring, value, "spring"); }

    /// <summary>Damping in N·s/m of suspension speed.</summary>
    public float Damper { get => damper; set => SetNonNegative(ref damper, value, "damper"); }

    /// <summary>
    /// Where along its travel the suspension rests under its share of the body's weight: 0 fully
    /// extended, 1 fully compressed.
    /// </summary>
    public float TargetPosition
    {
        get => targetPosition;
        set
        {
            if (!float.IsFinite(value) || value < 0 || value > 1) { Refuse($"target position {value}", "it must be between 0 and 1"); return; }
            targetPosition = value;
        }
    }

    public Vector3 Center
    {
        get => center;
        set { if (MathEx.IsFinite(value)) center = value; else Refuse($"center {value}", "it must be finite"); }
    }

    /// <summary>Drive torque in N·m (negative drives backwards).</summary>
    public float MotorTorque { get => motorTorque; set => SetFinite(ref motorTorque, value, "motor torque"); }

    /// <summary>Brake torque in N·m (its sign is ignored); it holds the wheel still up to this torque.</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set { if (float.IsFinite(value)) brakeTorque = MathF.Abs(value); else Refuse($"brake torque {value}", "it must be finite"); }
    }

    /// <summary>Steering in degrees about the wheel's up axis, positive to the right.</summary>
    public float SteerAngle { get => steerAngle; set => SetFinite(ref steerAngle, value, "steer angle"); }

    /// <summary>Tyre grip along the wheel against forward slip; read and assign it whole.</summary>
    public WheelFrictionCurve ForwardFriction
    {
        get => forwardFriction;
        set { if (value.Problem("forward friction") is { } p) Refuse("forward friction", p); else forwardFriction = value; }
    }

    /// <summary>Tyre grip across the wheel against sideways slip; read and assign it whole.</summary>
    public WheelFrictionCurve SidewaysFriction
    {
        get => sidewaysFriction;
        set { if (value.Problem("sideways friction") is { } p) Refuse("sideways friction", p); else sidewaysFriction = value; }
    }

    /// <summary>Spin in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => AngularSpeed * 60f / (2 * MathF.PI);

    public bool IsGrounded { get; internal set; }

    /// <summary>The rigid body this wheel drives; null until it has one.</summary>
    public RigidBody? AttachedRigidBody => Owner;

    /// <summary>The contact of the last physics step; false (and a default hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Hit;
        return IsGrounded;
    }

    /// <summary>
    /// What the last physics step's first ray under the wheel found, cast from the pose the step
    /// began with (the pose the transforms had before it): whether it met the ground within the
    /// suspension's reach, how far below the wheel's centre along its object's −y axis, and what it
    /// hit. False when the last step did not solve this wheel (its body asleep, kinematic or gone).
    /// It spares game code a ray the physics has already cast.
    /// </summary>
    public bool TryGetStepStartRay(out bool grounded, out float distance, out Collider? collider)
    {
        bool known = simulation != null && rayStep == simulation.StepCount;
        grounded = known && rayGrounded;
        distance = grounded ? rayDistance : 0;
        collider = grounded ? rayCollider : null;
        return known;
    }

    /// <summary>Where the visual wheel goes: on the ground or at full travel, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        Vector3 up = t.Up;
        float travel = IsGrounded ? Math.Clamp(HitDistance - radius, 0, suspensionDistance) : suspensionDistance;
        position = t.TransformPoint(center) - up * travel;
        rotation = t.Rotation * MathEx.AngleAxis(steerAngle, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
    }

    public string? Validate() => forwardFriction.Problem("forward friction") ?? sidewaysFriction.Problem("sideways friction");

    // ----- state the solver keeps -----

    internal RigidBody? Owner { get; private set; }

    /// <summary>Wheel spin in rad/s, positive rolling forward.</summary>
    internal float AngularSpeed { get; set; }

    /// <summary>Accumulated spin angle in radians (wrapped), for the visual wheel.</summary>
    internal float SpinAngle { get; set; }

    internal float HitDistance { get; set; }

    // The first ray of the latest step, and the world's step count once that step is done.
    private long rayStep = -1;
    private bool rayGrounded;
    private float rayDistance;
    private Collider? rayCollider;

    /// <summary>Keeps the solver's ray if it is the first of the step now running.</summary>
    internal void NoteRay(PhysicsWorld world, bool grounded, in RaycastHit hit)
    {
        long step = world.StepCount + 1;
        if (rayStep == step) return;
        rayStep = step;
        rayGrounded = grounded;
        rayDistance = hit.Distance;
        rayCollider = hit.Collider;
    }

    internal WheelHit Hit { get; set; }

    /// <summary>Residual slips after the last sub-step's solve, in m/s.</summary>
    internal float ForwardSlip { get; set; }
    internal float SidewaysSlip { get; set; }

    internal float SpinInertia => 0.5f * mass * radius * radius;

    internal override void OnRegistered()
    {
        simulation = PhysicsWorld.Of(Engine);
        simulation.Add(this);
    }

    internal override void OnUnregistered()
    {
        Owner?.Wheels.Remove(this);
        Owner = null;
        simulation?.Remove(this);
        simulation = null;
    }

    internal override void OnActiveChanged() => simulation?.MarkStructureDirty();

    /// <summary>Finds the body this wheel drives (after any change of bodies or activation).</summary>
    internal void ResolveBody(IReadOnlyList<RigidBody> live)
    {
        var owner = IsActiveAndEnabled ? GetComponentInParent<RigidBody>() : null;
        if (owner != null && !live.Contains(owner)) owner = null;
        if (owner != Owner)
        {
            Owner?.Wheels.Remove(this);
            Owner = owner;
        }
        if (owner != null && !owner.Wheels.Contains(this)) owner.Wheels.Add(this);
        if (owner == null) IsGrounded = false;
    }

    private void SetPositive(ref float field, float value, string what)
    {
        if (float.IsFinite(value) && value > 0) field = value;
        else Refuse($"{what} {value}", "it must be a finite number above zero");
    }

    private void SetNonNegative(ref float field, float value, string what)
    {
        if (float.IsFinite(value) && value >= 0) field = value;
        else Refuse($"{what} {value}", "it must be a finite number of at least zero");
    }

    private void SetFinite(ref float field, float value, string what)
    {
        if (float.IsFinite(value)) field = value;
        else Refuse($"{what} {value}", "it must be finite");
    }

    private void Refuse(string what, string why) => Log.Error($"WheelPhysics on '{Name}': {what} refused: {why}.");
}
