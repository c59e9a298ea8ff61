using System.Numerics;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Runtime.Objects;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// derived lazily and cached until this transform or an ancestor changes.
/// Conventions: x right, y up, z forward; Euler angles in degrees.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => parent;
    public ListView<Transform> Children => new(children);
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Raised after this transform's world pose changes through its setters (physics listens).</summary>
    internal int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            if (parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 WorldMatrix { get { Refresh(); return worldMatrix; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Both world values at once: one change for children and physics instead of two.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) => CountPhysicsMoves(SetPoseCountingMoves(position, rotation));

    /// <summary>
    /// <see cref="SetPositionAndRotation"/> that returns the physics moves it made (this transform and
    /// those below it that carry physics) instead of adding them to the engine's count, so that
    /// writes on several threads can each add theirs up. It writes only this transform and its
    /// descendants, and reads the parent's world pose: safe beside other such writes when none of them
    /// shares a transform with this one and the parent's pose is current (<see cref="ParentPoseCurrent"/>).
    /// </summary>
    internal int SetPoseCountingMoves(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            localPosition = Vector3.Transform(position, inv);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        return MarkDirtyCountingMoves();
    }

    /// <summary>Whether the parent's world pose is worked out already, so reading it writes nothing.</summary>
    internal bool ParentPoseCurrent => parent == null || !parent.dirty;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Rotates a direction from local to world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = MathEx.LookRotation(dir, up);
    }

    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the object's own axes (or the world's).</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        Quaternion q = MathEx.Euler(eulerDegrees);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>Re-parents, keeping the world pose when <paramref name="keepWorld"/> is set.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot be parented to its own descendant.");
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachChild(Transform child) => children.Remove(child);

    /// <summary>Moves of this transform count as physics changes (it carries a body or collider).</summary>
    internal bool WatchedByPhysics { get; set; }

    private void MarkDirty() => CountPhysicsMoves(MarkDirtyCountingMoves());

    /// <summary>Marks this transform and its descendants changed; returns how many of them carry physics.</summary>
    private int MarkDirtyCountingMoves()
    {
        int moves = WatchedByPhysics && SceneObject.EngineOrNull != null ? 1 : 0;
        Version++;
        if (dirty) return moves;
        dirty = true;
        foreach (var c in children) moves += c.MarkDirtyCountingMoves();
        return moves;
    }

    // A hierarchy lives in one engine: the moves below this transform are counted in its engine.
    private void CountPhysicsMoves(int moves)
    {
        if (moves > 0 && SceneObject.EngineOrNull is { } engine) engine.PhysicsMoves += moves;
    }

    private void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            worldMatrix = local * parent.WorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }
}
