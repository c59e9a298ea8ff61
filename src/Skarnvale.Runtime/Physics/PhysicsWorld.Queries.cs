using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skarnvale.Runtime.Physics;

/// <summary>Ray casts (main thread).</summary>
public sealed partial class PhysicsWorld
{
    // One query at a time on the main thread: its settings live here so the filters allocate nothing.
    private int queryMask;
    private TriggerQuery queryTriggers;
    private JBody? queryIgnore;
    private float queryMax;
    private Vector3 queryDirection;
    private bool passedTriangle;
    private DynamicTree.RayCastFilterPre? preFilter;
    private DynamicTree.RayCastFilterPost? postFilter;

    /// <summary>
    /// The nearest hit along a ray, skipping colliders of <paramref name="ignore"/>, colliders the ray
    /// starts inside and layers outside <paramref name="layerMask"/>.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerQuery triggers, JBody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (shutDown) return false;
        if (!MathEx.IsFinite(origin) || !MathEx.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Error($"Ray cast from {origin} along {direction} refused: the ray must be finite.");
            return false;
        }
        float length = direction.Length();
        if (length < 1e-12f || maxDistance <= 0) return false;
        Sync();
        Vector3 dir = direction / length;
        queryMask = layerMask;
        queryTriggers = triggers;
        queryIgnore = ignore;
        queryMax = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        queryDirection = dir;
        preFilter ??= AcceptProxy;
        postFilter ??= AcceptResult;
        passedTriangle = false;
        bool found = Cast(origin, dir, out hit);
        if (passedTriangle && (!found || hit.Collider is not TriangleCollider))
        {
            // Jitter's triangle test misses a ray exactly on an edge shared by two triangles (the
            // diagonal of a plane, a grid vertex): a ray a tenth of a millimetre aside finds the surface.
            // The step leans off both grid axes and diagonals so it leaves every edge and vertex.
            Vector3 u = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            Vector3 aside = (u + Vector3.Cross(dir, u) * 0.37f) * 1e-4f;
            if (Cast(origin + aside, dir, out var second) && (!found || second.Distance < hit.Distance))
            {
                hit = second with { Point = origin + dir * second.Distance };
                found = true;
            }
        }
        queryIgnore = null;
        return found;
    }

    /// <summary>
    /// Whether a ray inside a box could meet anything there: false only when no collider of the layers
    /// (triggers skipped when <paramref name="triggers"/> ignores them, colliders of <paramref name="ignore"/>
    /// always) has bounds reaching into the box and every height field lies wholly under it. A cheap test before casting several rays through
    /// one region; true promises no hit.
    /// </summary>
    internal bool MayHitIn(Vector3 min, Vector3 max, int layerMask, TriggerQuery triggers, JBody? ignore)
    {
        if (shutDown) return false;
        if (!MathEx.IsFinite(min) || !MathEx.IsFinite(max)) return true;
        Sync();
        var box = new JBoundingBox(min, max);
        var sink = new BoxCandidates(this, box, layerMask, triggers == TriggerQuery.Ignore, ignore);
        world.DynamicTree.Query(ref sink, box);
        return sink.Found;
    }

    /// <summary>Notes whether the tree's entries overlapping a box hold anything a ray there could hit (as <see cref="AcceptProxy"/> sees it).</summary>
    private struct BoxCandidates(PhysicsWorld world, JBoundingBox box, int layerMask, bool skipTriggers, JBody? ignore) : ISink<IDynamicTreeProxy>
    {
        public bool Found { get; private set; }

        public void Add(in IDynamicTreeProxy proxy)
        {
            if (Found) return;
            Found = proxy switch
            {
                HeightFieldProxy field => (layerMask & (1 << field.Owner.SceneObject.Layer)) != 0 && field.SurfaceReaches(box),
                RigidBodyShape shape => (ignore == null || shape.RigidBody != ignore) && world.ColliderOf(shape) is { } c
                    && !(c.IsTrigger && skipTriggers) && (layerMask & (1 << c.SceneObject.Layer)) != 0,
                _ => true,
            };
        }
    }

    private bool Cast(Vector3 origin, Vector3 dir, out RaycastHit hit)
    {
        hit = default;
        bool found = world.DynamicTree.RayCast(origin, dir, queryMax, preFilter, postFilter, out var proxy, out var normal, out float lambda);
        if (!found) return false;
        Collider? collider;
        float distance = lambda;
        if (proxy is HeightFieldProxy field) collider = field.Owner;
        else if (proxy is RigidBodyShape shape && ColliderOf(shape) is { } c)
        {
            collider = c;
            distance = TrueDistance(shape, lambda, normal, dir);
        }
        else return false;
        hit = new RaycastHit(origin + dir * distance, Vector3.Normalize(normal), distance, collider);
        return true;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is HeightFieldProxy field)
        {
            field.RayLimit = queryMax;
            return (queryMask & (1 << field.Owner.SceneObject.Layer)) != 0;
        }
        if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } c) return false;
        if (queryIgnore != null && shape.RigidBody == queryIgnore) return false;
        if (c.IsTrigger && queryTriggers == TriggerQuery.Ignore) return false;
        if ((queryMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (shape is TriangleShape) passedTriangle = true;
        return true;
    }

    private bool AcceptResult(DynamicTree.RayCastResult result)
    {
        // Jitter reports a ray starting inside a shape as a hit at zero with no normal.
        Vector3 n = result.Normal;
        if (result.Lambda <= 0 || n.LengthSquared() < 1e-12f) return false;
        return result.Entity switch
        {
            HeightFieldProxy => result.Lambda < queryMax,
            RigidBodyShape s => TrueDistance(s, result.Lambda, result.Normal, queryDirection) < queryMax,
            _ => false,
        };
    }

    /// <summary>Takes the skin of convex shapes back off a hit distance.</summary>
    private static float TrueDistance(RigidBodyShape shape, float lambda, JVector normal, Vector3 dir)
    {
        if (shape is TriangleShape) return lambda;
        float cos = MathF.Abs(Vector3.Dot(dir, Vector3.Normalize(normal)));
        return lambda + Skin / MathF.Max(cos, 0.25f);
    }
}
