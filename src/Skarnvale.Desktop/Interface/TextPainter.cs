using System.Numerics;
using Raylib_cs;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Desktop.Interface;

/// <summary>Text in the interface font, scaled to a line height, aligned inside a rectangle (y down).</summary>
internal static class TextPainter
{
    public static void Draw(string? text, Rect rect, int fontSize, TextAlignment alignment, Colour colour)
    {
        if (string.IsNullOrEmpty(text) || colour.A <= 0 || fontSize <= 0) return;
        var font = InterfaceFont.Current;
        // The built-in pixel font needs air between letters; a real font spaces itself.
        float spacing = InterfaceFont.IsLoaded ? 0 : fontSize / 10f;
        var size = Raylib.MeasureTextEx(font, text, fontSize, spacing);
        var (h, v) = Fractions(alignment);
        var at = new Vector2(rect.X + (rect.Width - size.X) * h, rect.Y + (rect.Height - size.Y) * v);
        Raylib.DrawTextEx(font, text, at, fontSize, spacing, InterfacePainter.ToRaylib(colour));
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
