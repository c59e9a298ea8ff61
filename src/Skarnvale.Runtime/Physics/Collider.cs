using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skarnvale.Runtime.Physics;

/// <summary>
/// A shape that collides. A collider belongs to the nearest <see cref="RigidBody"/> on its object or
/// above it; without one it is static geometry (moving its transform moves it). Trigger colliders
/// report overlaps (<see cref="Behaviour.OnTriggerEnter"/>/<see cref="Behaviour.OnTriggerExit"/>)
/// and never push. The object's layer decides what it collides with. Sizes are in the object's own
/// units and grow with its scale. Bad sizes are logged and leave the collider without a shape.
/// </summary>
public abstract class Collider : Component, IContentValidated
{
    private bool isTrigger;
    private bool massless;
    private bool enabled = true;
    private Vector3 center;
    private bool staticDirty;
    private int staticVersion = -1;
    private bool reportedProblem;

    /// <summary>Overlaps are reported; nothing is pushed.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => Change(ref isTrigger, value);
    }

    /// <summary>
    /// Collides but adds no mass or inertia to its body and leaves its centre of mass where it is: a
    /// part that comes and goes (a car's folding wings) does not change how the body handles.
    /// </summary>
    public bool Massless
    {
        get => massless;
        set => Change(ref massless, value);
    }

    /// <summary>Whether the body's mass, inertia and volume centre count this collider.</summary>
    internal bool AddsMass => !isTrigger && !massless && CanBeDynamic;

    /// <summary>A disabled collider is taken out of the world.</summary>
    public bool Enabled
    {
        get => enabled;
        set => Change(ref enabled, value);
    }

    /// <summary>The shape's centre in the object's own frame.</summary>
    public Vector3 Center
    {
        get => center;
        set => Change(ref center, value);
    }

    public override bool IsActiveAndEnabled => enabled && base.IsActiveAndEnabled;

    /// <summary>The rigid body this collider moves with; null for static geometry.</summary>
    public RigidBody? AttachedRigidBody => Owner;

    /// <summary>Null when the sizes are sound; otherwise what is wrong.</summary>
    public string? Validate()
    {
        if (!MathEx.IsFinite(center)) return $"center {center} is not a finite vector";
        return ValidateShape();
    }

    protected abstract string? ValidateShape();

    /// <summary>
    /// Adds the shapes of this collider in a body's frame. Convex colliders give one shape; meshes
    /// give one triangle shape per triangle.
    /// </summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    /// <summary>Places a shape built around its own origin at the frame's position and rotation.</summary>
    private protected static RigidBodyShape Place(RigidBodyShape shape, in ShapeFrame frame, Quaternion extraRotation)
    {
        Quaternion rotation = frame.Rotation * extraRotation;
        bool turned = Math.Abs(Math.Abs(rotation.W) - 1) > 1e-7f;
        if (!turned && frame.Translation.LengthSquared() < 1e-12f) return shape;
        return new TransformedShape(shape, frame.Translation, JMatrix.CreateFromQuaternion(rotation));
    }

    /// <summary>Whether this collider can move with a dynamic body (triangle meshes cannot).</summary>
    internal virtual bool CanBeDynamic => true;

    // ----- state kept by the physics world -----

    internal RigidBody? Owner { get; set; }
    internal bool Attached { get; set; }
    internal bool ShapeDirty { get; set; } = true;
    internal List<RigidBodyShape> Shapes { get; } = new();
    internal JBody? StaticBody { get; private set; }

    /// <summary>The height field this static collider is in the world as, instead of a body of shapes.</summary>
    internal HeightFieldProxy? HeightField { get; private set; }

    internal PhysicsWorld? Simulation { get; private set; }

    internal override void OnRegistered()
    {
        Simulation = PhysicsWorld.Of(Engine);
        Simulation.Add(this);
    }

    internal override void OnUnregistered()
    {
        Simulation?.Remove(this);
        Simulation = null;
    }

    internal override void OnActiveChanged() => Simulation?.MarkStructureDirty();

    /// <summary>Sizes or flags changed: rebuilt before the next step or query.</summary>
    protected void MarkDirty()
    {
        ShapeDirty = true;
        reportedProblem = false;
        Simulation?.MarkStructureDirty();
    }

    /// <summary>Sets a field the collider is built from; only a new value marks it dirty.</summary>
    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkDirty();
    }

    internal void MarkStaticDirty() => staticDirty = true;

    /// <summary>Builds the shapes, or logs once why there are none.</summary>
    internal bool TryBuild(in ShapeFrame frame, List<RigidBodyShape> into, bool dynamicBody)
    {
        string? problem = Validate();
        if (problem == null && dynamicBody && !CanBeDynamic)
            problem = "a triangle mesh cannot move with a dynamic rigid body (make the body kinematic or use convex colliders)";
        if (problem == null && !MathEx.IsFinite(frame.Scale)) problem = $"the object's scale {frame.Scale} is not finite";
        if (problem != null)
        {
            if (!reportedProblem) Log.Error($"{GetType().Name} on '{Name}' has no shape: {problem}.");
            reportedProblem = true;
            return false;
        }
        BuildShapes(frame, into);
        return true;
    }

    /// <summary>Static colliders: builds their own static body, or follows their transform.</summary>
    internal void SyncStatic(World world)
    {
        if (!Attached || Owner != null) return;
        var t = Transform;
        if (staticDirty)
        {
            staticDirty = false;
            DestroyStaticBody(world);
            if (TryBuildHeightField(t)) return;
            var frame = ShapeFrame.Between(this, t.Position, t.Rotation, Vector3.Zero);
            Shapes.Clear();
            if (!TryBuild(frame, Shapes, dynamicBody: false) || Shapes.Count == 0) { Shapes.Clear(); return; }
            var body = world.CreateRigidBody();
            body.Tag = this;
            body.Friction = RigidBody.DefaultFriction;
            body.AddShapes(Shapes, MassInertiaUpdateMode.Preserve);
            body.MotionType = MotionType.Static;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            foreach (var s in Shapes) Simulation!.RememberShape(s, this);
            Simulation!.Watch(body);
            StaticBody = body;
            staticVersion = t.Version;
            return;
        }
        if (HeightField != null && t.Version != staticVersion)
        {
            // A moved height field is placed again from scratch; terrain rarely moves.
            staticDirty = true;
            SyncStatic(world);
            return;
        }
        if (StaticBody != null && t.Version != staticVersion)
        {
            staticVersion = t.Version;
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            if (!MathEx.IsFinite(p) || !MathEx.IsFinite(q)) { Log.Error($"{GetType().Name} on '{Name}' was moved to a position that is not finite; it stays where it was."); return; }
            StaticBody.Position = p;
            StaticBody.Orientation = q;
        }
    }

    private bool TryBuildHeightField(Transform t)
    {
        Vector3 scale = t.LossyScale;
        if (this is not TriangleCollider triangles || Validate() != null || !(scale.X > 0 && scale.Y > 0 && scale.Z > 0) || !MathEx.IsFinite(scale)) return false;
        if (!MathEx.IsFinite(t.Position) || !MathEx.IsFinite(t.Rotation) || triangles.HeightGridFor(scale) is not { } grid) return false;
        HeightField = Simulation!.AddHeightField(this, grid, t.Position, t.Rotation);
        staticVersion = t.Version;
        return true;
    }

    internal void DestroyStaticBody(World world)
    {
        if (HeightField != null)
        {
            Simulation?.RemoveHeightField(HeightField);
            HeightField = null;
        }
        if (StaticBody == null) return;
        world.Remove(StaticBody);
        StaticBody = null;
    }
}

/// <summary>Where a collider's shape sits in its body's frame (whose origin is the centre of mass).</summary>
internal readonly struct ShapeFrame
{
    public Vector3 Translation { get; init; }
    public Quaternion Rotation { get; init; }
    public Vector3 Scale { get; init; }

    /// <summary>From the collider's own frame (before its centre) to the body's frame.</summary>
    public Matrix4x4 LocalToBody { get; init; }

    public static ShapeFrame Between(Collider c, Vector3 bodyPosition, Quaternion bodyRotation, Vector3 centerOfMass)
    {
        var t = c.Transform;
        Matrix4x4 world = t.WorldMatrix;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(bodyRotation) * Matrix4x4.CreateTranslation(bodyPosition), out var toBody);
        Matrix4x4 localToBody = world * toBody * Matrix4x4.CreateTranslation(-centerOfMass);
        Vector3 s = t.LossyScale;
        return new ShapeFrame
        {
            Translation = Vector3.Transform(c.Center, localToBody),
            Rotation = Quaternion.Normalize(Quaternion.Inverse(bodyRotation) * t.Rotation),
            Scale = new Vector3(Math.Abs(s.X), Math.Abs(s.Y), Math.Abs(s.Z)),
            LocalToBody = localToBody,
        };
    }
}
