using System.Numerics;
using Jitter2.LinearMath;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Runtime.Physics;

/// <summary>Forces, kinematic moves and the body's part of each physics step.</summary>
public sealed partial class RigidBody
{
    // Velocity changes asked for since the last step; applied as impulses when the next step begins.
    private Vector3 pendingVelocity, pendingAngular;
    private bool hasPending;
    private Vector3? moveTarget;
    private Quaternion? rotateTarget;
    private bool kinematicMoving;

    // The transform's version just after a step's pose was written into it: while it stays, the
    // transform holds what writing the same pose again would give. Anything else moves it on, or
    // (a body taking its pose from the transform) forgets it.
    private int stepPoseVersion = -1;

    /// <summary>Pushes the body's centre of mass; applied in the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(force, "force") || !Pushable) return;
        pendingVelocity += ImpulseOf(force, mode) / mass;
        QueuePending();
    }

    /// <summary><see cref="AddForce"/> with the force in the body's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(force, "force") || !Accept(position, "force position") || !Pushable) return;
        Vector3 impulse = ImpulseOf(force, mode);
        pendingVelocity += impulse / mass;
        pendingAngular += ApplyInverseInertia(Vector3.Cross(position - WorldCenterOfMass, impulse));
        QueuePending();
    }

    /// <summary>Turns the body about world axes; applied in the next physics step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(torque, "torque") || !Pushable) return;
        float step = Engine.Clock.FixedDeltaTime;
        pendingAngular += mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque * step),
            ForceMode.Acceleration => torque * step,
            ForceMode.Impulse => ApplyInverseInertia(torque),
            _ => torque,
        };
        QueuePending();
    }

    /// <summary><see cref="AddTorque"/> with the torque in the body's own frame.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// Moves the object to a position over the next physics step. A kinematic body moves there by
    /// velocity, carrying what rests on it; a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Accept(position, "move target")) return;
        if (isKinematic && body != null) { moveTarget = position; QueuePreStep(); }
        else Teleport(position, Rotation);
    }

    /// <summary>Turns the object to a rotation over the next physics step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!MathEx.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f) { Refuse($"rotation {rotation}", "it must be a finite, non-zero quaternion"); return; }
        rotation = Quaternion.Normalize(rotation);
        if (isKinematic && body != null) { rotateTarget = rotation; QueuePreStep(); }
        else Teleport(Position, rotation);
    }

    private bool Pushable => body != null && !isKinematic;

    private void QueuePending()
    {
        hasPending = true;
        QueuePreStep();
    }

    /// <summary>
    /// Asks for this body's part at the start of the next step (<see cref="PreStep"/>): something since the
    /// last step changed what it decides. Every other body decided it at the end of the last step.
    /// </summary>
    internal void QueuePreStep() => simulation?.QueuePreStep(this);

    /// <summary>Whether the body waits in the world's list for <see cref="PreStep"/>.</summary>
    internal bool PreStepQueued { get; set; }

    private bool Accept(Vector3 v, string what)
    {
        if (MathEx.IsFinite(v)) return true;
        Refuse($"{what} {v}", "it must be finite");
        return false;
    }

    private Vector3 ImpulseOf(Vector3 force, ForceMode mode)
    {
        float step = Engine.Clock.FixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => force * step,
            ForceMode.Acceleration => force * (mass * step),
            ForceMode.Impulse => force,
            _ => force * mass,
        };
    }

    /// <summary>World inverse inertia (with frozen axes) times a vector.</summary>
    private Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (body == null) return Vector3.Zero;
        JVector j = v;
        return JVector.Transform(j, body.Data.InverseInertiaWorld);
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!MathEx.IsFinite(position) || !MathEx.IsFinite(rotation)) { Refuse($"pose {position} {rotation}", "it must be finite"); return; }
        Transform.SetPositionAndRotation(position, rotation);
        // Set through the body, the move is drawn smoothly from where the last step left it.
        if (body != null && !shapesDirty) ReadTransform(smooth: true);
    }

    // ----- the physics world's calls -----

    /// <summary>Before each step: shapes, moved transforms. True when the body wants this again before the next step.</summary>
    internal bool SyncBeforeStep()
    {
        if (body == null) return false;
        if (Transform.LossyScale != builtScale) shapesDirty = true;
        if (shapesDirty)
        {
            if (Transform.Version == syncedVersion) WriteTransform(currentPosition, currentRotation);
            RebuildShapes();
            ReadTransform();
        }
        else if (Transform.Version != syncedVersion) ReadTransform();
        // A sleep asked for before the body existed, or just before a teleport (which wakes it), is
        // repeated for a few steps: a newly added or moved body is woken by the step that takes it in.
        if (sleepPending > 0) SleepNow(sleepPending - 1);
        return sleepPending > 0;
    }

    /// <summary>
    /// Takes the object's pose from its transform (a teleport); a pose that is not finite is refused.
    /// Unless <paramref name="smooth"/>, drawing jumps straight to the new pose.
    /// </summary>
    private void ReadTransform(bool smooth = false)
    {
        if (body == null) return;
        Vector3 p = Transform.Position;
        Quaternion q = Transform.Rotation;
        if (!MathEx.IsFinite(p) || !MathEx.IsFinite(q))
        {
            Refuse($"pose {p} {q} written to the transform", "it must be finite; the body stays where it was");
            WriteTransform(currentPosition, currentRotation);
            return;
        }
        body.Position = p + Vector3.Transform(centerOfMass, q);
        body.Orientation = q;
        if (!smooth)
        {
            previousPosition = p;
            previousRotation = q;
        }
        currentPosition = p;
        currentRotation = q;
        syncedVersion = Transform.Version;
        stepPoseVersion = -1;
        if (!isKinematic) body.SetActivationState(true);
    }

    private void WriteTransform(Vector3 p, Quaternion q)
    {
        Transform.SetPositionAndRotation(p, q);
        NoteTransformWritten();
    }

    private void NoteTransformWritten()
    {
        syncedVersion = Transform.Version;
        showingInterpolated = false;
    }

    /// <summary>
    /// Inside the step, before collision and solving, for a body that asked (<see cref="QueuePreStep"/>):
    /// queued impulses, kinematic moves, and the sweep decided again for the velocity it now has.
    /// </summary>
    internal void PreStep(float dt)
    {
        if (body == null) return;
        if (isKinematic)
        {
            if (moveTarget is { } target)
            {
                body.Velocity = (target - currentPosition) / dt;
                kinematicMoving = true;
            }
            if (rotateTarget is { } turn)
            {
                Quaternion delta = Quaternion.Normalize(turn * Quaternion.Inverse(currentRotation));
                if (delta.W < 0) delta = -delta;
                float angle = 2 * MathF.Acos(Math.Clamp(delta.W, -1, 1));
                Vector3 axis = new(delta.X, delta.Y, delta.Z);
                body.AngularVelocity = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
                kinematicMoving = true;
            }
            moveTarget = null;
            rotateTarget = null;
            return;
        }
        if (hasPending)
        {
            hasPending = false;
            BodyVelocities.Set(body, (Vector3)body.Velocity + pendingVelocity, (Vector3)body.AngularVelocity + pendingAngular);
            pendingVelocity = pendingAngular = Vector3.Zero;
            body.SetActivationState(true);
        }
        if (!body.IsActive) return;
        bool swept = Swept(body.Velocity, dt);
        if (swept != body.EnableCcd) body.EnableCcd = swept;
    }

    /// <summary>A body that would move more than half its thinnest side in one step is swept instead.</summary>
    private bool Swept(Vector3 velocity, float dt) => velocity.Length() * dt > 0.5f * minExtent;

    /// <summary>
    /// Inside the step, after it: drag, the angular speed limit, the end of kinematic moves, and whether
    /// the next step sweeps the body, for the velocity it leaves with. On a worker thread
    /// (<paramref name="onWorker"/>) a body whose part needs the main thread (a kinematic move ends
    /// through Jitter's setters; a refused velocity logs; Jitter keeps its swept bodies in one list) is
    /// left as it is, and false says so.
    /// </summary>
    internal bool PostStep(float dt, bool onWorker)
    {
        if (body == null) return true;
        if (isKinematic)
        {
            if (!kinematicMoving) return true;
            if (onWorker) return false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            kinematicMoving = false;
            return true;
        }
        if (!body.IsActive) return true;
        Vector3 v = body.Velocity;
        Vector3 w = body.AngularVelocity;
        if (drag > 0) v *= MathF.Max(0, 1 - drag * dt);
        if (angularDrag > 0) w *= MathF.Max(0, 1 - angularDrag * dt);
        float speed = w.Length();
        if (speed > maxAngularVelocity) w *= maxAngularVelocity / speed;
        if (!MathEx.IsFinite(v) || !MathEx.IsFinite(w))
        {
            if (onWorker) return false;
            // Never let a blown-up step spread: stop the body where it is.
            Refuse("the step's result", "its velocity was not finite; the body was stopped");
            v = w = Vector3.Zero;
        }
        bool swept = Swept(v, dt);
        if (swept != body.EnableCcd)
        {
            if (onWorker) return false;
            body.EnableCcd = swept;
        }
        // Written straight to the body's data: the setters would count as a push and keep it awake.
        ref var data = ref body.Data;
        data.Velocity = v;
        data.AngularVelocity = w;
        return true;
    }

    /// <summary>
    /// After the step: the transform follows the body, its physics moves added to <paramref name="moves"/>.
    /// On a worker thread, beside other bodies' write-backs (see PhysicsWorld's write-back), a body whose
    /// write shares transforms with another body's, or whose result is refused (which logs), is left for
    /// the main thread: <see cref="PoseWrite.Serial"/>, and asked again there.
    /// </summary>
    internal PoseWrite AfterStep(bool onWorker, ref int moves)
    {
        if (body == null) return PoseWrite.Asleep;
        previousPosition = currentPosition;
        previousRotation = currentRotation;
        if (!body.IsActive) return PoseWrite.Asleep;
        Quaternion q = body.Orientation;
        Vector3 p = (Vector3)body.Position - Vector3.Transform(centerOfMass, q);
        bool finite = MathEx.IsFinite(p) && MathEx.IsFinite(q);
        if (onWorker && (!finite || !PhysicsWorld.WritesAlone(Transform))) return PoseWrite.Serial;
        if (!finite)
        {
            Refuse("the step's result", "its pose was not finite; the body was put back");
            body.Position = currentPosition + Vector3.Transform(centerOfMass, currentRotation);
            body.Orientation = currentRotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            QueuePreStep();
            return PoseWrite.Awake;
        }
        // A body at rest to the last bit (most of a settled pile) leaves its transform as this wrote it last.
        if (p == currentPosition && q == currentRotation && Transform.Version == stepPoseVersion) return PoseWrite.Awake;
        currentPosition = p;
        currentRotation = q;
        moves += Transform.SetPoseCountingMoves(p, q);
        NoteTransformWritten();
        stepPoseVersion = syncedVersion;
        return PoseWrite.Awake;
    }

    /// <summary>At the start of a frame: undo the drawn in-between pose.</summary>
    internal void RestorePhysicsPose()
    {
        if (!showingInterpolated) return;
        showingInterpolated = false;
        if (Transform.Version == syncedVersion) WriteTransform(currentPosition, currentRotation);
    }

    /// <summary>Before drawing: the pose between the last two steps.</summary>
    internal void ShowInterpolatedPose(float alpha)
    {
        if (Interpolation == RigidBodyInterpolation.None || body == null || Transform.Version != syncedVersion) return;
        if (previousPosition == currentPosition && previousRotation == currentRotation) return;
        WriteTransform(Vector3.Lerp(previousPosition, currentPosition, alpha), Quaternion.Slerp(previousRotation, currentRotation, alpha));
        showingInterpolated = true;
    }
}
