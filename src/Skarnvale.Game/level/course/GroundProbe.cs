using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// The ground's height anywhere in a level, read from the terrains' height fields (the highest terrain
/// under a point wins, so the mountain ring and the level's own hills both count). It reads the same
/// heights the terrain colliders are made from, without a physics query, so placement at load is exact
/// and the same on every run.
/// </summary>
public sealed class GroundProbe
{
    private readonly List<(HeightField field, Matrix4x4 toLocal, Matrix4x4 toWorld)> terrains = new();
    private readonly List<(Bounds area, float level)> waters = new();

    public GroundProbe(Engine engine)
    {
        foreach (var r in engine.GetSystem<RenderSystem>().Renderers)
        {
            if (r is MeshRenderer { shape: MeshShape.Water } w && w.SceneObject.ActiveInHierarchy)
            {
                var area = w.WorldBounds;
                waters.Add((area, (area.Min.Y + area.Max.Y) / 2));
                continue;
            }
            if (r is not MeshRenderer { shape: MeshShape.Terrain } m || !m.SceneObject.ActiveInHierarchy || m.HeightField is not { } field) continue;
            var world = m.Transform.WorldMatrix;
            if (!Matrix4x4.Invert(world, out var local)) continue;
            terrains.Add((field, local, world));
        }
    }

    /// <summary>The ground's height at a world (x, z); <paramref name="fallback"/> where no terrain lies.</summary>
    public float HeightAt(float x, float z, float fallback = 0f)
    {
        float best = float.NegativeInfinity;
        foreach (var (field, toLocal, toWorld) in terrains)
        {
            // Local x and z of the point at the terrain's own height 0; terrains are not tilted.
            var local = Vector3.Transform(new Vector3(x, 0, z), toLocal);
            if (MathF.Abs(local.X) > field.SizeX / 2 || MathF.Abs(local.Z) > field.SizeZ / 2) continue;
            float y = Vector3.Transform(new Vector3(local.X, field.HeightAt(local.X, local.Z), local.Z), toWorld).Y;
            best = MathF.Max(best, y);
        }
        return float.IsFinite(best) ? best : fallback;
    }

    /// <summary>Whether open water lies at a world (x, z): a water surface there above the ground.</summary>
    public bool IsWater(float x, float z) => WaterAt(x, z) > HeightAt(x, z, float.NegativeInfinity);

    /// <summary>The height of whatever a car would meet coming down at (x, z): ground or water, the higher.</summary>
    public float SurfaceAt(float x, float z) => MathF.Max(HeightAt(x, z, 0f), WaterAt(x, z));

    private float WaterAt(float x, float z)
    {
        float best = float.NegativeInfinity;
        foreach (var (area, level) in waters)
            if (x >= area.Min.X && x <= area.Max.X && z >= area.Min.Z && z <= area.Max.Z) best = MathF.Max(best, level);
        return best;
    }

    /// <summary>The highest ground under any of the points (a footprint's corners and middle).</summary>
    public float HighestUnder(ReadOnlySpan<Vector3> points, float fallback = 0f)
    {
        float best = float.NegativeInfinity;
        foreach (var p in points) best = MathF.Max(best, HeightAt(p.X, p.Z, fallback));
        return float.IsFinite(best) ? best : fallback;
    }

    /// <summary>The ground's steepness at a point: 0 flat, 1 vertical.</summary>
    public float SlopeAt(float x, float z)
    {
        const float d = 2f;
        float sx = (HeightAt(x + d, z) - HeightAt(x - d, z)) / (2 * d);
        float sz = (HeightAt(x, z + d) - HeightAt(x, z - d)) / (2 * d);
        return 1f - 1f / MathF.Sqrt(1 + sx * sx + sz * sz);
    }
}
