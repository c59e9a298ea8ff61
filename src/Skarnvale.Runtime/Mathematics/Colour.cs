/*
 * Holds a colour as four floats, which nothing here clamps, and makes new ones from hex text, by
 * blending or by swapping the alpha.
 */
using System.Globalization;

namespace Skarnvale.Runtime.Mathematics;

/// <summary>A linear RGBA colour with components from 0 to 1.</summary>
public record struct Colour(float R, float G, float B, float A = 1f)
{
    public static readonly Colour White = new(1, 1, 1);
    public static readonly Colour Black = new(0, 0, 0);
    public static readonly Colour Clear = new(0, 0, 0, 0);
    public static readonly Colour Green = new(0, 1, 0);
    public static readonly Colour Red = new(1, 0, 0);
    public static readonly Colour Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Colour colour)
    {
        // Set before the checks, so a failed parse hands back opaque white.
        colour = White;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up one byte and gain FF: #FF8000 becomes
        // FF8000FF, fully opaque.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        colour = new Colour(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Unlike MathEx.Lerp, t is not clamped: Black to White at 1.5 gives R, G and B of 1.5.
    /// </summary>
    public static Colour Lerp(Colour a, Colour b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Colour WithAlpha(float a) => this with { A = a };
}
