namespace Skarnvale.ContentGen;

/// <summary>A small seeded random source, the same on every machine and runtime.</summary>
internal sealed class Noise
{
    private ulong state;

    public Noise(ulong seed) => state = seed * 0x9E3779B97F4A7C15ul + 1;

    /// <summary>Uniform in [0, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return (state >> 40) / (float)(1ul << 24);
    }

    /// <summary>Uniform in [−1, 1).</summary>
    public float Signed() => Next() * 2 - 1;
}
