using System.Text;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.GameFlow;

/// <summary>Where an action is used: two actions may share a key only when they are never used together.</summary>
public enum ControlScope { Everywhere, FlyingCar, OtherVehicles }

/// <summary>One thing the player can rebind: one direction of a named axis or a button.</summary>
public sealed record ControlAction(string Binding, bool Positive, string Label, ControlScope Scope)
{
    public bool SharesKeysWith(ControlAction other) =>
        Scope == other.Scope || Scope == ControlScope.Everywhere || other.Scope == ControlScope.Everywhere;
}

/// <summary>
/// The player's controls: the default bindings with the player's changes, kept in the stored settings
/// and given to the engine's input at start and after every change. Each action has its keyboard keys
/// and its gamepad buttons (and, for the axes, a stick or trigger); rebinding one side replaces that
/// side's keys with the one pressed. A key
/// another action in use at the same time already has is refused, and so are the keys the game keeps
/// for itself (back, overlays, full screen, screenshots, the mouse).
/// </summary>
public sealed class ControlBindings : IFrameSystem
{
    public const string StoredKey = "options_controls";

    public static readonly IReadOnlyList<ControlAction> Actions = new ControlAction[]
    {
        // Gas and brake also push the second car and the hover vehicle.
        new("Vertical", true, "Gas", ControlScope.Everywhere),
        new("Vertical", false, "Brake / reverse", ControlScope.Everywhere),
        new("xx", false, "Steer / roll left", ControlScope.FlyingCar),
        new("xx", true, "Steer / roll right", ControlScope.FlyingCar),
        new("yy", false, "Nose up", ControlScope.FlyingCar),
        new("yy", true, "Nose down", ControlScope.FlyingCar),
        new("Jump", true, "Handbrake", ControlScope.FlyingCar),
        new("Wings", true, "Wings", ControlScope.FlyingCar),
        new("Turbines", true, "Turbines", ControlScope.FlyingCar),
        new("Boost", true, "Boost", ControlScope.FlyingCar),
        new("Reset", true, "Reset the car", ControlScope.FlyingCar),
        new(AxisBinding.PauseName, true, "Pause", ControlScope.Everywhere),
        new("Restart", true, "Restart the level", ControlScope.Everywhere),
        new("Horizontal", false, "Hover, 2nd car: steer left", ControlScope.OtherVehicles),
        new("Horizontal", true, "Hover, 2nd car: steer right", ControlScope.OtherVehicles),
        new("ControlMode", true, "Second car: control mode", ControlScope.OtherVehicles),
        new("Lights", true, "Second car: lights", ControlScope.OtherVehicles),
        new("Dashboard", true, "Second car: dashboard", ControlScope.OtherVehicles),
        new("Readout", true, "Second car: readout", ControlScope.OtherVehicles),
        new("Lift", true, "Hover: climb", ControlScope.OtherVehicles),
        new("Lift", false, "Hover: sink", ControlScope.OtherVehicles),
        new("Garage", true, "Garage: next vehicle", ControlScope.OtherVehicles),
    };

    /// <summary>Keys the game keeps for itself, with what they do.</summary>
    private static readonly Dictionary<Key, string> Kept = new()
    {
        [Key.Escape] = "the back key",
        [Key.PadBack] = "the back key",
        [Key.F3] = "the service overlay",
        [Key.F4] = "the ad inspector",
        [Key.F11] = "full screen",
        [Key.F12] = "screenshots",
        [Key.MouseLeft] = "tapping",
        [Key.MouseRight] = "the mouse",
    };

    private readonly Engine engine;

    public ControlBindings(Engine engine)
    {
        this.engine = engine;
        engine.Input.Bindings = Read(engine.Services.Settings.GetString(StoredKey, ""));
    }

    public IReadOnlyList<AxisBinding> Current => engine.Input.Bindings;

    /// <summary>Raised after the bindings changed and were stored.</summary>
    public event Action? Changed;

    public IReadOnlyList<Key> KeysOf(ControlAction action, bool pad)
    {
        var b = Find(Current, action.Binding);
        if (b == null) return Array.Empty<Key>();
        return (action.Positive ? b.Positive : b.Negative).Where(k => KeyNames.IsPad(k) == pad).ToArray();
    }

    /// <summary>What the pad cell shows besides its buttons: the stick or trigger that also works the action.</summary>
    public string? PadAxisOf(ControlAction action)
    {
        var b = Find(Current, action.Binding);
        if (b == null) return null;
        if (!action.Positive && b.PadNegative is { } negative) return KeyNames.Of(negative);
        // A trigger on the positive side works that side only; a stick works both.
        if (b.Pad is not { } axis || !action.Positive && IsTrigger(axis)) return null;
        return b.PadInverted ? KeyNames.Of(axis) + " inv." : KeyNames.Of(axis);
    }

    private static bool IsTrigger(PadAxis axis) => axis is PadAxis.LeftTrigger or PadAxis.RightTrigger;

    /// <summary>
    /// Gives the action the stick or trigger the player moved (<paramref name="pushed"/> is how far, −1..1).
    /// A stick works both directions of the action's axis, read the other way round when it was pushed
    /// against the action's direction (an inverted pitch); a trigger works the action's direction only,
    /// beside the other direction's trigger. Null when done, otherwise why not.
    /// </summary>
    public string? RebindPad(ControlAction action, PadAxis axis, float pushed)
    {
        var list = Current.ToList();
        int index = list.FindIndex(b => b.Name == action.Binding);
        if (index < 0) return $"\u201C{action.Label}\u201D has no binding.";
        var b = list[index];
        if (b.Pad == null && b.PadNegative == null) return $"\u201C{action.Label}\u201D takes a button, not a stick or trigger.";
        foreach (var other in Actions)
        {
            if (other.Binding == action.Binding || !other.SharesKeysWith(action)) continue;
            if (Find(Current, other.Binding) is { } theirs && (theirs.Pad == axis || theirs.PadNegative == axis))
                return $"{KeyNames.Of(axis)} is already \u201C{other.Label}\u201D. Change that first.";
        }
        AxisBinding changed;
        if (!IsTrigger(axis)) changed = b with { Pad = axis, PadNegative = null, PadInverted = action.Positive ? pushed < 0 : pushed > 0 };
        else
        {
            // The other direction keeps its own trigger; a stick it shared with this one goes.
            PadAxis? otherTrigger = action.Positive ? b.PadNegative : b.Pad is { } p && IsTrigger(p) ? p : null;
            if (otherTrigger == axis)
                return $"{KeyNames.Of(axis)} is already \u201C{Actions.First(a => a.Binding == action.Binding && a.Positive != action.Positive).Label}\u201D. Change that first.";
            changed = action.Positive
                ? b with { Pad = axis, PadNegative = otherTrigger, PadInverted = false }
                : b with { Pad = otherTrigger, PadNegative = axis, PadInverted = false };
        }
        list[index] = changed;
        Apply(list);
        return null;
    }

    /// <summary>Binds the key to the action (its keyboard or gamepad side); null when done, otherwise why not.</summary>
    public string? Rebind(ControlAction action, Key key)
    {
        if (key == Key.None) return null;
        if (Kept.TryGetValue(key, out var use)) return $"{KeyNames.Of(key)} is kept for {use}.";
        foreach (var other in Actions)
        {
            if (other == action || !other.SharesKeysWith(action)) continue;
            if (KeysOf(other, KeyNames.IsPad(key)).Contains(key))
                return $"{KeyNames.Of(key)} is already \u201C{other.Label}\u201D. Change that first.";
        }
        var list = Current.ToList();
        int index = list.FindIndex(b => b.Name == action.Binding);
        if (index < 0) return $"\u201C{action.Label}\u201D has no binding.";
        var b = list[index];
        bool pad = KeyNames.IsPad(key);
        Key[] Replace(Key[] keys) => keys.Where(k => KeyNames.IsPad(k) != pad).Append(key).ToArray();
        list[index] = action.Positive ? b with { Positive = Replace(b.Positive) } : b with { Negative = Replace(b.Negative) };
        Apply(list);
        return null;
    }

    public void ResetToDefaults() => Apply(AxisBinding.Defaults);

    private void Apply(IReadOnlyList<AxisBinding> bindings)
    {
        engine.Input.Bindings = bindings;
        engine.Services.Settings.SetString(StoredKey, Write(bindings));
        Changed?.Invoke();
    }

    private static AxisBinding? Find(IReadOnlyList<AxisBinding> bindings, string name)
    {
        foreach (var b in bindings) if (b.Name == name) return b;
        return null;
    }

    /// <summary>
    /// One line per listed binding: "name=negative keys;positive keys;stick or trigger;negative
    /// trigger;inverted", keys and axes by name.
    /// </summary>
    internal static string Write(IReadOnlyList<AxisBinding> bindings)
    {
        var text = new StringBuilder();
        foreach (var b in bindings)
        {
            if (!Actions.Any(a => a.Binding == b.Name)) continue;
            text.Append(b.Name).Append('=').Append(string.Join(',', b.Negative)).Append(';').Append(string.Join(',', b.Positive))
                .Append(';').Append(b.Pad).Append(';').Append(b.PadNegative).Append(';').Append(b.PadInverted ? Inverted : "").Append('\n');
        }
        return text.ToString();
    }

    private const string Inverted = "inverted";

    /// <summary>The defaults with the stored changes; a line that does not read keeps that binding's defaults.</summary>
    internal static IReadOnlyList<AxisBinding> Read(string stored)
    {
        var list = AxisBinding.Defaults.ToList();
        foreach (var line in stored.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = line.IndexOf('=');
            int index = eq > 0 ? list.FindIndex(b => b.Name == line[..eq]) : -1;
            var parts = eq > 0 ? line[(eq + 1)..].Split(';') : Array.Empty<string>();
            // Lines stored before sticks could be rebound have the keys only.
            if (index < 0 || parts.Length is not (2 or 5) || !TryKeys(parts[0], out var negative) || !TryKeys(parts[1], out var positive)
                || !TryAxis(parts.Length == 5 ? parts[2] : null, list[index].Pad, out var pad)
                || !TryAxis(parts.Length == 5 ? parts[3] : null, list[index].PadNegative, out var padNegative)
                || parts.Length == 5 && parts[4] is not ("" or Inverted))
            {
                Log.Warning($"Stored controls line '{line}' could not be read; that action keeps its default keys.");
                continue;
            }
            bool inverted = parts.Length == 5 ? parts[4] == Inverted : list[index].PadInverted;
            list[index] = list[index] with { Negative = negative, Positive = positive, Pad = pad, PadNegative = padNegative, PadInverted = inverted };
        }
        return list;
    }

    /// <summary>A stored stick or trigger: empty is none, no text at all keeps the default.</summary>
    private static bool TryAxis(string? text, PadAxis? fallback, out PadAxis? axis)
    {
        axis = fallback;
        if (text == null) return true;
        axis = null;
        if (text.Length == 0) return true;
        if (!Enum.TryParse(text, ignoreCase: false, out PadAxis parsed) || !Enum.IsDefined(parsed)) return false;
        axis = parsed;
        return true;
    }

    private static bool TryKeys(string text, out Key[] keys)
    {
        var found = new List<Key>();
        foreach (var name in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Enum.TryParse(name, ignoreCase: false, out Key key) || !Enum.IsDefined(key) || key == Key.None || Kept.ContainsKey(key))
            {
                keys = Array.Empty<Key>();
                return false;
            }
            found.Add(key);
        }
        keys = found.ToArray();
        return true;
    }
}
