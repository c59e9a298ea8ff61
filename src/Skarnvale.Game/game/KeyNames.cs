/*
 * Turns keys, pad buttons and pad axes into short on-screen text, and builds the two-line key hint
 * from whatever bindings it is handed. Hint looks each binding up by name and appends its keyboard
 * keys through Pair or Single, which both end an entry with three spaces. Nothing is stored here,
 * so a hint made before a rebind has to be built again.
 */
using System.Text;
using Skarnvale.Runtime.Input;

namespace Skarnvale.Game.GameFlow;

/// <summary>How keys, pad buttons and pad axes are written on screen, and the play screen's key hint.</summary>
public static class KeyNames
{
    /// <summary>
    /// Relies on the order of the Key enum: pad buttons must sit at PadSouth or above, keyboard and
    /// mouse keys below it. ControlBindings splits a binding's keys into its two sides with this
    /// test.
    /// </summary>
    public static bool IsPad(Key key) => key >= Key.PadSouth;

    /// <summary>
    /// The digit case needs Alpha0 to Alpha9 to be consecutive: Alpha7 minus Alpha0 is 7, shown as
    /// "7". A key without a case shows its enum name.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => "-",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.Escape => "Esc",
        Key.MouseLeft => "Mouse L",
        Key.MouseRight => "Mouse R",
        Key.PadSouth => "A",
        Key.PadEast => "B",
        Key.PadWest => "X",
        Key.PadNorth => "Y",
        Key.PadBack => "Back",
        Key.PadStart => "Start",
        Key.PadLeftShoulder => "LB",
        Key.PadRightShoulder => "RB",
        Key.PadDpadUp => "D-pad \u2191",
        Key.PadDpadDown => "D-pad \u2193",
        Key.PadDpadLeft => "D-pad \u2190",
        Key.PadDpadRight => "D-pad \u2192",
        _ => key.ToString(),
    };

    public static string Of(PadAxis axis) => axis switch
    {
        PadAxis.LeftX => "left stick \u2194",
        PadAxis.LeftY => "left stick \u2195",
        PadAxis.RightX => "right stick \u2194",
        PadAxis.RightY => "right stick \u2195",
        PadAxis.LeftTrigger => "left trigger",
        PadAxis.RightTrigger => "right trigger",
        _ => axis.ToString(),
    };

    /// <summary>Two lines naming the keys a new player needs, as they are bound now.</summary>
    public static string Hint(IReadOnlyList<AxisBinding> bindings)
    {
        var text = new StringBuilder();
        Pair(text, bindings, "Vertical", "gas / brake");
        Pair(text, bindings, "xx", "steer, roll");
        Single(text, bindings, "Wings", "wings");
        Single(text, bindings, "Turbines", "turbines");
        text.Append('\n');
        // The negative side of "yy" is nose up, so it has to come first to match the label.
        Pair(text, bindings, "yy", "nose up / down", upFirst: false);
        Single(text, bindings, "Boost", "boost");
        Single(text, bindings, "Reset", "reset");
        Single(text, bindings, AxisBinding.PauseName, "pause");
        // Drops the spacing left by the last entry of each line.
        return text.ToString().Replace("   \n", "\n", StringComparison.Ordinal).TrimEnd();
    }

    private static AxisBinding? Find(IReadOnlyList<AxisBinding> bindings, string name)
    {
        foreach (var b in bindings) if (b.Name == name) return b;
        return null;
    }

    /// <summary>
    /// Takes the first keyboard or mouse key in array order; a side with only pad buttons, or none,
    /// gives "-".
    /// </summary>
    private static string First(Key[] keys)
    {
        foreach (var k in keys) if (!IsPad(k)) return Of(k);
        return "-";
    }

    private static void Pair(StringBuilder text, IReadOnlyList<AxisBinding> bindings, string name, string what, bool upFirst = true)
    {
        if (Find(bindings, name) is not { } b) return;
        string first = upFirst ? First(b.Positive) : First(b.Negative), second = upFirst ? First(b.Negative) : First(b.Positive);
        // Negative is left here, so the pair reads left/right whatever upFirst says.
        if (name == "xx") (first, second) = (First(b.Negative), First(b.Positive));
        text.Append(first).Append('/').Append(second).Append(' ').Append(what).Append("   ");
    }

    private static void Single(StringBuilder text, IReadOnlyList<AxisBinding> bindings, string name, string what)
    {
        if (Find(bindings, name) is not { } b) return;
        text.Append(First(b.Positive)).Append(' ').Append(what).Append("   ");
    }
}
