using System.Globalization;

namespace Skarnvale.Runtime.Storage;

/// <summary>
/// How a stored value reads back as another type, the same for every store: numbers convert to each
/// other (a float read as an integer is truncated toward zero), text converts to a number only when it
/// is one, and a number never reads as text. Anything else gives the caller's fallback.
/// </summary>
internal static class StoredValue
{
    public static int ToInt(object? stored, int fallback) => stored switch
    {
        int i => i,
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        float or double => DoubleToInt(Convert.ToDouble(stored, CultureInfo.InvariantCulture), fallback),
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) => p,
        _ => fallback,
    };

    public static float ToFloat(object? stored, float fallback) => stored switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        long l => l,
        string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float p) => p,
        _ => fallback,
    };

    public static string ToText(object? stored, string fallback) => stored as string ?? fallback;

    private static int DoubleToInt(double d, int fallback) =>
        double.IsFinite(d) && d is > int.MinValue - 1.0 and < int.MaxValue + 1.0 ? (int)d : fallback;
}
