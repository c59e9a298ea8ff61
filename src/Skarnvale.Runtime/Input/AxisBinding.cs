namespace Skarnvale.Runtime.Input;

/// <summary>
/// One named axis or button of the game ("Horizontal", "Vertical", "xx", "yy", "Jump"): the keys that
/// push it to −1 and +1 and the gamepad axis that feeds it. Keys move the axis at
/// <see cref="Sensitivity"/> per second and let it return at <see cref="Gravity"/> per second, as a
/// stick would; 0 for either means at once. Pressing the opposite key starts from the centre.
/// </summary>
public sealed record AxisBinding(string Name, Key[] Negative, Key[] Positive, PadAxis? Pad = null, PadAxis? PadNegative = null, string Description = "")
{
    public float Sensitivity { get; init; }
    public float Gravity { get; init; }

    /// <summary><see cref="Pad"/> read the other way round (a player's inverted stick).</summary>
    public bool PadInverted { get; init; }

    /// <summary>Keys that work the pause (P, the gamepad's Start); read as a button.</summary>
    public const string PauseName = "Pause";

    /// <summary>The game's default controls for keyboard and gamepad.</summary>
    public static IReadOnlyList<AxisBinding> Defaults { get; } = new[]
    {
        new AxisBinding("Horizontal", new[] { Key.A, Key.Left }, new[] { Key.D, Key.Right }, PadAxis.LeftX, Description: "Steer"),
        new AxisBinding("Vertical", new[] { Key.S, Key.Down }, new[] { Key.W, Key.Up }, PadAxis.RightTrigger, PadAxis.LeftTrigger, "Gas and brake"),
        // Steering and the flight stick ramp in over about 0.4 s and settle back in 0.3 s.
        new AxisBinding("xx", new[] { Key.J, Key.A, Key.Left }, new[] { Key.L, Key.D, Key.Right }, PadAxis.LeftX, Description: "Steer, roll in flight") { Sensitivity = 2.5f, Gravity = 3.5f },
        new AxisBinding("yy", new[] { Key.K }, new[] { Key.I }, PadAxis.RightY, Description: "Pitch in flight") { Sensitivity = 2.5f, Gravity = 3.5f },
        new AxisBinding("Jump", Array.Empty<Key>(), new[] { Key.Space, Key.PadSouth }, Description: "Handbrake"),
        new AxisBinding(PauseName, Array.Empty<Key>(), new[] { Key.P, Key.PadStart }, Description: "Pause"),
        // The flying car's buttons.
        new AxisBinding("Wings", Array.Empty<Key>(), new[] { Key.F, Key.PadNorth }, Description: "Wings open / fold"),
        new AxisBinding("Turbines", Array.Empty<Key>(), new[] { Key.T, Key.PadWest }, Description: "Turbines on / off"),
        new AxisBinding("Boost", Array.Empty<Key>(), new[] { Key.B, Key.PadRightShoulder }, Description: "Boost"),
        new AxisBinding("Reset", Array.Empty<Key>(), new[] { Key.R, Key.PadEast }, Description: "Reset the car"),
        new AxisBinding("Restart", Array.Empty<Key>(), new[] { Key.Backspace }, Description: "Restart the level"),
        // The second car, the hover vehicle and the garage.
        new AxisBinding("ControlMode", Array.Empty<Key>(), new[] { Key.C, Key.PadDpadLeft }, Description: "Second car: keyboard / pedals / wheel / tilt"),
        new AxisBinding("Lights", Array.Empty<Key>(), new[] { Key.L, Key.PadDpadRight }, Description: "Second car: headlights"),
        new AxisBinding("Dashboard", Array.Empty<Key>(), new[] { Key.H }, Description: "Second car: dashboard"),
        new AxisBinding("Readout", Array.Empty<Key>(), new[] { Key.G }, Description: "Second car: readout panel"),
        new AxisBinding("Lift", new[] { Key.Q, Key.PadDpadDown }, new[] { Key.E, Key.PadDpadUp }, Description: "Hover vehicle: sink / climb"),
        new AxisBinding("Garage", Array.Empty<Key>(), new[] { Key.V, Key.PadLeftShoulder }, Description: "Garage: next vehicle"),
    };
}
