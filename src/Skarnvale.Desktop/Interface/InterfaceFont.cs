using Raylib_cs;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Desktop.Interface;

/// <summary>
/// The interface's font: DejaVu Sans (content/fonts, with its licence beside it), rasterised once at a
/// large size and drawn smoothly scaled. It carries every character the game prints: Latin letters with
/// their accents, punctuation, dashes, quotes, arrows for the arrow keys. Without the file the built-in
/// font is used, with one warning.
/// </summary>
internal static class InterfaceFont
{
    public const string FileName = "fonts/DejaVuSans.ttf";

    /// <summary>Glyph height in the font's texture; drawn text is scaled from it.</summary>
    private const int RasterSize = 64;

    private static Font? font;

    /// <summary>The characters the game's texts use; anything else is drawn as the font's "missing" box.</summary>
    internal static int[] Characters()
    {
        var ranges = new (int First, int Last)[]
        {
            (0x20, 0x7E), // ASCII
            (0xA0, 0x17F), // Latin-1 and Latin Extended-A
            (0x2010, 0x2027), // dashes, quotes, bullets, ellipsis
            (0x2030, 0x203A), // per mille, primes, angle quotes
            (0x20AC, 0x20AC), // euro
            (0x2122, 0x2122), // trade mark
            (0x2190, 0x21FF), // arrows (the arrow keys)
            (0x2212, 0x2212), // minus
            (0x25A0, 0x25CF), // squares, triangles, circles
        };
        return ranges.SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1)).ToArray();
    }

    /// <summary>Loads the font from the content folder (needs the window's graphics context).</summary>
    public static void Load(string? contentRoot)
    {
        string path = Path.Combine(contentRoot ?? "", FileName);
        if (!File.Exists(path))
        {
            Log.Warning($"The interface font {path} is missing; texts use the built-in font, which lacks accents and arrows.");
            return;
        }
        var codepoints = Characters();
        var loaded = Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
        if (loaded.Texture.Id == 0 || loaded.GlyphCount == 0)
        {
            Log.Warning($"The interface font {path} could not be read; texts use the built-in font.");
            return;
        }
        // Mipmaps keep small text (banner taglines, the "Ad" tag) smooth when drawn far below the raster size.
        Raylib.GenTextureMipmaps(ref loaded.Texture);
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
        font = loaded;
    }

    public static bool IsLoaded => font != null;

    public static Font Current => font ?? Raylib.GetFontDefault();

    public static void Unload()
    {
        if (font is { } loaded) Raylib.UnloadFont(loaded);
        font = null;
    }
}
