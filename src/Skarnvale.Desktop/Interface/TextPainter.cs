using System.Numerics;
using System.Text;
using Raylib_cs;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Desktop.Interface;

/// <summary>Text in the interface font, scaled to a line height, aligned inside a rectangle (y down).</summary>
internal static class TextPainter
{
    public static unsafe void Draw(ReadOnlySpan<char> text, Rect rect, int fontSize, TextAlignment alignment, Colour colour)
    {
        if (text.IsEmpty || colour.A <= 0 || fontSize <= 0) return;
        var font = InterfaceFont.Current;
        // The built-in pixel font needs air between letters; a real font spaces itself.
        float spacing = InterfaceFont.IsLoaded ? 0 : fontSize / 10f;
        // Raylib reads zero-ended UTF-8: made on the stack for ordinary texts, so drawing makes no garbage.
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        Span<byte> utf8 = most <= 1024 ? stackalloc byte[most] : new byte[most];
        utf8[Encoding.UTF8.GetBytes(text, utf8)] = 0;
        fixed (byte* bytes = utf8)
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)bytes, fontSize, spacing);
            var (h, v) = Fractions(alignment);
            var at = new Vector2(rect.X + (rect.Width - size.X) * h, rect.Y + (rect.Height - size.Y) * v);
            Raylib.DrawTextEx(font, (sbyte*)bytes, at, fontSize, spacing, InterfacePainter.ToRaylib(colour));
        }
    }

    /// <summary>How far along the free space the text sits, across and down.</summary>
    private static (float across, float down) Fractions(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft => (0, 0),
        TextAlignment.UpperCentre => (0.5f, 0),
        TextAlignment.UpperRight => (1, 0),
        TextAlignment.MiddleLeft => (0, 0.5f),
        TextAlignment.MiddleCentre => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1, 0.5f),
        TextAlignment.LowerLeft => (0, 1),
        TextAlignment.LowerCentre => (0.5f, 1),
        _ => (1, 1),
    };
}
