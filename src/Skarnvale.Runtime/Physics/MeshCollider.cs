using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Runtime.Physics;

/// <summary>What a <see cref="MeshCollider"/> is made of.</summary>
public enum ColliderMesh
{
    /// <summary>The <see cref="MeshCollider.Vertices"/> and <see cref="MeshCollider.Indices"/> given.</summary>
    Custom,

    /// <summary>A flat rectangle of <see cref="MeshCollider.Size"/> x by z, facing up, centred on the origin.</summary>
    Plane,

    /// <summary>
    /// A wedge <see cref="MeshCollider.Size"/> wide (x), high (y) and long (z), centred on the origin
    /// in x and z, standing on y = 0 and rising toward +z.
    /// </summary>
    Ramp,

    /// <summary>The triangles the object's <see cref="MeshRenderer"/> draws (ramps, rings, terrain...), as drawn.</summary>
    Renderer,
}

/// <summary>A static triangle mesh: raw vertices and indices, a generated plane or ramp, or what the object's renderer draws.</summary>
public sealed class MeshCollider : TriangleCollider
{
    private ColliderMesh shape;
    private Vector3 size = new(1, 1, 1);
    private List<Vector3> vertices = new();
    private List<int> indices = new();

    public ColliderMesh Shape
    {
        get => shape;
        set => Change(ref shape, value);
    }

    /// <summary>Size of a generated shape in metres.</summary>
    public Vector3 Size
    {
        get => size;
        set => Change(ref size, value);
    }

    /// <summary>Custom vertices in the object's own frame; assign a new list to change them.</summary>
    public List<Vector3> Vertices
    {
        get => vertices;
        set { vertices = value ?? new(); MarkDirty(); }
    }

    /// <summary>Three indices per triangle into <see cref="Vertices"/>.</summary>
    public List<int> Indices
    {
        get => indices;
        set { indices = value ?? new(); MarkDirty(); }
    }

    /// <summary>Uses the given triangles (copied).</summary>
    public void SetTriangles(IEnumerable<Vector3> meshVertices, IEnumerable<int> meshIndices)
    {
        shape = ColliderMesh.Custom;
        vertices = meshVertices.ToList();
        indices = meshIndices.ToList();
        MarkDirty();
    }

    protected override string? ValidateShape()
    {
        if (shape == ColliderMesh.Renderer)
            return GetComponent<MeshRenderer>() is { } r && r.Mesh.TriangleCount > 0 ? null : "it takes its triangles from a MeshRenderer, and the object has none with triangles";
        if (shape != ColliderMesh.Custom)
            return MathEx.IsFinite(size) && size.X > 0 && size.Z > 0 && (shape == ColliderMesh.Plane || size.Y > 0)
                ? null : $"size {size} must be finite and above zero";
        if (indices.Count == 0) return "a custom mesh needs vertices and indices";
        foreach (var v in vertices) if (!MathEx.IsFinite(v)) return $"vertex {v} is not finite";
        return CheckIndices(indices, vertices.Count);
    }

    internal override HeightGrid? HeightGridFor(Vector3 scale)
    {
        if (shape != ColliderMesh.Renderer || GetComponent<MeshRenderer>()?.HeightField is not { } field) return null;
        var c = Center;
        var heights = new float[(field.Resolution + 1) * (field.Resolution + 1)];
        for (int j = 0, k = 0; j <= field.Resolution; j++)
            for (int i = 0; i <= field.Resolution; i++)
                heights[k++] = (field[i, j] + c.Y) * scale.Y;
        return new HeightGrid(field.Resolution, field.Resolution, field.CellX * scale.X, field.CellZ * scale.Z,
            new Vector2((c.X - field.SizeX / 2) * scale.X, (c.Z - field.SizeZ / 2) * scale.Z), heights);
    }

    private protected override void GetTriangles(List<Vector3> outVertices, List<int> outIndices)
    {
        float x = size.X / 2, y = size.Y, z = size.Z / 2;
        switch (shape)
        {
            case ColliderMesh.Custom:
                outVertices.AddRange(vertices);
                outIndices.AddRange(indices);
                break;
            case ColliderMesh.Renderer:
                var mesh = GetComponent<MeshRenderer>()!.Mesh;
                outVertices.AddRange(mesh.Vertices);
                outIndices.AddRange(mesh.Indices);
                break;
            case ColliderMesh.Plane:
                outVertices.AddRange([new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z)]);
                outIndices.AddRange([0, 1, 2, 0, 2, 3]);
                break;
            case ColliderMesh.Ramp:
                // Bottom corners 0-3, top edge 4-5 at the far (+z) end.
                outVertices.AddRange([new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z), new(-x, y, z), new(x, y, z)]);
                outIndices.AddRange([
                    0, 4, 5, 0, 5, 3,   // slope
                    1, 2, 5, 1, 5, 4,   // back wall
                    0, 3, 2, 0, 2, 1,   // bottom
                    0, 1, 4,            // left side
                    3, 5, 2,            // right side
                ]);
                break;
        }
    }
}
