using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Skarnvale.Runtime.Physics;

/// <summary>Height-field terrain: one tree entry per field, contacts from the broad phase, bodies kept out of the ground.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A body found this far under a height field after a step is lifted out. Contacts keep resting
    /// bodies within about a centimetre; this catches what they cannot (a hard drop that passed a
    /// triangle within one step, a body wedged under a slope by its own wheels).
    /// </summary>
    internal const float DeepestAllowed = 0.02f;

    private readonly List<HeightFieldProxy> heightFields = new();

    internal HeightFieldProxy AddHeightField(Collider owner, HeightGrid grid, Vector3 position, Quaternion rotation)
    {
        var (first, _) = Jitter2.World.RequestId(grid.TriangleCount);
        var proxy = new HeightFieldProxy(owner, grid, position, rotation, first);
        world.DynamicTree.AddProxy(proxy, false);
        heightFields.Add(proxy);
        return proxy;
    }

    internal void RemoveHeightField(HeightFieldProxy proxy)
    {
        if (!heightFields.Remove(proxy)) return;
        world.DynamicTree.RemoveProxy(proxy);
    }

    /// <summary>The collider a contact id belongs to: a shape's, or a height field triangle's.</summary>
    private Collider? ColliderOfId(ulong id)
    {
        if (shapeOwners.TryGetValue(id, out var c)) return c;
        foreach (var h in heightFields)
            if (h.Owns(id)) return h.Owner;
        return null;
    }

    /// <summary>Broad-phase pairs with a height field: contacts (or a trigger's overlap) made here, never by Jitter.</summary>
    private void CollideHeightField(HeightFieldProxy field, object other)
    {
        if (other is not RigidBodyShape shape || shape.RigidBody is not { MotionType: MotionType.Dynamic, IsActive: true }) return;
        if (ColliderOf(shape) is not { } collider || !LayersCollide(field.Owner, collider)) return;
        if (collider.IsTrigger)
        {
            if (field.Touches(shape)) NoteOverlap(collider, field.Owner);
            return;
        }
        field.Collide(world, shape, world.EnableAuxiliaryContactPoints);
    }

    /// <summary>
    /// After a step: an awake dynamic body does not end it inside a height field. Lifting one moves it in
    /// Jitter's tree, which only the main thread may do: on a worker (<paramref name="onWorker"/>) a body
    /// that needs it is left as it is, and false says so.
    /// </summary>
    private bool KeepAboveHeightFields(RigidBody b, bool onWorker)
    {
        var jb = b.Jitter;
        if (jb == null || jb.MotionType != MotionType.Dynamic || !jb.IsActive || jb.Shapes.Count == 0) return true;
        foreach (var field in heightFields)
        {
            // The bound leaves a millimetre for rounding: a body it passes is well within the depth allowed.
            if (!Overlaps(field, jb) || !field.MayReachUnder(jb, this, DeepestAllowed - 1e-3f)) continue;
            float depth = field.DepthOf(jb, this, out var up, out var normal);
            if (depth <= DeepestAllowed) continue;
            if (onWorker) return false;
            jb.Position += up * depth;
            // Whatever still moves into the ground stops; sliding along it stays.
            Vector3 v = jb.Velocity;
            float into = Vector3.Dot(v, normal);
            if (into < 0)
            {
                jb.Velocity = v - normal * into;
                b.QueuePreStep();
            }
        }
        return true;
    }

    /// <summary>Whether a body is over or under a field: anything below its highest point counts, however deep.</summary>
    private static bool Overlaps(HeightFieldProxy field, Jitter2.Dynamics.RigidBody body)
    {
        var f = field.WorldBoundingBox;
        foreach (var s in body.Shapes)
        {
            var box = s.WorldBoundingBox;
            if (box.Min.X <= f.Max.X && box.Max.X >= f.Min.X && box.Min.Y <= f.Max.Y && box.Min.Z <= f.Max.Z && box.Max.Z >= f.Min.Z) return true;
        }
        return false;
    }
}
