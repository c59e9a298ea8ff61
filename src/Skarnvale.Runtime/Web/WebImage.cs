using StbImageSharp;

namespace Skarnvale.Runtime.Web;

/// <summary>Decodes downloaded images (PNG, JPEG, BMP, TGA, GIF's first frame) into RGBA pixels.</summary>
public static class WebImage
{
    public const int DefaultMaxSize = 4096;

    /// <summary>
    /// Decodes <paramref name="bytes"/>. The size is read from the header first, so an image larger than
    /// the limits is refused before any memory is spent on its pixels.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not an image, are damaged, or the image is too large.</exception>
    public static ImageData Decode(byte[] bytes, int maxWidth = DefaultMaxSize, int maxHeight = DefaultMaxSize)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0) throw new InvalidDataException("The image is empty.");

        ImageInfo? info;
        try { info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false)); }
        catch (Exception e) { throw new InvalidDataException($"The image header could not be read: {e.Message}", e); }
        if (info is not { Width: > 0, Height: > 0 } header)
            throw new InvalidDataException("The data is not an image in a known format (PNG, JPEG, BMP, TGA, GIF).");
        if (header.Width > maxWidth || header.Height > maxHeight)
            throw new InvalidDataException($"The image is {header.Width}×{header.Height} pixels; at most {maxWidth}×{maxHeight} is accepted.");

        ImageResult result;
        try { result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { throw new InvalidDataException($"The image is damaged: {e.Message}", e); }
        if (result?.Data == null || result.Data.Length != (long)result.Width * result.Height * 4)
            throw new InvalidDataException("The image is damaged: its pixels could not be decoded.");
        return new ImageData(result.Width, result.Height, result.Data);
    }
}
