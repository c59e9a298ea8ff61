using System.Numerics;
using System.Runtime.CompilerServices;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Runtime.Rendering;

/// <summary>
/// Triangles with per-vertex normals, texture coordinates and colours. Triangles are wound so
/// that (b − a) × (c − a) points out of the surface. A backend copies a mesh to the GPU once per
/// <see cref="Version"/>; call <see cref="MarkChanged"/> after editing the arrays.
/// </summary>
public sealed class Mesh
{
    private static long nextId;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Colour[] colours, int[] indices)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || colours.Length != vertices.Length)
            throw new ArgumentException("Normals, texture coordinates and colours need one entry per vertex.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes, one triangle each.");
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.");
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Colours = colours;
        Indices = indices;
        Id = Interlocked.Increment(ref nextId);
        Bounds = ComputeBounds();
    }

    /// <summary>Unique for the life of the process, so a backend can key its GPU copies.</summary>
    public long Id { get; }

    public int Version { get; private set; }

    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Colour[] Colours { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The box around the vertices in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    public void MarkChanged()
    {
        Bounds = ComputeBounds();
        Version++;
    }

    private Bounds ComputeBounds()
    {
        var b = Bounds.Empty;
        foreach (var v in Vertices) b = b.Encapsulate(v);
        return b;
    }
}
