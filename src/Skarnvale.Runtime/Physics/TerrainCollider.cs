using System.Numerics;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Runtime.Physics;

/// <summary>
/// A height field: <see cref="Resolution"/> × <see cref="Resolution"/> samples spread over
/// <see cref="Size"/>.x (x) by <see cref="Size"/>.z (z) metres from the object's origin, each height
/// being its value in <see cref="Heights"/> (row by row, z rows of x samples, 0..1) × <see cref="Size"/>.y.
/// </summary>
public sealed class TerrainCollider : TriangleCollider
{
    private int resolution = 2;
    private Vector3 size = new(10, 1, 10);
    private List<float> heights = new();

    public int Resolution
    {
        get => resolution;
        set => Change(ref resolution, value);
    }

    public Vector3 Size
    {
        get => size;
        set => Change(ref size, value);
    }

    /// <summary>Resolution² values; assign a new list to change them. Empty means flat.</summary>
    public List<float> Heights
    {
        get => heights;
        set { heights = value ?? new(); MarkDirty(); }
    }

    /// <summary>The surface height in the object's frame at a local (x, z), for placing things on it.</summary>
    public float SampleHeight(float x, float z)
    {
        float fx = Math.Clamp(x / size.X, 0, 1) * (resolution - 1);
        float fz = Math.Clamp(z / size.Z, 0, 1) * (resolution - 1);
        int ix = Math.Min((int)fx, resolution - 2), iz = Math.Min((int)fz, resolution - 2);
        float tx = fx - ix, tz = fz - iz;
        // Each cell is split along its (ix, iz)-(ix+1, iz+1) diagonal, as the triangles are.
        float h00 = H(ix, iz), h11 = H(ix + 1, iz + 1);
        return tx >= tz
            ? h00 + (H(ix + 1, iz) - h00) * tx + (h11 - H(ix + 1, iz)) * tz
            : h00 + (H(ix, iz + 1) - h00) * tz + (h11 - H(ix, iz + 1)) * tx;
    }

    private float H(int ix, int iz) => heights.Count == 0 ? 0 : heights[iz * resolution + ix] * size.Y;

    protected override string? ValidateShape()
    {
        if (resolution < 2) return $"resolution {resolution} must be at least 2";
        if (!MathEx.IsFinite(size) || size.X <= 0 || size.Z <= 0 || size.Y < 0) return $"size {size} must be finite, above zero in x and z and not negative in y";
        if (heights.Count != 0 && heights.Count != resolution * resolution) return $"{heights.Count} heights given for a resolution of {resolution} ({resolution * resolution} needed)";
        foreach (var h in heights) if (!float.IsFinite(h)) return $"height {h} is not finite";
        return null;
    }

    internal override HeightGrid? HeightGridFor(Vector3 scale)
    {
        int n = resolution;
        var c = Center;
        var grid = new float[n * n];
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
                grid[iz * n + ix] = (H(ix, iz) + c.Y) * scale.Y;
        return new HeightGrid(n - 1, n - 1, size.X / (n - 1) * scale.X, size.Z / (n - 1) * scale.Z, new Vector2(c.X * scale.X, c.Z * scale.Z), grid);
    }

    private protected override void GetTriangles(List<Vector3> vertices, List<int> indices)
    {
        int n = resolution;
        float dx = size.X / (n - 1), dz = size.Z / (n - 1);
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
                vertices.Add(new Vector3(ix * dx, H(ix, iz), iz * dz));
        for (int iz = 0; iz < n - 1; iz++)
            for (int ix = 0; ix < n - 1; ix++)
            {
                int a = iz * n + ix, b = a + 1, c = a + n, d = c + 1;
                indices.AddRange([a, c, d, a, d, b]);
            }
    }
}
