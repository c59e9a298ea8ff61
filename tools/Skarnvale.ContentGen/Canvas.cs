namespace Skarnvale.ContentGen;

/// <summary>An RGBA image in floats that shapes are painted onto, edges smoothed over one pixel.</summary>
internal sealed class Canvas
{
    private readonly float[] rgba;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints each pixel with the colour <paramref name="shade"/> gives, blended by its alpha; y down.</summary>
    public void Paint(Func<float, float, (float r, float g, float b, float a)> shade)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b, a) = shade(x + 0.5f, y + 0.5f);
                if (a <= 0) continue;
                int i = (y * Width + x) * 4;
                rgba[i] += (r - rgba[i]) * a;
                rgba[i + 1] += (g - rgba[i + 1]) * a;
                rgba[i + 2] += (b - rgba[i + 2]) * a;
                rgba[i + 3] += (1 - rgba[i + 3]) * a;
            }
    }

    /// <summary>Fills the shape whose signed distance (negative inside, in pixels) <paramref name="distance"/> gives.</summary>
    public void Fill(Func<float, float, float> distance, Rgb colour, float opacity = 1) =>
        Paint((x, y) => (colour.R, colour.G, colour.B, opacity * Math.Clamp(0.5f - distance(x, y), 0, 1)));

    /// <summary>Capital letters, centred on <paramref name="centreX"/>, with their top at <paramref name="top"/>.</summary>
    public void Text(string text, float centreX, float top, int scale, Rgb colour)
    {
        int left = (int)MathF.Round(centreX - PixelFont.LineWidth(text) * scale / 2f);
        for (int c = 0; c < text.Length; c++)
            for (int gy = 0; gy < PixelFont.Height; gy++)
                for (int gx = 0; gx < PixelFont.Width; gx++)
                {
                    if (!PixelFont.IsSet(text[c], gx, gy)) continue;
                    float x0 = left + (c * (PixelFont.Width + 1) + gx) * scale, y0 = top + gy * scale;
                    Fill((x, y) => Shapes.Box(x, y, x0 + scale / 2f, y0 + scale / 2f, scale / 2f, scale / 2f), colour);
                }
    }

    /// <summary>Makes everything outside the rounded rectangle of the whole image transparent.</summary>
    public void RoundCorners(float radius)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = Shapes.RoundedBox(x + 0.5f, y + 0.5f, Width / 2f, Height / 2f, Width / 2f, Height / 2f, radius);
                rgba[(y * Width + x) * 4 + 3] *= Math.Clamp(0.5f - d, 0, 1);
            }
    }

    public byte[] ToPng()
    {
        var bytes = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i++) bytes[i] = (byte)(Math.Clamp(rgba[i], 0, 1) * 255 + 0.5f);
        return Png.Encode(Width, Height, bytes);
    }
}

/// <summary>A colour in 0..1 per channel.</summary>
internal readonly record struct Rgb(float R, float G, float B)
{
    public static Rgb Hex(string hex) => new(
        Convert.ToInt32(hex[1..3], 16) / 255f, Convert.ToInt32(hex[3..5], 16) / 255f, Convert.ToInt32(hex[5..7], 16) / 255f);

    public Rgb Mix(Rgb other, float t) => new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t);
}

/// <summary>Signed distances (negative inside) of simple shapes, in pixels.</summary>
internal static class Shapes
{
    public static float Circle(float x, float y, float cx, float cy, float radius) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius;

    public static float Box(float x, float y, float cx, float cy, float halfWidth, float halfHeight) => RoundedBox(x, y, cx, cy, halfWidth, halfHeight, 0);

    public static float RoundedBox(float x, float y, float cx, float cy, float halfWidth, float halfHeight, float radius)
    {
        float qx = MathF.Abs(x - cx) - halfWidth + radius, qy = MathF.Abs(y - cy) - halfHeight + radius;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>A convex polygon, corners in either winding order.</summary>
    public static float Polygon(float x, float y, params (float x, float y)[] corners)
    {
        float area = 0;
        for (int i = 0; i < corners.Length; i++)
        {
            var (ax, ay) = corners[i];
            var (bx, by) = corners[(i + 1) % corners.Length];
            area += ax * by - bx * ay;
        }
        float side = MathF.Sign(area), worst = float.MinValue;
        for (int i = 0; i < corners.Length; i++)
        {
            var (ax, ay) = corners[i];
            var (bx, by) = corners[(i + 1) % corners.Length];
            float ex = bx - ax, ey = by - ay, length = MathF.Sqrt(ex * ex + ey * ey);
            // Distance to the edge's line, positive on the outer side.
            worst = MathF.Max(worst, -side * (ex * (y - ay) - ey * (x - ax)) / length);
        }
        return worst;
    }
}
