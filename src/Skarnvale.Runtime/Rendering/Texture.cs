using StbImageSharp;

namespace Skarnvale.Runtime.Rendering;

/// <summary>An image in memory, RGBA with 8 bits per channel, rows from the top. A backend uploads it once.</summary>
public sealed class Texture
{
    /// <summary>Images larger than this on either side are refused (a damaged or hostile file).</summary>
    public const int MaximumSide = 8192;

    private static long nextId;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width is < 1 or > MaximumSide || height is < 1 or > MaximumSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' is {width}×{height}; sides must be 1 to {MaximumSide}.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes of RGBA, got {rgba.Length}.");
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
        Id = Interlocked.Increment(ref nextId);
    }

    public long Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Decodes a PNG, JPEG, BMP or TGA file.</summary>
    public static Texture Decode(string name, byte[] data)
    {
        var info = ImageInfo.FromStream(new MemoryStream(data)) ?? throw new InvalidDataException($"'{name}' is not an image.");
        if (info.Width > MaximumSide || info.Height > MaximumSide)
            throw new InvalidDataException($"'{name}' is {info.Width}×{info.Height}; sides may be at most {MaximumSide}.");
        var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        return new Texture(name, image.Width, image.Height, image.Data);
    }

    public override string ToString() => $"Texture '{Name}' {Width}×{Height}";
}
