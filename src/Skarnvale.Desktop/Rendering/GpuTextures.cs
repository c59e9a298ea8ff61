using Raylib_cs;
using Texture = Skarnvale.Runtime.Rendering.Texture;

namespace Skarnvale.Desktop.Rendering;

/// <summary>
/// GPU copies of textures, made on first use. Images come and go (advert pictures change with each
/// rotation, levels bring their own), so a copy not drawn for a while is freed at <see cref="EndFrame"/>.
/// </summary>
/// <param name="tiled">
/// Repeating and mipmapped, so tiled ground stays smooth (the 3D view); otherwise stretched once
/// over a rectangle with plain bilinear filtering (the interface).
/// </param>
internal sealed class GpuTextures(bool tiled) : IDisposable
{
    private const int KeepFrames = 600;

    private readonly Dictionary<Texture, Entry> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> stale = new();
    private int frame;

    /// <summary>The GPU copy of <paramref name="texture"/>; null for none.</summary>
    public Texture2D? Get(Texture? texture)
    {
        if (texture == null) return null;
        if (!uploaded.TryGetValue(texture, out var entry))
        {
            entry = new Entry(Upload(texture));
            uploaded[texture] = entry;
        }
        entry.LastUsed = frame;
        return entry.Gpu;
    }

    /// <summary>Once per drawn frame: frees the copies that have not been drawn lately.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % KeepFrames != 0) return;
        foreach (var (texture, entry) in uploaded)
            if (frame - entry.LastUsed > KeepFrames) stale.Add(texture);
        foreach (var texture in stale)
        {
            Raylib.UnloadTexture(uploaded[texture].Gpu);
            uploaded.Remove(texture);
        }
        stale.Clear();
    }

    /// <summary>Frees every copy; call before the window closes.</summary>
    public void Dispose()
    {
        foreach (var entry in uploaded.Values) Raylib.UnloadTexture(entry.Gpu);
        uploaded.Clear();
    }

    private unsafe Texture2D Upload(Texture texture)
    {
        Texture2D gpu;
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
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (tiled)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        }
        else
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        return gpu;
    }

    private sealed class Entry(Texture2D gpu)
    {
        public Texture2D Gpu { get; } = gpu;
        public int LastUsed;
    }
}
