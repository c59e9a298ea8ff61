using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skarnvale.Runtime.Physics;

/// <summary>
/// A static height field in Jitter's tree as one entry, instead of one triangle shape per cell: rays
/// walk the grid cell by cell, and contacts are made only with the few triangles under a body's box
/// (from the broad phase, on any thread). Triangles are one-sided like the triangle terrain; a body
/// that still ends a step under the surface is lifted out by the physics world (<see cref="DepthOf"/>).
/// </summary>
internal sealed class HeightFieldProxy : IDynamicTreeProxy, IRayCastable
{
    private readonly Vector3 position;
    private readonly Quaternion rotation;
    private readonly Quaternion inverse;

    // Most terrain is laid flat, unturned: its frame is then the world's, shifted.
    private readonly bool turned;

    public HeightFieldProxy(Collider owner, HeightGrid grid, Vector3 position, Quaternion rotation, ulong firstId)
    {
        Owner = owner;
        Grid = grid;
        this.position = position;
        this.rotation = rotation;
        inverse = Quaternion.Conjugate(rotation);
        turned = rotation != Quaternion.Identity;
        FirstId = firstId;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = ToWorld(new Vector3(
                (i & 1) == 0 ? grid.Origin.X : grid.Origin.X + grid.CellsX * grid.CellX,
                (i & 2) == 0 ? grid.MinHeight : grid.MaxHeight,
                (i & 4) == 0 ? grid.Origin.Y : grid.Origin.Y + grid.CellsZ * grid.CellZ));
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
        WorldBoundingBox = new JBoundingBox(min, max);
    }

    public Collider Owner { get; }
    public HeightGrid Grid { get; }
    public ulong FirstId { get; }

    /// <summary>
    /// How far the current ray cast reaches. Jitter hands the proxy no length, so the world's query
    /// filter sets it before each cast; without it a ray nearly along the ground would walk the grid
    /// to its far edge.
    /// </summary>
    public float RayLimit { get; set; } = float.PositiveInfinity;

    public int NodePtr { get; set; }
    int Jitter2.DataStructures.IPartitionedSetIndex.SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; }

    public bool Owns(ulong id) => id >= FirstId && id < FirstId + (ulong)Grid.TriangleCount;

    private Vector3 ToLocal(Vector3 world) => turned ? Vector3.Transform(world - position, inverse) : world - position;
    private Vector3 ToWorld(Vector3 local) => position + DirectionToWorld(local);
    private Vector3 DirectionToWorld(Vector3 local) => turned ? Vector3.Transform(local, rotation) : local;
    private Vector3 DirectionToLocal(Vector3 world) => turned ? Vector3.Transform(world, inverse) : world;

    // ----- rays -----

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0;
        var g = Grid;
        Vector3 o = ToLocal(origin), d = DirectionToLocal(direction);
        if (!Clip(o, d, out float t0, out float t1)) return false;

        // Walk the cells the ray crosses in x and z, nearest first; the first hit is the nearest.
        Vector3 p = o + d * t0;
        int ix = Math.Clamp((int)MathF.Floor((p.X - g.Origin.X) / g.CellX), 0, g.CellsX - 1);
        int iz = Math.Clamp((int)MathF.Floor((p.Z - g.Origin.Y) / g.CellZ), 0, g.CellsZ - 1);
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        float nextX = d.X == 0 ? float.PositiveInfinity : (g.Origin.X + (ix + (d.X > 0 ? 1 : 0)) * g.CellX - o.X) / d.X;
        float nextZ = d.Z == 0 ? float.PositiveInfinity : (g.Origin.Y + (iz + (d.Z > 0 ? 1 : 0)) * g.CellZ - o.Z) / d.Z;
        float deltaX = d.X == 0 ? float.PositiveInfinity : g.CellX / MathF.Abs(d.X);
        float deltaZ = d.Z == 0 ? float.PositiveInfinity : g.CellZ / MathF.Abs(d.Z);
        while (true)
        {
            float best = float.PositiveInfinity;
            Vector3 bestNormal = default;
            for (int half = 0; half < 2; half++)
            {
                g.Triangle(ix, iz, half, out var a, out var b, out var c);
                if (HitTriangle(o, d, a, b, c, out float t, out var n) && t < best)
                {
                    best = t;
                    bestNormal = n;
                }
            }
            if (best < float.PositiveInfinity)
            {
                lambda = best;
                normal = DirectionToWorld(bestNormal);
                return true;
            }
            if (nextX < nextZ)
            {
                if (nextX > t1) return false;
                ix += stepX;
                nextX += deltaX;
            }
            else
            {
                if (nextZ > t1) return false;
                iz += stepZ;
                nextZ += deltaZ;
            }
            if (ix < 0 || iz < 0 || ix >= g.CellsX || iz >= g.CellsZ) return false;
        }
    }

    /// <summary>The part of the ray inside the grid's box (x, z extent, lowest to highest height) and within <see cref="RayLimit"/>.</summary>
    private bool Clip(Vector3 o, Vector3 d, out float t0, out float t1)
    {
        var g = Grid;
        Vector3 min = new(g.Origin.X, g.MinHeight - 1e-3f, g.Origin.Y);
        Vector3 max = new(g.Origin.X + g.CellsX * g.CellX, g.MaxHeight + 1e-3f, g.Origin.Y + g.CellsZ * g.CellZ);
        t0 = 0;
        t1 = RayLimit;
        return ClipAxis(o.X, d.X, min.X, max.X, ref t0, ref t1) && ClipAxis(o.Y, d.Y, min.Y, max.Y, ref t0, ref t1)
            && ClipAxis(o.Z, d.Z, min.Z, max.Z, ref t0, ref t1);
    }

    private static bool ClipAxis(float oa, float da, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(da) < 1e-12f) return !(oa < lo || oa > hi);
        float a = (lo - oa) / da, b = (hi - oa) / da;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return !(t0 > t1);
    }

    /// <summary>A ray meeting a triangle's upper face (edges included, so seams never leak).</summary>
    private static bool HitTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0;
        normal = Vector3.Cross(b - a, c - a);
        float facing = Vector3.Dot(d, normal);
        if (facing >= 0) return false;
        t = Vector3.Dot(a - o, normal) / facing;
        if (t <= 0) return false;
        Vector3 p = o + d * t;
        const float edge = -1e-6f;
        float outside = edge * normal.LengthSquared();
        if (Vector3.Dot(Vector3.Cross(b - a, p - a), normal) < outside) return false;
        if (Vector3.Dot(Vector3.Cross(c - b, p - b), normal) < outside) return false;
        if (Vector3.Dot(Vector3.Cross(a - c, p - c), normal) < outside) return false;
        normal = Vector3.Normalize(normal);
        return true;
    }

    // ----- contacts -----

    /// <summary>The cells under a world box, and the box's lowest local height; false when it lies off or above the grid.</summary>
    private bool CellsUnder(in JBoundingBox box, out int ix0, out int iz0, out int ix1, out int iz1, out float lowest)
    {
        var g = Grid;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = ToLocal(new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z));
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
        lowest = min.Y;
        ix0 = Math.Max(0, (int)MathF.Floor((min.X - g.Origin.X) / g.CellX));
        iz0 = Math.Max(0, (int)MathF.Floor((min.Z - g.Origin.Y) / g.CellZ));
        ix1 = Math.Min(g.CellsX - 1, (int)MathF.Floor((max.X - g.Origin.X) / g.CellX));
        iz1 = Math.Min(g.CellsZ - 1, (int)MathF.Floor((max.Z - g.Origin.Y) / g.CellZ));
        return ix0 <= ix1 && iz0 <= iz1 && lowest <= g.MaxHeight;
    }

    /// <summary>Whether a shape touches any triangle under it (for triggers).</summary>
    public bool Touches(RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        if (!CellsUnder(shape.WorldBoundingBox, out int ix0, out int iz0, out int ix1, out int iz1, out float lowest)) return false;
        for (int iz = iz0; iz <= iz1; iz++)
            for (int ix = ix0; ix <= ix1; ix++)
                for (int half = 0; half < 2; half++)
                {
                    var tri = WorldTriangle(ix, iz, half, lowest, out _);
                    if (tri is { } t && NarrowPhase.MprEpa(t, shape, JQuaternion.Identity, body.Orientation, JVector.Zero, body.Position,
                            out _, out _, out _, out _)) return true;
                }
        return false;
    }

    /// <summary>Registers the contacts of a dynamic body's shape with the triangles under it.</summary>
    public void Collide(World world, RigidBodyShape shape, bool auxiliaryPoints)
    {
        JBody body = shape.RigidBody;
        if (!CellsUnder(shape.WorldBoundingBox, out int ix0, out int iz0, out int ix1, out int iz1, out float lowest)) return;
        for (int iz = iz0; iz <= iz1; iz++)
            for (int ix = ix0; ix <= ix1; ix++)
                for (int half = 0; half < 2; half++)
                {
                    if (WorldTriangle(ix, iz, half, lowest, out var face) is not { } tri) continue;
                    // A shape wholly above the triangle's plane cannot touch it: one support point decides.
                    var s = Support(shape, -(Vector3)face);
                    float depth = Vector3.Dot(tri.A - s, face);
                    if (depth <= 0) continue;
                    if (!NarrowPhase.MprEpa(tri, shape, JQuaternion.Identity, body.Orientation, JVector.Zero, body.Position,
                            out JVector pA, out JVector pB, out JVector normal, out _)) continue;
                    ulong id = FirstId + (ulong)Grid.TriangleIndex(ix, iz, half);
                    if (auxiliaryPoints)
                    {
                        var manifold = new CollisionManifold();
                        manifold.BuildManifold(tri, shape, JQuaternion.Identity, body.Orientation, JVector.Zero, body.Position, pA, pB, normal);
                        world.RegisterContact(id, shape.ShapeId, world.NullBody, body, normal, ref manifold);
                    }
                    else world.RegisterContact(id, shape.ShapeId, world.NullBody, body, pA, pB, normal);
                }
    }

    /// <summary>A triangle in world space with its upward face normal; null when it lies wholly under <paramref name="lowest"/> (local).</summary>
    private WorldTriangle? WorldTriangle(int ix, int iz, int half, float lowest, out JVector face)
    {
        Grid.Triangle(ix, iz, half, out var a, out var b, out var c);
        face = JVector.Zero;
        if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < lowest) return null;
        face = DirectionToWorld(HeightGrid.UpNormal(a, b, c));
        return new WorldTriangle(ToWorld(a), ToWorld(b), ToWorld(c));
    }

    private static Vector3 Support(RigidBodyShape shape, Vector3 worldDirection)
    {
        var body = shape.RigidBody;
        Quaternion q = body.Orientation;
        JVector local = Vector3.Transform(worldDirection, Quaternion.Conjugate(q));
        shape.SupportMap(local, out JVector s);
        return (Vector3)body.Position + Vector3.Transform((Vector3)s, q);
    }

    // ----- keeping bodies out -----

    /// <summary>
    /// Whether a body's shapes may reach more than <paramref name="depth"/> under the surface: each
    /// shape's lowest point against the highest grid point under its box. A cheap bound that lets
    /// <see cref="DepthOf"/> skip a body plainly clear of the ground (a car on its wheels).
    /// </summary>
    public bool MayReachUnder(JBody body, PhysicsWorld world, float depth)
    {
        Vector3 down = DirectionToWorld(-Vector3.UnitY);
        foreach (var shape in body.Shapes)
        {
            if (world.ColliderOf(shape) is { } collider && !world.LayersCollide(Owner, collider)) continue;
            if (!CellsUnder(shape.WorldBoundingBox, out int ix0, out int iz0, out int ix1, out int iz1, out _)) continue;
            if (HighestOver(ix0, iz0, ix1, iz1) - ToLocal(Support(shape, down)).Y > depth) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the surface may reach into a world box: its highest grid point under the box against
    /// the box's bottom, with the millimetre the ray clip allows (cautious: true may still miss).
    /// </summary>
    public bool SurfaceReaches(in JBoundingBox box) =>
        CellsUnder(box, out int ix0, out int iz0, out int ix1, out int iz1, out float lowest) && HighestOver(ix0, iz0, ix1, iz1) >= lowest - 1e-3f;

    /// <summary>The highest grid point of a range of cells (local height).</summary>
    private float HighestOver(int ix0, int iz0, int ix1, int iz1)
    {
        var g = Grid;
        float highest = float.MinValue;
        for (int iz = iz0; iz <= iz1 + 1; iz++)
            for (int ix = ix0; ix <= ix1 + 1; ix++)
                highest = MathF.Max(highest, g[ix, iz]);
        return highest;
    }

    /// <summary>
    /// How far a body's shapes reach under the surface, measured straight down in the grid's frame at
    /// the shapes' outermost points: toward the ground and toward each corner of the body's frame (for
    /// a box, its eight corners exactly); 0 when clear or off the grid. Shapes whose layer passes
    /// through the field (a car's wings over the terrain) do not count.
    /// </summary>
    public float DepthOf(JBody body, PhysicsWorld world, out Vector3 up, out Vector3 surfaceNormal)
    {
        up = DirectionToWorld(Vector3.UnitY);
        surfaceNormal = up;
        float deepest = 0;
        Quaternion q = body.Orientation;
        foreach (var shape in body.Shapes)
        {
            if (world.ColliderOf(shape) is { } collider && !world.LayersCollide(Owner, collider)) continue;
            for (int k = 0; k < 9; k++)
            {
                var dir = k == 8 ? -up : Vector3.Transform(new Vector3((k & 1) == 0 ? -1 : 1, (k & 2) == 0 ? -1 : 1, (k & 4) == 0 ? -1 : 1), q);
                var p = ToLocal(Support(shape, dir));
                if (!Grid.TrySurface(p.X, p.Z, out float h, out var under) || h - p.Y <= deepest) continue;
                deepest = h - p.Y;
                surfaceNormal = DirectionToWorld(under);
            }
        }
        return deepest;
    }
}

/// <summary>One height-field triangle in world space, as a support shape for Jitter's narrow phase.</summary>
internal readonly struct WorldTriangle(Vector3 a, Vector3 b, Vector3 c) : ISupportMappable
{
    public Vector3 A => a;

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = Vector3.Dot(a, direction), db = Vector3.Dot(b, direction), dc = Vector3.Dot(c, direction);
        result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
    }

    public void GetCenter(out JVector point) => point = (a + b + c) / 3f;
}
