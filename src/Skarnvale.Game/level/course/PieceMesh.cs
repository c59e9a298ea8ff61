using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// Triangles a course piece makes for itself (a road's surface, its kerbs), in world space. Corners
/// shared by neighbouring triangles shade smoothly: each corner's normal is the area-weighted normal
/// of its triangles. The physics joins triangles whose corners lie at the same place, so a surface
/// made of shared corners has no edges for a car to catch.
/// </summary>
internal sealed class PieceMesh
{
    private readonly List<Vector3> positions = new();
    private readonly List<Colour> colours = new();
    private readonly List<int> indices = new();

    public bool IsEmpty => indices.Count == 0;

    public int Vertex(Vector3 position, Colour colour)
    {
        positions.Add(position);
        colours.Add(colour);
        return positions.Count - 1;
    }

    /// <summary>Two triangles over four corners in cyclic order (either direction), facing the <paramref name="outside"/> side.</summary>
    public void Quad(int a, int b, int c, int d, Vector3 outside)
    {
        Triangle(a, b, c, outside);
        Triangle(a, c, d, outside);
    }

    private void Triangle(int a, int b, int c, Vector3 outside)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (face.LengthSquared() < 1e-10f) return;
        if (Vector3.Dot(face, outside) < 0) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    public Mesh Build()
    {
        var normals = new Vector3[positions.Count];
        for (int t = 0; t < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return new Mesh(positions.ToArray(), normals, new Vector2[positions.Count], colours.ToArray(), indices.ToArray());
    }
}
