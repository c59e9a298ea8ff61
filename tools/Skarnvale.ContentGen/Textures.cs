namespace Skarnvale.ContentGen;

/// <summary>The generated textures. Every one tiles: its noise wraps around at the image edges.</summary>
internal static class Textures
{
    private const int Size = 128;

    public static IEnumerable<(string name, byte[] png)> All()
    {
        yield return ("asphalt", Paint(11, (n, x, y) =>
        {
            float v = 0.24f + 0.08f * n.Fractal(x, y, 8, 4) + (n.Grain(x, y) > 0.93f ? 0.12f : 0) - (n.Grain(x + 7, y) > 0.97f ? 0.06f : 0);
            return (v, v, v * 1.04f, 1);
        }));
        yield return ("grass", Paint(23, (n, x, y) =>
        {
            float patch = n.Fractal(x, y, 4, 3);
            float blade = n.Fractal(x * 4, y, 32, 2);
            float g = 0.42f + 0.2f * patch + 0.12f * (blade - 0.5f);
            return (g * 0.55f, g, g * 0.32f, 1);
        }));
        yield return ("sand", Paint(37, (n, x, y) =>
        {
            float ripple = 0.5f + 0.5f * MathF.Sin((y + 6 * n.Fractal(x, y, 4, 2)) * MathF.Tau * 6 / Size);
            float v = 0.78f + 0.06f * ripple + 0.06f * (n.Grain(x, y) - 0.5f);
            return (v, v * 0.9f, v * 0.66f, 1);
        }));
        yield return ("checker", Paint(41, (_, x, y) =>
        {
            bool light = ((x / 16) + (y / 16)) % 2 == 0;
            float v = light ? 0.92f : 0.18f;
            return (v, v, v, 1);
        }));
        yield return ("clouds", Paint(53, (n, x, y) =>
        {
            float c = n.Fractal(x, y, 4, 5);
            float alpha = Math.Clamp((c - 0.45f) * 3.5f, 0, 1);
            return (1, 1, 1, alpha);
        }));
        // The sky dome's day: deep blue overhead fading to a pale horizon at mid-height, with soft
        // clouds thickest just above it; below the horizon a hazy pale blue.
        yield return ("sky-day", Paint(61, (n, x, y) =>
        {
            float h = y / (float)(Size - 1);
            float up = Math.Clamp(1 - h * 2, 0, 1);
            (float r, float g, float b) sky = (0.81f - 0.57f * up, 0.89f - 0.42f * up, 0.95f - 0.16f * up);
            float band = MathF.Exp(-MathF.Pow((h - 0.38f) / 0.12f, 2));
            float cloud = Math.Clamp((n.Fractal(x, y, 4, 5) - 0.5f) * 3f, 0, 1) * band;
            return (sky.r + (1 - sky.r) * cloud, sky.g + (1 - sky.g) * cloud, sky.b + (1 - sky.b) * cloud, 1);
        }));
        yield return ("star", Paint(0, (_, x, y) => (1, 1, 1, StarCover(x, y))));
        // Gold with a lighter top, so a lit star reads as filled.
        yield return ("star_gold", Paint(0, (_, x, y) => (1, 0.86f - 0.12f * y / Size, 0.32f - 0.2f * y / Size, StarCover(x, y))));
    }

    /// <summary>How much of pixel (x, y) a five-pointed star filling the image covers, 4×4 samples for smooth edges.</summary>
    private static float StarCover(int x, int y)
    {
        int inside = 0;
        for (int sy = 0; sy < 4; sy++)
            for (int sx = 0; sx < 4; sx++)
                if (InStar((x + (sx + 0.5f) / 4) / Size * 2 - 1, (y + (sy + 0.5f) / 4) / Size * 2 - 1)) inside++;
        return inside / 16f;
    }

    /// <summary>A point in −1..1 (y down) inside a star with its top point up: even-odd test against its ten corners.</summary>
    private static bool InStar(float px, float py)
    {
        const float Outer = 0.98f, Inner = 0.4f;
        py -= 0.08f;
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var (xi, yi) = Corner(i);
            var (xj, yj) = Corner(j);
            if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;

        static (float x, float y) Corner(int k)
        {
            float radius = k % 2 == 0 ? Outer : Inner;
            float angle = k * MathF.PI / 5;
            return (radius * MathF.Sin(angle), -radius * MathF.Cos(angle));
        }
    }

    private static byte[] Paint(ulong seed, Func<TileNoise, int, int, (float r, float g, float b, float a)> shade)
    {
        var noise = new TileNoise(seed, Size);
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var (r, g, b, a) = shade(noise, x, y);
                int i = (y * Size + x) * 4;
                rgba[i] = Byte(r);
                rgba[i + 1] = Byte(g);
                rgba[i + 2] = Byte(b);
                rgba[i + 3] = Byte(a);
            }
        return Png.Encode(Size, Size, rgba);
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0, 1) * 255 + 0.5f);
}

/// <summary>Value noise on a lattice that wraps every <c>size</c> pixels, so textures tile.</summary>
internal sealed class TileNoise
{
    private readonly float[] lattice = new float[256 * 256];
    private readonly float[] grain;
    private readonly int size;

    public TileNoise(ulong seed, int size)
    {
        this.size = size;
        var n = new Noise(seed);
        for (int i = 0; i < lattice.Length; i++) lattice[i] = n.Next();
        grain = new float[size * size];
        for (int i = 0; i < grain.Length; i++) grain[i] = n.Next();
    }

    /// <summary>Per-pixel white noise in 0..1.</summary>
    public float Grain(int x, int y) => grain[Mod(y, size) * size + Mod(x, size)];

    /// <summary>Smooth noise with <paramref name="cells"/> lattice cells across the image, plus finer octaves.</summary>
    public float Fractal(float x, float y, int cells, int octaves)
    {
        float sum = 0, amplitude = 1, total = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Smooth(x, y, cells << o) * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
        }
        return sum / total;
    }

    private float Smooth(float x, float y, int cells)
    {
        float fx = x / size * cells, fy = y / size * cells;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = At(x0, y0, cells), b = At(x0 + 1, y0, cells), c = At(x0, y0 + 1, cells), d = At(x0 + 1, y0 + 1, cells);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    // Each octave reads its own part of the lattice, so octaves do not repeat each other.
    private float At(int x, int y, int cells) => lattice[((Mod(y, cells) + cells * 7) & 255) * 256 + ((Mod(x, cells) + cells * 13) & 255)];

    private static int Mod(int v, int m) => ((v % m) + m) % m;
}
