namespace Skarnvale.Runtime.Rendering;

/// <summary>Seeded, smooth 2D value noise: the same seed gives the same landscape on every machine.</summary>
internal readonly struct ValueNoise
{
    private readonly uint seed;

    public ValueNoise(int seed) => this.seed = (uint)seed * 0x9E3779B9u + 0x7F4A7C15u;

    /// <summary>Noise in 0..1 at (x, z), one unit per lattice cell.</summary>
    public float At(float x, float z)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = x - x0, fz = z - z0;
        fx = fx * fx * (3 - 2 * fx);
        fz = fz * fz * (3 - 2 * fz);
        float a = Lattice(x0, z0), b = Lattice(x0 + 1, z0), c = Lattice(x0, z0 + 1), d = Lattice(x0 + 1, z0 + 1);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    /// <summary>Octaves of noise, each twice as fine and half as strong, normalised to 0..1.</summary>
    public float Fractal(float x, float z, int octaves)
    {
        float sum = 0, amplitude = 1, total = 0, frequency = 1;
        for (int o = 0; o < octaves; o++)
        {
            sum += At(x * frequency + o * 17.3f, z * frequency - o * 9.1f) * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
            frequency *= 2f;
        }
        return sum / total;
    }

    private float Lattice(int x, int z)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)z * 0xD8163841u ^ seed;
        h ^= h >> 13;
        h *= 0x5BD1E995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
