using System.Numerics;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// A smooth line through a piece's points (a Catmull-Rom curve through every point), sampled at even
/// distances. Roads, placements along a path and the course's keep-clear lines share it.
/// </summary>
public sealed class CoursePath
{
    private readonly List<Vector3> dense = new();
    private readonly List<float> distance = new();

    public CoursePath(IReadOnlyList<Vector3> points, bool smooth = true)
    {
        if (points.Count == 0) return;
        dense.Add(points[0]);
        for (int i = 0; i + 1 < points.Count; i++)
        {
            Vector3 p0 = points[Math.Max(0, i - 1)], p1 = points[i], p2 = points[i + 1], p3 = points[Math.Min(points.Count - 1, i + 2)];
            int steps = smooth ? Math.Max(1, (int)(Vector3.Distance(p1, p2) / 1.5f)) : 1;
            for (int s = 1; s <= steps; s++)
                dense.Add(smooth ? CatmullRom(p0, p1, p2, p3, s / (float)steps) : Vector3.Lerp(p1, p2, s / (float)steps));
        }
        distance.Add(0);
        for (int i = 1; i < dense.Count; i++) distance.Add(distance[^1] + Vector3.Distance(dense[i - 1], dense[i]));
    }

    /// <summary>Length along the curve, metres.</summary>
    public float Length => distance.Count > 0 ? distance[^1] : 0;

    public bool IsEmpty => dense.Count == 0;

    /// <summary>The point at a distance along the curve (clamped to its ends).</summary>
    public Vector3 PointAt(float along)
    {
        if (dense.Count == 1) return dense[0];
        int i = Segment(along);
        float span = distance[i + 1] - distance[i];
        return Vector3.Lerp(dense[i], dense[i + 1], span > 0 ? Math.Clamp((along - distance[i]) / span, 0, 1) : 0);
    }

    /// <summary>The horizontal direction of travel at a distance along the curve.</summary>
    public Vector3 DirectionAt(float along)
    {
        if (dense.Count < 2) return Vector3.UnitZ;
        int i = Segment(along);
        var d = dense[i + 1] - dense[i];
        d.Y = 0;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>Distances from <paramref name="start"/> every <paramref name="step"/> metres, ending exactly at the end.</summary>
    public IEnumerable<float> Stations(float step, float start = 0, float end = float.PositiveInfinity)
    {
        float last = Math.Min(end, Length);
        if (step <= 0 || start > last) yield break;
        int count = Math.Max(1, (int)MathF.Round((last - start) / step));
        float even = (last - start) / count;
        for (int k = 0; k <= count; k++) yield return start + k * even;
    }

    /// <summary>Horizontal distance from a point to the curve.</summary>
    public float DistanceXZ(Vector3 p) => Project(p).distance;

    /// <summary>The nearest place on the curve to a point, seen from above: how far along, and how far off.</summary>
    public (float along, float distance) Project(Vector3 p)
    {
        float best = float.PositiveInfinity, bestAlong = 0;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i + 1 < dense.Count; i++)
        {
            var a = new Vector2(dense[i].X, dense[i].Z);
            var ab = new Vector2(dense[i + 1].X, dense[i + 1].Z) - a;
            float len = ab.LengthSquared();
            float t = len > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / len, 0, 1) : 0;
            float d = Vector2.Distance(q, a + ab * t);
            if (d >= best) continue;
            best = d;
            bestAlong = distance[i] + t * (distance[i + 1] - distance[i]);
        }
        return dense.Count == 1 ? (0, Vector2.Distance(q, new Vector2(dense[0].X, dense[0].Z))) : (bestAlong, best);
    }

    /// <summary>The yaw (degrees about y) that faces a horizontal direction.</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    private int Segment(float along)
    {
        int i = distance.BinarySearch(along);
        if (i < 0) i = ~i - 1;
        return Math.Clamp(i, 0, dense.Count - 2);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}
