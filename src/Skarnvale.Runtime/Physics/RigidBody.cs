using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skarnvale.Runtime.Physics;

/// <summary>
/// Makes its object move under physics. The colliders on the object and below it (down to another
/// rigid body) are its shape. Units: kg, m, m/s, rad/s, world axes unless a name says "relative".
/// Game code reading <see cref="Position"/>, <see cref="Velocity"/> or the transform inside fixed
/// steps and updates sees the physics state; with <see cref="Interpolation"/> the transform shows a
/// pose between steps only while the frame is drawn. Writing the object's transform moves (teleports)
/// the body. Values that are not finite, and masses of zero or less, are refused with a logged error.
/// </summary>
public sealed partial class RigidBody : Component
{
    internal const int DefaultSolverIterations = 6;
    internal const int DefaultVelocityIterations = 4;

    /// <summary>Friction coefficient of every body and static collider (a dry, rough surface).</summary>
    internal const float DefaultFriction = 0.6f;

    private float mass = 1f;
    private Vector3 centerOfMass;
    private bool centerOfMassSet;
    private float drag;
    private float angularDrag = 0.05f;
    private float maxAngularVelocity = 7f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidBodyConstraints constraints;
    private int solverIterations = DefaultSolverIterations;
    private int solverVelocityIterations = DefaultVelocityIterations;
    private float minExtent = 0.1f;
    /// <summary>Steps left in which an asked-for sleep is repeated until it holds.</summary>
    private int sleepPending;

    private JBody? body;
    private PhysicsWorld? simulation;
    private bool shapesDirty = true;
    private int syncedVersion = -1;
    private Vector3 builtScale;

    // Poses of the object (not of the centre of mass) after the last two steps, for drawing between them.
    private Vector3 previousPosition, currentPosition;
    private Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    private bool showingInterpolated;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) { Refuse($"mass {value}", "it must be a finite number above zero"); return; }
            if (mass == value) return;
            mass = value;
            MarkShapesDirty();
        }
    }

    /// <summary>
    /// Centre of mass in the object's own frame (metres from its origin). Unless set, the centre of
    /// the volume of the colliders that add mass (not triggers or massless ones).
    /// </summary>
    public Vector3 CenterOfMass
    {
        get { EnsureBuilt(); return centerOfMass; }
        set
        {
            if (!MathEx.IsFinite(value)) { Refuse($"centre of mass {value}", "it must be finite"); return; }
            // The object stays where it is; only the point the body turns about moves.
            centerOfMass = value;
            centerOfMassSet = true;
            MarkShapesDirty();
        }
    }

    /// <summary>Goes back to the centre of the colliders' volume.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        MarkShapesDirty();
    }

    /// <summary>The centre of mass as last built, without rebuilding (inside a step).</summary>
    internal Vector3 CenterOfMassUnchecked => centerOfMass;

    public Vector3 WorldCenterOfMass => body != null ? body.Position : Transform.TransformPoint(centerOfMass);

    /// <summary>Linear drag in 1/s: each step velocity × max(0, 1 − drag × step).</summary>
    public float Drag
    {
        get => drag;
        set { if (CheckNonNegative(value, "drag")) drag = value; }
    }

    /// <summary>Angular drag in 1/s: each step angular velocity × max(0, 1 − angular drag × step).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { if (CheckNonNegative(value, "angular drag")) angularDrag = value; }
    }

    /// <summary>The most the body may turn, in rad/s (7 by default).</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set { if (CheckNonNegative(value, "maximum angular velocity")) maxAngularVelocity = value; }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body != null) body.AffectedByGravity = value;
        }
    }

    /// <summary>Moved only by game code (<see cref="MovePosition"/>, <see cref="MoveRotation"/>, the transform); pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            simulation?.MarkIterationsDirty();
            if (body == null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
            MarkShapesDirty();
            QueuePreStep();
        }
    }

    public RigidBodyInterpolation Interpolation { get; set; }

    /// <summary>Frozen world axes of movement and rotation.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body != null) body.AllowedMotion = AllowedMotionOf(value);
        }
    }

    /// <summary>Contact solver passes per sub-step; the world uses the largest any body asks for.</summary>
    public int SolverIterations
    {
        get => solverIterations;
        set
        {
            if (value < 1) { Refuse($"solver iterations {value}", "at least 1 is needed"); return; }
            solverIterations = value;
            simulation?.MarkIterationsDirty();
        }
    }

    /// <summary>Velocity relaxation passes per sub-step; the world uses the largest any body asks for.</summary>
    public int SolverVelocityIterations
    {
        get => solverVelocityIterations;
        set
        {
            if (value < 0) { Refuse($"solver velocity iterations {value}", "it cannot be negative"); return; }
            solverVelocityIterations = value;
            simulation?.MarkIterationsDirty();
        }
    }

    /// <summary>Linear velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => body?.Velocity ?? Vector3.Zero;
        set
        {
            if (!MathEx.IsFinite(value)) { Refuse($"velocity {value}", "it must be finite"); return; }
            if (value != Vector3.Zero) sleepPending = 0;
            if (body == null || isKinematic) return;
            body.Velocity = value;
            if (value != Vector3.Zero) body.SetActivationState(true);
            QueuePreStep();
        }
    }

    /// <summary>Angular velocity in rad/s about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body?.AngularVelocity ?? Vector3.Zero;
        set
        {
            if (!MathEx.IsFinite(value)) { Refuse($"angular velocity {value}", "it must be finite"); return; }
            if (value != Vector3.Zero) sleepPending = 0;
            if (body == null || isKinematic) return;
            body.AngularVelocity = value;
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    /// <summary>The object's position as physics has it; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => body != null && Transform.Version == syncedVersion ? currentPosition : Transform.Position;
        set => Teleport(value, Rotation);
    }

    /// <summary>The object's rotation as physics has it; setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => body != null && Transform.Version == syncedVersion ? currentRotation : Transform.Rotation;
        set => Teleport(Position, value);
    }

    public bool IsSleeping => body is { IsActive: false };

    /// <summary>Puts the body to sleep until something touches or pushes it (also when asked before its first step).</summary>
    public void Sleep() => SleepNow(SleepAttempts);

    private const int SleepAttempts = 3;

    private void SleepNow(int attemptsLeft)
    {
        sleepPending = attemptsLeft;
        if (attemptsLeft > 0) simulation?.MarkSyncWanted();
        if (body == null) return;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        // At rest there is nothing to sweep; whatever wakes it decides again.
        if (body.EnableCcd) body.EnableCcd = false;
        body.SetActivationState(false);
    }

    public void WakeUp()
    {
        sleepPending = 0;
        body?.SetActivationState(true);
    }

    /// <summary>Velocity in m/s of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return Vector3.Zero;
        return (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, worldPoint - (Vector3)body.Position);
    }

    // ----- engine hooks -----

    internal override void OnRegistered()
    {
        simulation = PhysicsWorld.Of(Engine);
        if (SceneObject.ActiveInHierarchy) simulation.Add(this);
    }

    internal override void OnUnregistered()
    {
        simulation?.Remove(this);
        simulation = null;
    }

    internal override void OnActiveChanged()
    {
        if (simulation == null) return;
        if (SceneObject.ActiveInHierarchy) simulation.Add(this);
        else simulation.Remove(this);
    }

    internal JBody? Jitter => body;
    internal List<Collider> AttachedColliders { get; } = new();

    /// <summary>The only collider, when there is exactly one (read on any thread during the step).</summary>
    internal Collider? SoleCollider { get; private set; }

    internal bool HasTrigger { get; private set; }
    internal List<WheelPhysics> Wheels { get; } = new();
    internal void MarkShapesDirty()
    {
        shapesDirty = true;
        simulation?.MarkSyncWanted();
    }

    internal void CreateJitterBody(World world)
    {
        body = world.CreateRigidBody();
        body.Tag = this;
        body.Damping = (0, 0);
        // Jitter's default (0.3 m/s for a second) would stop a car coasting slowly; ours only stops what has stopped.
        body.DeactivationThreshold = (0.05f, 0.05f);
        body.Friction = DefaultFriction;
        body.AffectedByGravity = useGravity;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = AllowedMotionOf(constraints);
        simulation!.Watch(body);
        shapesDirty = true;
        ReadTransform();
    }

    internal void DestroyJitterBody(World world)
    {
        if (body == null) return;
        world.Remove(body);
        body = null;
        foreach (var c in AttachedColliders) { c.Owner = null; c.Attached = false; c.Shapes.Clear(); }
        AttachedColliders.Clear();
        SoleCollider = null;
        HasTrigger = false;
        Wheels.Clear();
    }

    private void EnsureBuilt()
    {
        if (simulation != null && body != null && shapesDirty) simulation.Sync();
    }

    private void Refuse(string what, string why) => Log.Error($"RigidBody on '{Name}': {what} refused: {why}.");

    private bool CheckNonNegative(float value, string what)
    {
        if (float.IsFinite(value) && value >= 0) return true;
        Refuse($"{what} {value}", "it must be a finite number of at least zero");
        return false;
    }

    private static MotionAxes AllowedMotionOf(RigidBodyConstraints c)
    {
        var m = MotionAxes.All;
        if (c.HasFlag(RigidBodyConstraints.FreezePositionX)) m &= ~MotionAxes.LinearX;
        if (c.HasFlag(RigidBodyConstraints.FreezePositionY)) m &= ~MotionAxes.LinearY;
        if (c.HasFlag(RigidBodyConstraints.FreezePositionZ)) m &= ~MotionAxes.LinearZ;
        if (c.HasFlag(RigidBodyConstraints.FreezeRotationX)) m &= ~MotionAxes.AngularX;
        if (c.HasFlag(RigidBodyConstraints.FreezeRotationY)) m &= ~MotionAxes.AngularY;
        if (c.HasFlag(RigidBodyConstraints.FreezeRotationZ)) m &= ~MotionAxes.AngularZ;
        return m;
    }

    // ----- shapes and mass -----

    /// <summary>Rebuilds the body's shapes from its colliders, its centre of mass and its inertia.</summary>
    private void RebuildShapes()
    {
        shapesDirty = false;
        var b = body!;
        var sim = simulation!;
        Vector3 pos = Transform.Position;
        Quaternion rot = Transform.Rotation;
        builtScale = Transform.LossyScale;
        bool dynamic = !isKinematic;

        if (!centerOfMassSet) centerOfMass = VolumeCentre(pos, rot);

        foreach (var c in AttachedColliders) sim.ForgetShapes(c);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        var all = new List<RigidBodyShape>();
        foreach (var c in AttachedColliders)
        {
            c.Shapes.Clear();
            var frame = ShapeFrame.Between(c, pos, rot, centerOfMass);
            if (!c.TryBuild(frame, c.Shapes, dynamic)) { c.Shapes.Clear(); continue; }
            foreach (var s in c.Shapes) sim.RememberShape(s, c);
            all.AddRange(c.Shapes);
        }
        if (all.Count > 0) b.AddShapes(all, MassInertiaUpdateMode.Preserve);
        SoleCollider = AttachedColliders.Count == 1 ? AttachedColliders[0] : null;
        HasTrigger = AttachedColliders.Exists(c => c.IsTrigger);
        SetMassAndInertia(b);
        minExtent = SmallestExtent(all);
        QueuePreStep();
        b.Position = pos + Vector3.Transform(centerOfMass, rot);
        b.Orientation = rot;
        b.SetActivationState(true);
    }

    /// <summary>The volume-weighted centre of the solid colliders, in the object's frame.</summary>
    private Vector3 VolumeCentre(Vector3 pos, Quaternion rot)
    {
        var shapes = new List<RigidBodyShape>();
        float total = 0;
        Vector3 sum = Vector3.Zero;
        foreach (var c in AttachedColliders)
        {
            if (!c.AddsMass || c.Validate() != null) continue;
            shapes.Clear();
            c.BuildShapes(ShapeFrame.Between(c, pos, rot, Vector3.Zero), shapes);
            foreach (var s in shapes)
            {
                s.CalculateMassInertia(out _, out var com, out float m);
                sum += (Vector3)com * m;
                total += m;
            }
        }
        return total > 0 ? sum / total : Vector3.Zero;
    }

    private void SetMassAndInertia(JBody b)
    {
        // Triggers, triangles and massless colliders add no mass; the inertia of the solid shapes is scaled to our mass.
        JSymmetricMatrix inertia = default;
        float shapeMass = 0;
        foreach (var c in AttachedColliders)
        {
            if (!c.AddsMass) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var si, out _, out float m);
                inertia += si;
                shapeMass += m;
            }
        }
        try
        {
            if (shapeMass > 0) b.SetMassInertia(inertia * (mass / shapeMass), mass, false);
            else b.SetMassInertia(JSymmetricMatrix.CreateScale(new JVector(mass * 0.4f)), mass, false);
        }
        catch (ArgumentException)
        {
            b.SetMassInertia(JSymmetricMatrix.CreateScale(new JVector(mass * 0.4f)), mass, false);
        }
    }

    private static float SmallestExtent(List<RigidBodyShape> shapes)
    {
        float least = float.MaxValue;
        foreach (var s in shapes)
        {
            s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            Vector3 size = (Vector3)box.Max - (Vector3)box.Min;
            least = MathF.Min(least, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        }
        return least == float.MaxValue ? 0.1f : MathF.Max(least, 0.01f);
    }
}
