using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skarnvale.Runtime.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skarnvale.Runtime.Physics;

/// <summary>Layer filtering, triggers and collision-entry reports.</summary>
public sealed partial class PhysicsWorld
{
    private readonly ContactFilter contactFilter;
    private readonly LayerFilter layerFilter;

    /// <summary>Jitter's own contact filter (smooth sliding over triangle edges), which ours passes contacts on to.</summary>
    private readonly INarrowPhaseFilter? jitterContactFilter;

    // Whether an attached collider is a trigger, as of the last change of structure.
    private bool anyTrigger;

    // Trigger overlaps seen by the narrow phase this step (any thread, under its lock: a car sitting in
    // a trigger adds its pair again every step, and a set cleared and refilled allocates nothing), and
    // those of the step before.
    private readonly HashSet<ColliderPair> overlapsNow = new();

    // Whether anything was added to overlapsNow this step.
    private volatile bool anyOverlapNow;
    private readonly HashSet<ColliderPair> overlaps = new();
    private readonly List<ColliderPair> entries = new(), exits = new();

    // Contacts begun during this step (main thread), reported after it.
    private readonly List<PendingCollision> begun = new();
    private readonly HashSet<Arbiter> begunArbiters = new(ReferenceEqualityComparer.Instance);

    /// <summary>Jitter bodies we create report new contacts through this.</summary>
    internal void Watch(JBody body) => body.BeginCollide += OnBeginCollide;

    private void BeginContactStep()
    {
        if (anyOverlapNow)
        {
            overlapsNow.Clear();
            anyOverlapNow = false;
        }
        begun.Clear();
        begunArbiters.Clear();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Both bodies raise the event; one report per pair of shapes is enough.
        if (!begunArbiters.Add(arbiter)) return;
        ref var data = ref arbiter.Handle.Data;
        if (ColliderOfId(data.Key.Key1) is not { } a || ColliderOfId(data.Key.Key2) is not { } b) return;
        // Most contacts (a car landing on the ground) have no listener: then no report is built.
        if (!WantsCollision(a) && !WantsCollision(b)) return;
        var points = new List<(Vector3 point, Vector3 normal, float separation)>(4);
        Vector3 origin1 = arbiter.Body1.Position;
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref data, i);
            Vector3 p1 = origin1 + (Vector3)c.RelativePosition1;
            Vector3 p2 = (Vector3)arbiter.Body2.Position + (Vector3)c.RelativePosition2;
            Vector3 n = c.Normal;
            // The normal points from body 2's point toward body 1's while they overlap.
            points.Add(((p1 + p2) * 0.5f, n, Vector3.Dot(p2 - p1, n)));
        }
        begun.Add(new PendingCollision(a, b, arbiter.Body1.Velocity, arbiter.Body2.Velocity, points));
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>Collision entries, then trigger entries and exits, on the main thread after the step.</summary>
    private void DispatchContacts()
    {
        if (begun.Count > 0)
        {
            var batch = begun.ToArray();
            begun.Clear();
            foreach (var p in batch) DispatchCollision(p);
        }
        DispatchTriggers();
    }

    private static void DispatchCollision(PendingCollision p)
    {
        // Jitter's normal pushes the second body away from the first.
        var forB = MakeCollision(p.B, p.A, p.VelocityB, p.VelocityA, p.Points, 1f);
        var forA = MakeCollision(p.A, p.B, p.VelocityA, p.VelocityB, p.Points, -1f);
        SendCollision(p.A, forA);
        SendCollision(p.B, forB);
    }

    private static Collision MakeCollision(Collider self, Collider other, Vector3 selfVelocity, Vector3 otherVelocity,
        List<(Vector3 point, Vector3 normal, float separation)> points, float sign)
    {
        var contacts = new ContactPoint[points.Count];
        for (int i = 0; i < contacts.Length; i++)
            contacts[i] = new ContactPoint(points[i].point, points[i].normal * sign, self, other, points[i].separation);
        return new Collision(other, selfVelocity - otherVelocity, contacts);
    }

    private static bool WantsCollision(Collider c) =>
        BehaviourRegistry.WantsCollision(c.SceneObject) || (c.Owner?.SceneObject is { } body && BehaviourRegistry.WantsCollision(body));

    private static void SendCollision(Collider self, Collision collision)
    {
        if (self.IsDestroyed) return;
        var obj = self.SceneObject;
        BehaviourRegistry.DispatchCollision(obj, collision);
        var bodyObj = self.Owner?.SceneObject;
        if (bodyObj != null && bodyObj != obj && !bodyObj.IsDestroyed) BehaviourRegistry.DispatchCollision(bodyObj, collision);
    }

    /// <summary>A trigger overlap seen by the narrow phase (any thread).</summary>
    private void NoteOverlap(Collider a, Collider b)
    {
        lock (overlapsNow) overlapsNow.Add(ColliderPair.Of(a, b));
        anyOverlapNow = true;
    }

    private void DispatchTriggers()
    {
        if (!anyOverlapNow && overlaps.Count == 0) return;
        // A pair not seen this step stays overlapping while nothing in it is awake: sleeping bodies are not tested.
        exits.Clear();
        entries.Clear();
        foreach (var pair in overlaps)
            if (!overlapsNow.Contains(pair) && (IsAwake(pair.Trigger) || IsAwake(pair.Other))) exits.Add(pair);
        if (anyOverlapNow)
            foreach (var pair in overlapsNow)
                if (overlaps.Add(pair)) entries.Add(pair);
        foreach (var pair in exits) overlaps.Remove(pair);
        // The reports go out once both sets are settled, from lists reused every step, in the colliders'
        // creation order: the narrow phase notes overlaps on several threads in any order.
        if (entries.Count > 1) entries.Sort(ColliderPair.CreationOrder);
        if (exits.Count > 1) exits.Sort(ColliderPair.CreationOrder);
        for (int i = 0; i < entries.Count; i++) SendTrigger(entries[i], entered: true);
        for (int i = 0; i < exits.Count; i++) SendTrigger(exits[i], entered: false);
    }

    private static bool IsAwake(Collider c) => JitterBodyOf(c) is { IsActive: true, MotionType: not MotionType.Static };

    private static void SendTrigger(ColliderPair pair, bool entered)
    {
        SendTriggerTo(pair.Trigger, pair.Other, entered);
        SendTriggerTo(pair.Other, pair.Trigger, entered);
    }

    private static void SendTriggerTo(Collider self, Collider other, bool entered)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        var obj = self.SceneObject;
        BehaviourRegistry.DispatchTrigger(obj, other, entered);
        var bodyObj = self.Owner?.SceneObject;
        if (bodyObj != null && bodyObj != obj && !bodyObj.IsDestroyed) BehaviourRegistry.DispatchTrigger(bodyObj, other, entered);
    }

    /// <summary>A removed collider or body leaves its overlaps without exit reports.</summary>
    private void DropTriggerPairsOf(Collider c) => overlaps.RemoveWhere(p => p.Trigger == c || p.Other == c);

    private void DropTriggerPairsOf(RigidBody b) => overlaps.RemoveWhere(p => p.Trigger.Owner == b || p.Other.Owner == b);

    /// <summary>
    /// Our filters look up both colliders of every pair and contact, each step; a world with nothing
    /// for them to do (no height field, no layer pair that never collides, no trigger) steps without
    /// them, as Jitter alone would.
    /// </summary>
    private void ChooseFilters()
    {
        world.BroadPhaseFilter = heightFields.Count > 0 || AnyLayersApart() ? layerFilter : null;
        world.NarrowPhaseFilter = anyTrigger ? contactFilter : jitterContactFilter;
    }

    private bool AnyLayersApart()
    {
        var layers = engine.Content.Layers;
        for (int i = 0; i < 32; i++)
            if (layers.CollisionMask(i) != uint.MaxValue) return true;
        return false;
    }

    /// <summary>Whether two colliders' layers collide (layer matrix of the content's layers table).</summary>
    internal bool LayersCollide(Collider a, Collider b) =>
        engine.Content.Layers.Collides(a.SceneObject.Layer, b.SceneObject.Layer);

    private readonly record struct PendingCollision(Collider A, Collider B, Vector3 VelocityA, Vector3 VelocityB,
        List<(Vector3 point, Vector3 normal, float separation)> Points);

    /// <summary>A trigger and the collider overlapping it; two triggers are ordered by creation.</summary>
    private readonly record struct ColliderPair(Collider Trigger, Collider Other)
    {
        public static ColliderPair Of(Collider a, Collider b)
        {
            if (a.IsTrigger && (!b.IsTrigger || a.Sequence < b.Sequence)) return new ColliderPair(a, b);
            return new ColliderPair(b, a);
        }

        public static readonly Comparison<ColliderPair> CreationOrder = static (x, y) =>
        {
            int byTrigger = x.Trigger.Sequence.CompareTo(y.Trigger.Sequence);
            return byTrigger != 0 ? byTrigger : x.Other.Sequence.CompareTo(y.Other.Sequence);
        };
    }

    /// <summary>
    /// Skips pairs on layers that never collide, and makes height-field contacts (may run on any thread).
    /// Pairs of one body never get here: Jitter's tree filter drops them first.
    /// </summary>
    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is HeightFieldProxy fieldA)
            {
                owner.CollideHeightField(fieldA, proxyB);
                return false;
            }
            if (proxyB is HeightFieldProxy fieldB)
            {
                owner.CollideHeightField(fieldB, proxyA);
                return false;
            }
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var ca = owner.ColliderOf(a);
            var cb = owner.ColliderOf(b);
            return ca == null || cb == null || owner.LayersCollide(ca, cb);
        }
    }

    /// <summary>
    /// Records trigger overlaps and drops their contacts so triggers never push; other contacts go on
    /// to Jitter's own filter (smooth sliding over triangle edges). Runs on any thread.
    /// </summary>
    private sealed class ContactFilter(PhysicsWorld owner, INarrowPhaseFilter? next) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!MayBeTrigger(shapeA) && !MayBeTrigger(shapeB))
                return next == null || next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            var ca = owner.ColliderOf(shapeA);
            var cb = owner.ColliderOf(shapeB);
            if (ca != null && cb != null && (ca.IsTrigger || cb.IsTrigger))
            {
                if (penetration >= 0) owner.NoteOverlap(ca, cb);
                return false;
            }
            return next == null || next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
