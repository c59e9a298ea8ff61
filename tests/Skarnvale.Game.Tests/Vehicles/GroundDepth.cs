using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>How far a car's body boxes reach under a level's terrain (the highest terrain surface at each corner).</summary>
internal sealed class GroundDepth
{
    private readonly List<(Transform transform, HeightField field)> terrains = new();
    private readonly HashSet<int> terrainLayers = new();
    private readonly LayerTable layers;

    public GroundDepth(Engine engine)
    {
        layers = engine.Content.Layers;
        foreach (var r in engine.GetSystem<RenderSystem>().Renderers)
            if (r is MeshRenderer { HeightField: { } field } m && m.GetComponent<Collider>() != null)
            {
                terrains.Add((m.Transform, field));
                terrainLayers.Add(m.SceneObject.Layer);
            }
    }

    /// <summary>The terrain's surface height at a world (x, z); null off every terrain.</summary>
    public float? SurfaceAt(float x, float z)
    {
        float? top = null;
        foreach (var (t, field) in terrains)
        {
            var local = t.InverseTransformPoint(new Vector3(x, 0, z));
            if (MathF.Abs(local.X) > field.SizeX / 2 || MathF.Abs(local.Z) > field.SizeZ / 2) continue;
            float y = t.TransformPoint(local with { Y = field.HeightAt(local.X, local.Z) }).Y;
            top = top is { } h ? MathF.Max(h, y) : y;
        }
        return top;
    }

    /// <summary>
    /// The deepest corner of the object's box colliders under the surface, in metres (negative: all
    /// above); boxes on a layer that passes through the terrain (the open wings) do not count.
    /// </summary>
    public float Deepest(SceneObject car, out Vector3 where)
    {
        float deepest = float.NegativeInfinity;
        where = default;
        foreach (var box in car.GetComponentsInChildren<BoxCollider>())
        {
            if (box.IsTrigger || !box.IsActiveAndEnabled || !terrainLayers.Any(t => layers.Collides(box.SceneObject.Layer, t))) continue;
            var half = box.Size / 2;
            for (int i = 0; i < 8; i++)
            {
                var corner = box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var p = box.Transform.TransformPoint(corner);
                if (SurfaceAt(p.X, p.Z) is not { } surface || surface - p.Y <= deepest) continue;
                deepest = surface - p.Y;
                where = p;
            }
        }
        return deepest;
    }
}
