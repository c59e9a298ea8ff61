/*
 * Checks generated terrain heights: repeatability by seed, range, the flat area, edges, and
 * agreement with the mesh built from the same field. The fields are centred on the origin, so a
 * width of 64 runs from -32 to 32. MeshHeight gives an independent answer from the triangles to
 * compare with HeightAt. The last test goes through MeshRenderer to see when two renderers share a
 * height field.
 */
using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Runtime.Tests.Rendering;

public class HeightFieldTests
{
    /// <summary>
    /// Shared base settings; tests vary them through with expressions, which copy the record and
    /// leave this one unchanged.
    /// </summary>
    private static readonly TerrainSettings Hills = new() { seed = 7, featureSize = 20, octaves = 3 };

    [Fact]
    public void The_same_seed_gives_the_same_terrain_and_another_seed_another()
    {
        var a = HeightField.Generate(Hills, 32, 100, 20, 100);
        var b = HeightField.Generate(Hills, 32, 100, 20, 100);
        var c = HeightField.Generate(Hills with { seed = 8 }, 32, 100, 20, 100);
        Assert.Equal(a.HeightAt(13.3f, -20.1f), b.HeightAt(13.3f, -20.1f));
        Assert.NotEqual(a.HeightAt(13.3f, -20.1f), c.HeightAt(13.3f, -20.1f));
    }

    [Fact]
    public void Heights_stay_in_the_range_the_size_gives()
    {
        var f = HeightField.Generate(Hills, 64, 200, 30, 200);
        // A field of 64 segments has 65 grid points a side, hence the inclusive bounds. For height
        // 30 the range is -13.5 to 34.5, plus a small rounding margin.
        for (int j = 0; j <= 64; j++)
            for (int i = 0; i <= 64; i++)
                Assert.InRange(f[i, j], -0.45f * 30 - 0.01f, 1.15f * 30 + 0.01f);
    }

    [Fact]
    public void HeightAt_lies_on_the_mesh_triangles()
    {
        var field = HeightField.Generate(Hills, 16, 64, 12, 64);
        var mesh = MeshFactory.Terrain(field);
        // The fixed seed makes the 200 sample points the same in each run, so a failure can be
        // repeated.
        var random = new Random(3);
        for (int k = 0; k < 200; k++)
        {
            float x = (float)(random.NextDouble() * 64 - 32), z = (float)(random.NextDouble() * 64 - 32);
            Assert.Equal(MeshHeight(mesh, x, z), field.HeightAt(x, z), 3);
        }
    }

    [Fact]
    public void The_flat_area_is_level_at_its_height()
    {
        var f = HeightField.Generate(Hills with { flatRadius = 15, flatHeight = 2 }, 64, 200, 30, 200);
        // The points lie 0, 10 and about 10.6 from the centre, well inside the flat radius of 15.
        foreach (var (x, z) in new[] { (0f, 0f), (10f, 0f), (-7f, 8f) })
            Assert.Equal(2f, f.HeightAt(x, z), 3);
        Assert.True(Vector3.Dot(f.NormalAt(0, 0), Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void Outside_the_field_the_edge_heights_continue()
    {
        // A width of 10 puts the edges at 5 and -5, so points farther out must take the height of
        // the nearest edge point.
        var f = HeightField.Generate(Hills, 8, 10, 5, 10);
        Assert.Equal(f.HeightAt(5, 5), f.HeightAt(50, 50), 4);
        Assert.Equal(f.HeightAt(-5, 0), f.HeightAt(-80, 0), 4);
    }

    [Fact]
    public void A_terrain_recoloured_keeps_its_heights_and_another_shape_gets_its_own()
    {
        static MeshRenderer Ground(TerrainSettings settings) => new() { shape = MeshShape.Terrain, size = new Vector3(90, 12, 90), segments = 20, terrain = settings };
        // Heights depend on the shape settings and not on colours, so a recoloured terrain needs a
        // new mesh but can reuse the same HeightField instance. A changed lift must not find that
        // shared field.
        var shape = Hills with { seed = 40417 };
        var plain = Ground(shape);
        var recoloured = Ground(shape with { grass = new Colour(0.2f, 0.5f, 0.1f), snowLevel = 8 });
        var other = Ground(shape with { lift = -3 });

        Assert.NotSame(plain.Mesh, recoloured.Mesh);
        Assert.Same(plain.HeightField, recoloured.HeightField);
        Assert.NotSame(plain.HeightField, other.HeightField);
        Assert.NotEqual(plain.HeightField!.HeightAt(30, 30), other.HeightField!.HeightAt(30, 30));
    }

    /// <summary>Drops a vertical ray on the mesh and returns the height where it hits.</summary>
    private static float MeshHeight(Mesh mesh, float x, float z)
    {
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            // Barycentric weights in the XZ plane: d is twice the triangle's signed area, and u, v
            // and w are the shares of a, b and c, adding up to 1.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            float u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float w = 1 - u - v;
            // The small negative tolerance keeps a point on a shared edge from being missed by
            // both triangles through rounding.
            if (u >= -1e-5f && v >= -1e-5f && w >= -1e-5f) return u * a.Y + v * b.Y + w * c.Y;
        }
        throw new InvalidOperationException($"({x}, {z}) is off the mesh");
    }
}
