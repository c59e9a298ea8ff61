using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Rendering;
using RMesh = Raylib_cs.Mesh;

namespace Skarnvale.Desktop.Rendering;

/// <summary>Static geometry of one layer and one material, merged in world space into as few GPU meshes as raylib allows.</summary>
internal sealed record StaticBatch(int Layer, Material Material, RMesh[] Parts, Bounds Bounds, int RendererCount);

/// <summary>
/// Merges the shown static mesh renderers per layer and material, so thousands of static pieces cost
/// a handful of draw calls. Rebuilt whenever the render system's static version changes.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    private readonly List<StaticBatch> batches = new();
    private int builtVersion = -1;

    public IReadOnlyList<StaticBatch> Batches => batches;

    public void Refresh(RenderSystem system)
    {
        if (system.StaticVersion == builtVersion) return;
        builtVersion = system.StaticVersion;
        Dispose();
        var groups = new Dictionary<(int, Material), List<MeshRenderer>>();
        foreach (var r in system.Renderers)
        {
            if (r is not MeshRenderer m || !m.SceneObject.IsStatic || !m.IsActiveAndEnabled) continue;
            var key = (m.SceneObject.Layer, m.Material);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(m);
        }
        foreach (var ((layer, material), list) in groups)
        {
            list.Sort(static (a, b) => a.SceneObject.Transform.Position.X.CompareTo(b.SceneObject.Transform.Position.X));
            batches.Add(Merge(layer, material, list));
        }
    }

    private static StaticBatch Merge(int layer, Material material, List<MeshRenderer> renderers)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = new List<Colour>();
        var indices = new List<int>();
        var bounds = Bounds.Empty;
        foreach (var r in renderers)
        {
            var mesh = r.Mesh;
            var world = r.Transform.WorldMatrix;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = world.GetDeterminant() < 0;
            int offset = vertices.Count;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                var p = Vector3.Transform(mesh.Vertices[i], world);
                vertices.Add(p);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                uvs.Add(mesh.Uvs[i]);
                colours.Add(mesh.Colours[i]);
                bounds = bounds.Encapsulate(p);
            }
            var src = mesh.Indices;
            for (int t = 0; t < src.Length; t += 3)
            {
                // A mirroring transform turns triangles inside out; swap two corners to keep them facing out.
                indices.Add(offset + src[t]);
                indices.Add(offset + src[mirrored ? t + 2 : t + 1]);
                indices.Add(offset + src[mirrored ? t + 1 : t + 2]);
            }
        }
        return new StaticBatch(layer, material, GpuMeshes.Upload(vertices, normals, uvs, colours, indices), bounds, renderers.Count);
    }

    public void Dispose()
    {
        foreach (var b in batches) GpuMeshes.Unload(b.Parts);
        batches.Clear();
    }
}
