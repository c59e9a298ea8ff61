using System.Numerics;
using System.Runtime.CompilerServices;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Runtime.Rendering;

/// <summary>
/// Generates the game's meshes, centred on the origin, sized by their full extents in metres.
/// Texture coordinates run 0..<c>tiling</c> across each face so textures can repeat.
/// </summary>
public static class MeshFactory
{
    public static Mesh Box(Vector3 size, Vector2? tiling = null)
    {
        var t = tiling ?? Vector2.One;
        var b = new MeshBuilder();
        var h = size / 2;
        b.Face(new(h.X, 0, 0), new(0, h.Y, 0), new(0, 0, h.Z), Vector3.UnitX, t);
        b.Face(new(-h.X, 0, 0), new(0, h.Y, 0), new(0, 0, h.Z), -Vector3.UnitX, t);
        b.Face(new(0, h.Y, 0), new(h.X, 0, 0), new(0, 0, h.Z), Vector3.UnitY, t);
        b.Face(new(0, -h.Y, 0), new(h.X, 0, 0), new(0, 0, h.Z), -Vector3.UnitY, t);
        b.Face(new(0, 0, h.Z), new(h.X, 0, 0), new(0, h.Y, 0), Vector3.UnitZ, t);
        b.Face(new(0, 0, -h.Z), new(h.X, 0, 0), new(0, h.Y, 0), -Vector3.UnitZ, t);
        return b.Build();
    }

    /// <summary>A flat grid in x and z facing up.</summary>
    public static Mesh Plane(Vector2 size, int subdivisions = 1, Vector2? tiling = null) =>
        Grid(Math.Max(1, subdivisions), size.X, size.Y, tiling ?? Vector2.One, (_, _) => 0f, (_, _) => Vector3.UnitY, null);

    /// <summary>A water surface: a finely divided plane, so a backend can ripple its vertices.</summary>
    public static Mesh Water(Vector2 size, int subdivisions = 32, Vector2? tiling = null) => Plane(size, subdivisions, tiling);

    /// <summary>A terrain mesh over a height field, shaded by height and slope from the settings' palette (sand, grass, rock, snow).</summary>
    public static Mesh Terrain(HeightField field, TerrainSettings? settings = null, Vector2? tiling = null)
    {
        var palette = settings ?? new TerrainSettings();
        float sandLevel = palette.sandLevel, snowLevel = palette.snowLevel;
        float cellX = field.CellX, cellZ = field.CellZ;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Vector3 Normal(int i, int j) => Vector3.Normalize(new Vector3(
            -(field[i + 1, j] - field[i - 1, j]) / (2 * cellX), 1, -(field[i, j + 1] - field[i, j - 1]) / (2 * cellZ)));
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Colour Shade(int i, int j)
        {
            float steep = MathEx.InverseLerp(0.85f, 0.6f, Normal(i, j).Y);
            float beach = MathEx.InverseLerp(sandLevel + 0.6f, sandLevel, field[i, j]);
            var ground = Colour.Lerp(Colour.Lerp(palette.grass, palette.sand, beach), palette.rock, steep);
            return float.IsFinite(snowLevel) ? Colour.Lerp(ground, palette.snow, MathEx.InverseLerp(snowLevel - 4f, snowLevel + 4f, field[i, j]) * (1 - steep * 0.6f)) : ground;
        }
        return Grid(field.Resolution, field.SizeX, field.SizeZ, tiling ?? Vector2.One, (i, j) => field[i, j], Normal, Shade);
    }

    // Optimised from the first call: a level's terrain grid is built once, at load, long before tiered
    // compilation would get to it (measured: a process's first terrain mesh 23–37 ms → 19–27, its second
    // 11–17 → 4–6). The builder's Vertex and Triangle and the mesh's checks are marked for the same reason.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Mesh Grid(int n, float sizeX, float sizeZ, Vector2 tiling, Func<int, int, float> height, Func<int, int, Vector3> normal, Func<int, int, Colour>? colour)
    {
        var b = new MeshBuilder();
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                var p = new Vector3(-sizeX / 2 + i * sizeX / n, height(i, j), -sizeZ / 2 + j * sizeZ / n);
                var uv = new Vector2(i / (float)n * tiling.X, j / (float)n * tiling.Y);
                b.Vertex(p, normal(i, j), uv, colour?.Invoke(i, j) ?? Colour.White);
            }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i;
                b.Quad(a, a + 1, a + n + 2, a + n + 1);
            }
        return b.Build();
    }

    /// <summary>An upright cylinder (y) with capped ends; x and z of the size are its diameters.</summary>
    public static Mesh Cylinder(Vector3 size, int segments = 24, Vector2? tiling = null)
    {
        var t = tiling ?? Vector2.One;
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float rx = size.X / 2, rz = size.Z / 2, hy = size.Y / 2;
        for (int k = 0; k <= segments; k++)
        {
            float a = MathF.Tau * k / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(new Vector3(dir.X / MathF.Max(rx, 1e-6f), 0, dir.Z / MathF.Max(rz, 1e-6f)));
            float u = k / (float)segments * t.X;
            b.Vertex(new Vector3(dir.X * rx, -hy, dir.Z * rz), n, new Vector2(u, 0));
            b.Vertex(new Vector3(dir.X * rx, hy, dir.Z * rz), n, new Vector2(u, t.Y));
        }
        for (int k = 0; k < segments; k++) b.Quad(2 * k, 2 * k + 1, 2 * k + 3, 2 * k + 2);
        Cap(b, hy, Vector3.UnitY);
        Cap(b, -hy, -Vector3.UnitY);
        return b.Build();

        void Cap(MeshBuilder mb, float y, Vector3 n)
        {
            int centre = mb.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = mb.VertexCount;
            for (int k = 0; k <= segments; k++)
            {
                float a = MathF.Tau * k / segments;
                mb.Vertex(new Vector3(MathF.Cos(a) * rx, y, MathF.Sin(a) * rz), n, new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2));
            }
            for (int k = 0; k < segments; k++) mb.Triangle(centre, first + k, first + k + 1);
        }
    }

    /// <summary>A sphere (or ellipsoid) with the size as its diameters.</summary>
    public static Mesh Sphere(Vector3 size, int segments = 24, Vector2? tiling = null)
    {
        var t = tiling ?? Vector2.One;
        segments = Math.Max(4, segments);
        int rings = Math.Max(2, segments / 2);
        var r = size / 2;
        var b = new MeshBuilder();
        for (int ring = 0; ring <= rings; ring++)
        {
            float polar = MathF.PI * ring / rings;
            for (int k = 0; k <= segments; k++)
            {
                float a = MathF.Tau * k / segments;
                var unit = new Vector3(MathF.Sin(polar) * MathF.Cos(a), -MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(a));
                var n = Vector3.Normalize(unit / Vector3.Max(r * r, new Vector3(1e-9f)) * r);
                b.Vertex(unit * r, n, new Vector2(k / (float)segments * t.X, ring / (float)rings * t.Y));
            }
        }
        int row = segments + 1;
        for (int ring = 0; ring < rings; ring++)
            for (int k = 0; k < segments; k++)
            {
                int a = ring * row + k;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Build();
    }

    /// <summary>
    /// A wedge: flat bottom, upright back face at +z, slope rising from the front bottom edge (−z) to the back top edge.
    /// </summary>
    public static Mesh Ramp(Vector3 size, Vector2? tiling = null)
    {
        var t = tiling ?? Vector2.One;
        var h = size / 2;
        var b = new MeshBuilder();
        Vector3 fl = new(-h.X, -h.Y, -h.Z), fr = new(h.X, -h.Y, -h.Z), bl = new(-h.X, -h.Y, h.Z), br = new(h.X, -h.Y, h.Z);
        Vector3 tl = new(-h.X, h.Y, h.Z), tr = new(h.X, h.Y, h.Z);
        FlatQuad(b, fl, fr, br, bl, -Vector3.UnitY, t);
        FlatQuad(b, bl, br, tr, tl, Vector3.UnitZ, t);
        FlatQuad(b, fl, fr, tr, tl, Vector3.Normalize(new Vector3(0, size.Z, -size.Y)), t);
        FlatTriangle(b, fl, bl, tl, -Vector3.UnitX, t);
        FlatTriangle(b, fr, br, tr, Vector3.UnitX, t);
        return b.Build();
    }

    /// <summary>
    /// A hoop standing across the z axis, to drive or fly through: x and y of the size are its outer
    /// diameters, z the thickness of the tube.
    /// </summary>
    public static Mesh Ring(Vector3 size, int segments = 32, Vector2? tiling = null)
    {
        var t = tiling ?? Vector2.One;
        segments = Math.Max(3, segments);
        int sides = Math.Max(3, segments / 3);
        float tube = size.Z / 2;
        float rx = MathF.Max(size.X / 2 - tube, 0), ry = MathF.Max(size.Y / 2 - tube, 0);
        var b = new MeshBuilder();
        for (int k = 0; k <= segments; k++)
        {
            float a = MathF.Tau * k / segments;
            var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var centre = new Vector3(radial.X * rx, radial.Y * ry, 0);
            for (int s = 0; s <= sides; s++)
            {
                float c = MathF.Tau * s / sides;
                var n = radial * MathF.Cos(c) + Vector3.UnitZ * MathF.Sin(c);
                b.Vertex(centre + n * tube, n, new Vector2(k / (float)segments * t.X, s / (float)sides * t.Y));
            }
        }
        int row = sides + 1;
        for (int k = 0; k < segments; k++)
            for (int s = 0; s < sides; s++)
            {
                int a = k * row + s;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Build();
    }

    /// <summary>
    /// A thin tapered wing: span along x (root at −x, tip at +x), chord along z (leading edge at +z),
    /// thickness along y with a rounded, cambered top and a flatter bottom. The tip chord is
    /// <paramref name="taper"/> of the root chord; the leading edge sweeps back toward the tip.
    /// </summary>
    public static Mesh Wing(Vector3 size, int segments = 12, float taper = 0.5f, Vector2? tiling = null)
    {
        var t = tiling ?? Vector2.One;
        segments = Math.Max(3, segments);
        taper = Math.Clamp(taper, 0.05f, 1f);
        float span = size.X, rootChord = size.Z, thickness = size.Y;
        var b = new MeshBuilder();
        int surfaceStart = b.VertexCount;
        // Top (sign +1) and bottom (−1) surfaces; stations from leading (s = 0) to trailing edge (s = 1).
        int[,] top = new int[2, segments + 1], bottom = new int[2, segments + 1];
        for (int side = 0; side < 2; side++)
        {
            float x = -span / 2 + side * span;
            float chord = rootChord * (side == 0 ? 1 : taper);
            float lead = rootChord / 2 - side * (rootChord - chord) * 0.6f;
            float scaleY = side == 0 ? 1 : MathF.Max(taper, 0.3f);
            for (int s = 0; s <= segments; s++)
            {
                float u = (1 - MathF.Cos(MathF.PI * s / segments)) / 2;
                float half = Aerofoil(u) * thickness / 2 * scaleY;
                float z = lead - u * chord;
                top[side, s] = b.Vertex(new Vector3(x, half, z), Vector3.UnitY, new Vector2(side * t.X, u * t.Y));
                bottom[side, s] = b.Vertex(new Vector3(x, -half * 0.35f, z), -Vector3.UnitY, new Vector2(side * t.X, u * t.Y));
            }
        }
        for (int s = 0; s < segments; s++)
        {
            b.Quad(top[0, s], top[1, s], top[1, s + 1], top[0, s + 1]);
            b.Quad(bottom[0, s], bottom[1, s], bottom[1, s + 1], bottom[0, s + 1]);
        }
        b.SmoothNormals(surfaceStart, b.VertexCount);
        for (int side = 0; side < 2; side++)
        {
            var n = side == 0 ? -Vector3.UnitX : Vector3.UnitX;
            int[] cap = new int[2 * (segments + 1)];
            for (int s = 0; s <= segments; s++)
            {
                cap[s] = b.Vertex(b.PositionOf(top[side, s]), n, Vector2.Zero);
                cap[2 * segments + 1 - s] = b.Vertex(b.PositionOf(bottom[side, s]), n, Vector2.Zero);
            }
            for (int s = 0; s < segments; s++) b.Quad(cap[s], cap[s + 1], cap[2 * segments - s], cap[2 * segments + 1 - s]);
        }
        return b.Build();
    }

    /// <summary>Half-thickness of a symmetric four-digit aerofoil at chord fraction u, scaled to peak at 1.</summary>
    private static float Aerofoil(float u) =>
        (0.2969f * MathF.Sqrt(u) - 0.126f * u - 0.3516f * u * u + 0.2843f * u * u * u - 0.1036f * u * u * u * u) / 0.1f;

    private static void FlatQuad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n, Vector2 t)
    {
        int a = b.Vertex(p0, n, new Vector2(0, 0)), c1 = b.Vertex(p1, n, new Vector2(t.X, 0));
        int c2 = b.Vertex(p2, n, t), c3 = b.Vertex(p3, n, new Vector2(0, t.Y));
        b.Quad(a, c1, c2, c3);
    }

    private static void FlatTriangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 n, Vector2 t) =>
        b.Triangle(b.Vertex(p0, n, Vector2.Zero), b.Vertex(p1, n, new Vector2(t.X, 0)), b.Vertex(p2, n, t));
}
