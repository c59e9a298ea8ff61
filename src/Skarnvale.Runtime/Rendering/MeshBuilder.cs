using System.Numerics;
using System.Runtime.CompilerServices;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Runtime.Rendering;

/// <summary>
/// Collects vertices and triangles for the mesh generators. Triangles are turned to face the way
/// their vertices' normals point, so generators only list corners in cyclic order.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Colour> colours = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    public Vector3 PositionOf(int index) => vertices[index];

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv) => Vertex(position, normal, uv, Colour.White);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Colour colour)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colours.Add(colour);
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle wound so that (b − a) × (c − a) agrees with its vertices' normals.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        var hint = normals[a] + normals[b] + normals[c];
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, hint) < 0) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds two triangles for four corners given in cyclic order (either direction).</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Flat face: four new vertices around <paramref name="centre"/> with half-edges <paramref name="u"/> and <paramref name="v"/>.</summary>
    public void Face(Vector3 centre, Vector3 u, Vector3 v, Vector3 normal, Vector2 uvScale)
    {
        int a = Vertex(centre - u - v, normal, new Vector2(0, 0));
        int b = Vertex(centre + u - v, normal, new Vector2(uvScale.X, 0));
        int c = Vertex(centre + u + v, normal, uvScale);
        int d = Vertex(centre - u + v, normal, new Vector2(0, uvScale.Y));
        Quad(a, b, c, d);
    }

    /// <summary>Replaces the normals of vertices [from, to) by the area-weighted normals of their triangles.</summary>
    public void SmoothNormals(int from, int to)
    {
        for (int i = from; i < to; i++) normals[i] = Vector3.Zero;
        for (int t = 0; t < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (a >= from && a < to) normals[a] += n;
            if (b >= from && b < to) normals[b] += n;
            if (c >= from && c < to) normals[c] += n;
        }
        for (int i = from; i < to; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
    }

    public Mesh Build() => new(vertices.ToArray(), normals.ToArray(), uvs.ToArray(), colours.ToArray(), indices.ToArray());
}
