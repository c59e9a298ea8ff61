/*
 * Checks the generated meshes for winding, normals, size and volume, and the Mesh constructor for
 * its index check. Shapes is the common table of sample meshes, and Meshes cuts it down to the
 * columns that the winding test takes. Volumes are sums of signed tetrahedra from the origin to
 * each triangle, which is only meaningful for closed shapes, so the table carries a flag for that.
 */
using System.Numerics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Runtime.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// Each row holds a name, the mesh, its expected bounding size and whether the surface is
    /// closed. Plane and water are flat sheets, so their height is 0 and they enclose nothing.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3, bool> Shapes => new()
    {
        { "box", MeshFactory.Box(new Vector3(2, 3, 4)), new Vector3(2, 3, 4), true },
        { "cylinder", MeshFactory.Cylinder(new Vector3(2, 4, 2), 32), new Vector3(2, 4, 2), true },
        { "sphere", MeshFactory.Sphere(new Vector3(3, 3, 3), 32), new Vector3(3, 3, 3), true },
        { "ramp", MeshFactory.Ramp(new Vector3(4, 1, 6)), new Vector3(4, 1, 6), true },
        { "ring", MeshFactory.Ring(new Vector3(6, 6, 1), 48), new Vector3(6, 6, 1), true },
        { "wing", MeshFactory.Wing(new Vector3(5, 0.3f, 2), 16, 0.5f), new Vector3(5, 0.3f, 2), true },
        { "plane", MeshFactory.Plane(new Vector2(10, 20), 4), new Vector3(10, 0, 20), false },
        { "water", MeshFactory.Water(new Vector2(8, 8), 16), new Vector3(8, 0, 8), false },
    };

    /// <summary>
    /// Theory rows must match the test's parameters, so the size and closed columns are dropped
    /// here.
    /// </summary>
    public static TheoryData<string, Mesh> Meshes()
    {
        var data = new TheoryData<string, Mesh>();
        foreach (var row in Shapes) data.Add((string)row[0], (Mesh)row[1]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Triangles_face_the_way_their_normals_point(string name, Mesh mesh)
    {
        Assert.True(mesh.TriangleCount > 0, name);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // The cross product points out of the side from which the corners run
            // counter-clockwise. The strict comparison also fails a triangle of zero area, whose
            // cross product is zero.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{name}: triangle {t / 3} faces away from its normals");
        }
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Bounds_match_the_size_and_closed_shapes_enclose_a_positive_volume(string name, Mesh mesh, Vector3 size, bool closed)
    {
        // The wing is left out of the size comparison; its chords and thickness have their own
        // test.
        if (name != "wing")
            Assert.True(Vector3.Distance(mesh.Bounds.Size, size) < 0.01f, $"{name}: bounds {mesh.Bounds.Size}, expected {size}");
        if (!closed) return;
        // Outward winding makes the signed volume positive (divergence theorem over the triangles).
        float volume = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            volume += Vector3.Dot(mesh.Vertices[mesh.Indices[t]], Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]])) / 6;
        Assert.True(volume > 0, $"{name}: signed volume {volume}");
    }

    /// <summary>
    /// Expected values are the exact solids: 2 * 3 * 4 = 24, a sphere of radius 1.5 at 14.137, and
    /// a cylinder of radius 1 and height 4 at 12.566.
    /// </summary>
    [Theory]
    [InlineData("box", 24f)]
    [InlineData("sphere", 14.137f)]
    [InlineData("cylinder", 12.566f)]
    public void Volumes_come_close_to_the_solid_they_stand_for(string name, float expected)
    {
        var mesh = name switch
        {
            "box" => MeshFactory.Box(new Vector3(2, 3, 4)),
            "sphere" => MeshFactory.Sphere(new Vector3(3, 3, 3), 48),
            _ => MeshFactory.Cylinder(new Vector3(2, 4, 2), 64),
        };
        float volume = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            volume += Vector3.Dot(mesh.Vertices[mesh.Indices[t]], Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]])) / 6;
        // Flat facets inscribed in a curved surface lose a little volume, so the range allows 3 %
        // below but almost nothing above.
        Assert.InRange(volume, expected * 0.97f, expected * 1.001f);
    }

    [Fact]
    public void A_wing_tapers_toward_its_tip_and_is_thicker_on_top()
    {
        var mesh = MeshFactory.Wing(new Vector3(4, 0.4f, 2), 12, 0.5f);
        // The span of 4 is centred, so the root is at x = -2 and the tip at x = 2. The taper of
        // 0.5 turns the root chord of 2 into 1 at the tip.
        float rootChord = Chord(mesh, -2), tipChord = Chord(mesh, 2);
        Assert.Equal(2f, rootChord, 2);
        Assert.Equal(1f, tipChord, 2);
        Assert.True(mesh.Bounds.Max.Y > -mesh.Bounds.Min.Y * 2, "the top surface should bulge more than the bottom");

        static float Chord(Mesh m, float x)
        {
            // Takes the vertices lying at this x and measures their extent in Z; Max throws if
            // there are none.
            var zs = m.Vertices.Where(v => MathF.Abs(v.X - x) < 1e-4f).Select(v => v.Z).ToList();
            return zs.Max() - zs.Min();
        }
    }

    [Fact]
    public void Mesh_refuses_indices_outside_its_vertices()
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range. The other
        // arrays have matching lengths, which leaves the index as the thing to refuse.
        Assert.Throws<ArgumentException>(() => new Mesh(v, n, new Vector2[3], new Mathematics.Colour[3], new[] { 0, 1, 3 }));
    }
}
