using System.Numerics;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Runtime.Rendering;

/// <summary>
/// Heights on a regular grid over a rectangle centred on the origin (local x and z). The terrain
/// mesh is built from it and physics can collide with the same heights through <see cref="HeightAt"/>.
/// </summary>
public sealed class HeightField
{
    private readonly float[] heights;

    /// <param name="resolution">Cells along each side; the grid holds (resolution + 1)² heights, row by row along x.</param>
    public HeightField(int resolution, float sizeX, float sizeZ, float[] heights)
    {
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), "A height field needs at least one cell.");
        if (heights.Length != (resolution + 1) * (resolution + 1)) throw new ArgumentException($"Expected {(resolution + 1) * (resolution + 1)} heights, got {heights.Length}.");
        if (!(sizeX > 0 && sizeZ > 0)) throw new ArgumentOutOfRangeException(nameof(sizeX), "A height field needs a positive size.");
        Resolution = resolution;
        SizeX = sizeX;
        SizeZ = sizeZ;
        this.heights = heights;
    }

    public int Resolution { get; }
    public float SizeX { get; }
    public float SizeZ { get; }
    public float CellX => SizeX / Resolution;
    public float CellZ => SizeZ / Resolution;

    /// <summary>The height at grid point (i along x, j along z).</summary>
    public float this[int i, int j] => heights[Math.Clamp(j, 0, Resolution) * (Resolution + 1) + Math.Clamp(i, 0, Resolution)];

    /// <summary>Local position of grid point (i, j) with its height.</summary>
    public Vector3 PointAt(int i, int j) => new(-SizeX / 2 + i * CellX, this[i, j], -SizeZ / 2 + j * CellZ);

    /// <summary>The height under a local (x, z), interpolated over the grid's triangles; edges extend outward.</summary>
    public float HeightAt(float x, float z)
    {
        float gx = Math.Clamp((x + SizeX / 2) / CellX, 0, Resolution);
        float gz = Math.Clamp((z + SizeZ / 2) / CellZ, 0, Resolution);
        int i = Math.Min((int)gx, Resolution - 1), j = Math.Min((int)gz, Resolution - 1);
        float fx = gx - i, fz = gz - j;
        float h00 = this[i, j], h10 = this[i + 1, j], h01 = this[i, j + 1], h11 = this[i + 1, j + 1];
        // The mesh splits each cell along the (0,0)–(1,1) diagonal; interpolate on the same triangle.
        return fx >= fz
            ? h00 + (h10 - h00) * fx + (h11 - h10) * fz
            : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
    }

    /// <summary>The surface normal at a local (x, z), from the slope between neighbouring grid points.</summary>
    public Vector3 NormalAt(float x, float z)
    {
        float dx = CellX, dz = CellZ;
        float sx = (HeightAt(x + dx, z) - HeightAt(x - dx, z)) / (2 * dx);
        float sz = (HeightAt(x, z + dz) - HeightAt(x, z - dz)) / (2 * dz);
        return Vector3.Normalize(new Vector3(-sx, 1, -sz));
    }

    /// <summary>Rolling hills from seeded noise, peaking around <paramref name="height"/>, with valleys below 0 where water can lie.</summary>
    public static HeightField Generate(TerrainSettings settings, int resolution, float sizeX, float height, float sizeZ)
    {
        var h = new float[(resolution + 1) * (resolution + 1)];
        var noise = new ValueNoise(settings.seed);
        for (int j = 0; j <= resolution; j++)
            for (int i = 0; i <= resolution; i++)
            {
                float x = -sizeX / 2 + i * sizeX / resolution, z = -sizeZ / 2 + j * sizeZ / resolution;
                float n = noise.Fractal(x / settings.featureSize, z / settings.featureSize, settings.octaves);
                float v = height * (n * 1.6f - 0.45f) + settings.lift;
                if (settings.terraces > 0) v = Terrace(v, settings.terraces);
                if (settings.flatRadius > 0)
                {
                    float d = MathF.Sqrt(x * x + z * z);
                    // Blend into the flat area over one more flat radius, smoothly.
                    float t = MathEx.Clamp01((d - settings.flatRadius) / settings.flatRadius);
                    t = t * t * (3 - 2 * t);
                    v = settings.flatHeight + (v - settings.flatHeight) * t;
                }
                h[j * (resolution + 1) + i] = v;
            }
        return new HeightField(resolution, sizeX, sizeZ, h);
    }

    /// <summary>Flat steps of <paramref name="step"/> metres joined by short steep risers.</summary>
    private static float Terrace(float v, float step)
    {
        float t = v / step, floor = MathF.Floor(t);
        float rise = MathEx.Clamp01((t - floor - 0.72f) / 0.28f);
        return (floor + rise * rise * (3 - 2 * rise)) * step;
    }
}
