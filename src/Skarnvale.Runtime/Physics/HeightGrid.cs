using System.Numerics;

namespace Skarnvale.Runtime.Physics;

/// <summary>
/// Heights on a regular grid in a collider's own frame (already scaled), the shape of a height-field
/// collider. Each cell is split along its (x, z)–(x + 1, z + 1) diagonal, as the terrain meshes are.
/// </summary>
internal sealed class HeightGrid
{
    /// <param name="heights">(cellsX + 1) × (cellsZ + 1) heights, row by row along x.</param>
    public HeightGrid(int cellsX, int cellsZ, float cellX, float cellZ, Vector2 origin, float[] heights)
    {
        CellsX = cellsX;
        CellsZ = cellsZ;
        CellX = cellX;
        CellZ = cellZ;
        Origin = origin;
        Heights = heights;
        MinHeight = heights.Min();
        MaxHeight = heights.Max();
    }

    public int CellsX { get; }
    public int CellsZ { get; }
    public float CellX { get; }
    public float CellZ { get; }

    /// <summary>Where grid point (0, 0) lies in x and z.</summary>
    public Vector2 Origin { get; }

    public float[] Heights { get; }
    public float MinHeight { get; }
    public float MaxHeight { get; }

    public int TriangleCount => CellsX * CellsZ * 2;

    public float this[int ix, int iz] => Heights[iz * (CellsX + 1) + ix];

    public Vector3 Point(int ix, int iz) => new(Origin.X + ix * CellX, this[ix, iz], Origin.Y + iz * CellZ);

    /// <summary>The corners of triangle <paramref name="half"/> (0 or 1) of a cell, wound so their normal faces up.</summary>
    public void Triangle(int ix, int iz, int half, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = Point(ix, iz);
        b = half == 0 ? Point(ix + 1, iz + 1) : Point(ix, iz + 1);
        c = half == 0 ? Point(ix + 1, iz) : Point(ix + 1, iz + 1);
    }

    public int TriangleIndex(int ix, int iz, int half) => (iz * CellsX + ix) * 2 + half;

    /// <summary>The upward unit normal of a triangle given by <see cref="Triangle"/>.</summary>
    public static Vector3 UpNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Normalize(Vector3.Cross(b - a, c - a));

    /// <summary>The cell and half under a local (x, z); false off the grid.</summary>
    public bool Locate(float x, float z, out int ix, out int iz, out int half)
    {
        float gx = (x - Origin.X) / CellX, gz = (z - Origin.Y) / CellZ;
        ix = iz = half = 0;
        if (!(gx >= 0 && gz >= 0 && gx <= CellsX && gz <= CellsZ)) return false;
        ix = Math.Min((int)gx, CellsX - 1);
        iz = Math.Min((int)gz, CellsZ - 1);
        half = gx - ix >= gz - iz ? 0 : 1;
        return true;
    }

    /// <summary>The surface height and upward normal under a local (x, z); false off the grid.</summary>
    public bool TrySurface(float x, float z, out float height, out Vector3 normal)
    {
        height = 0;
        normal = Vector3.UnitY;
        if (!Locate(x, z, out int ix, out int iz, out int half)) return false;
        Triangle(ix, iz, half, out var a, out var b, out var c);
        normal = UpNormal(a, b, c);
        // On the triangle's plane: n · (p − a) = 0.
        height = a.Y - (normal.X * (x - a.X) + normal.Z * (z - a.Z)) / normal.Y;
        return true;
    }
}
