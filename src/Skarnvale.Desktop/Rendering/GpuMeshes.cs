/*
 * Turns engine meshes into raylib meshes on the GPU. Get looks a mesh up by id and uploads it
 * again when its version has changed; Upload cuts the triangles into parts, and Make fills and
 * sends each part. Arrays returned by Get stay owned by the cache, while those from a direct
 * Upload belong to the caller.
 */
using System.Numerics;
using Raylib_cs;
using Skarnvale.Runtime.Mathematics;
using RMesh = Raylib_cs.Mesh;
using Mesh = Skarnvale.Runtime.Rendering.Mesh;

namespace Skarnvale.Desktop.Rendering;

/// <summary>
/// GPU copies of meshes, made once per mesh version. Raylib indexes with 16 bits, so larger meshes
/// are cut into several GPU meshes of at most 65,535 vertices each.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private const int MaxVertices = 65535;
    private readonly Dictionary<long, (int version, RMesh[] parts)> uploaded = new();

    public int Count => uploaded.Count;

    public RMesh[] Get(Mesh mesh)
    {
        if (uploaded.TryGetValue(mesh.Id, out var entry) && entry.version == mesh.Version) return entry.parts;
        // A missing id leaves the entry at its default, with null parts; non-null parts here
        // belong to an older version and are freed before being replaced.
        if (entry.parts != null) Unload(entry.parts);
        var parts = Upload(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Colours, mesh.Indices);
        uploaded[mesh.Id] = (mesh.Version, parts);
        return parts;
    }

    /// <summary>Uploads triangles that need no cache entry (merged static geometry); the caller unloads them.</summary>
    public static RMesh[] Upload(IReadOnlyList<Vector3> vertices, IReadOnlyList<Vector3> normals, IReadOnlyList<Vector2> uvs, IReadOnlyList<Colour> colours, IReadOnlyList<int> indices)
    {
        var parts = new List<RMesh>();
        // Maps a source index to its index within the current part; sources is the reverse list.
        // Both restart with each part.
        var remap = new Dictionary<int, ushort>();
        var sources = new List<int>();
        var triangles = new List<ushort>();
        // Expects a multiple of three indices.
        for (int t = 0; t < indices.Count; t += 3)
        {
            // An unseen index repeated within one triangle counts twice, which can only start a
            // new part early, never overfill one.
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (!remap.ContainsKey(indices[t + k])) fresh++;
            // Flushing before the triangle is added keeps its corners in one part. With 65,534
            // vertices held and two new ones, the sum of 65,536 is too many; all three corners
            // then go into the next part, duplicating any shared vertex.
            if (remap.Count + fresh > MaxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int i = indices[t + k];
                if (!remap.TryGetValue(i, out var li))
                {
                    li = (ushort)sources.Count;
                    remap[i] = li;
                    sources.Add(i);
                }
                triangles.Add(li);
            }
        }
        Flush();
        return parts.ToArray();

        void Flush()
        {
            if (triangles.Count == 0) return;
            parts.Add(Make(vertices, normals, uvs, colours, sources, triangles));
            remap.Clear();
            sources.Clear();
            triangles.Clear();
        }
    }

    private static RMesh Make(IReadOnlyList<Vector3> vertices, IReadOnlyList<Vector3> normals, IReadOnlyList<Vector2> uvs, IReadOnlyList<Colour> colours, List<int> sources, List<ushort> triangles)
    {
        var m = new RMesh(sources.Count, triangles.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var c = m.ColorsAs<Color>();
        // The same source index reads all four lists, so normals, uvs and colours must reach as
        // far as the vertices used.
        for (int i = 0; i < sources.Count; i++)
        {
            int src = sources[i];
            v[i] = vertices[src];
            n[i] = normals[src];
            uv[i] = uvs[src];
            c[i] = RaylibConvert.ToColor(colours[src]);
        }
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < triangles.Count; i++) idx[i] = triangles[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public static void Unload(RMesh[] parts)
    {
        foreach (var p in parts) Raylib.UnloadMesh(p);
    }

    public void Dispose()
    {
        foreach (var (_, parts) in uploaded.Values) Unload(parts);
        uploaded.Clear();
    }
}
