using System.Globalization;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Game.Services;

/// <summary>
/// Label texts that carry their colour inline, "[RRGGBB]text[-]": shown as the text alone in that
/// colour. A text without the markup is shown as it is.
/// </summary>
public static class LabelMarkup
{
    public static void Apply(UiText label, string marked)
    {
        if (TryParse(marked, out string text, out var colour))
        {
            label.text = text;
            label.colour = colour;
        }
        else label.text = marked;
    }

    public static bool TryParse(string marked, out string text, out Colour colour)
    {
        text = marked;
        colour = Colour.White;
        if (marked.Length < 11 || marked[0] != '[' || marked[7] != ']' || !marked.EndsWith("[-]", StringComparison.Ordinal)) return false;
        if (!int.TryParse(marked.AsSpan(1, 6), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int rgb)) return false;
        colour = new Colour(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
        text = marked[8..^3];
        return true;
    }
}
