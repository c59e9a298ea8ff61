using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skarnvale.Runtime.Physics;

/// <summary>
/// Static geometry made of triangles (meshes and height fields). Triangles are one-sided: rays and
/// contacts meet the side their winding faces (counter-clockwise seen from outside, in our
/// left-handed frame clockwise). They can belong to kinematic bodies, never to dynamic ones.
/// </summary>
public abstract class TriangleCollider : Collider
{
    internal override bool CanBeDynamic => false;

    /// <summary>
    /// The triangles as a height grid in the object's frame scaled by <paramref name="scale"/> (centre
    /// included) when they form one; static ones are then one height field in the physics world
    /// instead of a shape per triangle. Null for other meshes.
    /// </summary>
    internal virtual HeightGrid? HeightGridFor(Vector3 scale) => null;

    /// <summary>The triangles in the object's own frame (before <see cref="Collider.Center"/>).</summary>
    private protected abstract void GetTriangles(List<Vector3> vertices, List<int> indices);

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        GetTriangles(vertices, indices);
        if (indices.Count == 0) return;
        var placed = new JVector[vertices.Count];
        for (int i = 0; i < placed.Length; i++) placed[i] = Vector3.Transform(vertices[i] + Center, frame.LocalToBody);
        var mesh = new TriangleMesh(placed, indices.ToArray(), true);
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) into.Add(t);
    }

    private protected static string? CheckIndices(IReadOnlyList<int> indices, int vertexCount)
    {
        if (indices.Count % 3 != 0) return $"{indices.Count} indices is not a whole number of triangles";
        foreach (int i in indices)
            if (i < 0 || i >= vertexCount) return $"index {i} is outside the {vertexCount} vertices";
        return null;
    }
}
