using Raylib_cs;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Desktop.Interface;

/// <summary>
/// The GPU copies of the interface's textures, made on first use. Images come and go (advert
/// pictures change with each rotation), so a copy not drawn for a while is freed.
/// </summary>
internal static class TextureCache
{
    private const int KeepFrames = 600;

    private static readonly Dictionary<Texture, Entry> Uploaded = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Texture> Stale = new();
    private static int frame;

    public static Texture2D? Get(Texture? texture)
    {
        if (texture == null) return null;
        if (!Uploaded.TryGetValue(texture, out var entry))
        {
            entry = new Entry(Upload(texture));
            Uploaded[texture] = entry;
        }
        entry.LastUsed = frame;
        return entry.Gpu;
    }

    /// <summary>Once per drawn frame: frees the copies that have not been drawn lately.</summary>
    public static void EndFrame()
    {
        frame++;
        if (frame % KeepFrames != 0) return;
        foreach (var (texture, entry) in Uploaded)
            if (frame - entry.LastUsed > KeepFrames) Stale.Add(texture);
        foreach (var texture in Stale)
        {
            Raylib.UnloadTexture(Uploaded[texture].Gpu);
            Uploaded.Remove(texture);
        }
        Stale.Clear();
    }

    /// <summary>Frees every copy; call before the window closes.</summary>
    public static void Clear()
    {
        foreach (var entry in Uploaded.Values) Raylib.UnloadTexture(entry.Gpu);
        Uploaded.Clear();
    }

    private static unsafe Texture2D Upload(Texture texture)
    {
        fixed (byte* pixels = texture.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            return gpu;
        }
    }

    private sealed class Entry(Texture2D gpu)
    {
        public Texture2D Gpu { get; } = gpu;
        public int LastUsed;
    }
}
