using Raylib_cs;
using Texture = Skarnvale.Runtime.Rendering.Texture;

namespace Skarnvale.Desktop.Rendering;

/// <summary>GPU copies of content textures, made once, repeating and mipmapped so tiled ground stays smooth.</summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<long, Texture2D> uploaded = new();

    public unsafe Texture2D Get(Texture texture)
    {
        if (uploaded.TryGetValue(texture.Id, out var t)) return t;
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
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        uploaded[texture.Id] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in uploaded.Values) Raylib.UnloadTexture(t);
        uploaded.Clear();
    }
}
