namespace Skarnvale.Runtime.Input;

/// <summary>
/// One named axis or button of the game ("Horizontal", "Vertical", "xx", "yy", "Jump"): the keys that
/// push it to −1 and +1 and the gamepad axis that feeds it. Digital keys snap to full deflection.
/// </summary>
public sealed record AxisBinding(string Name, Key[] Negative, Key[] Positive, PadAxis? Pad = null, PadAxis? PadNegative = null, string Description = "")
{
    /// <summary>The game's default controls for keyboard and gamepad.</summary>
    public static IReadOnlyList<AxisBinding> Defaults { get; } = new[]
    {
        new AxisBinding("Horizontal", new[] { Key.A, Key.Left }, new[] { Key.D, Key.Right }, PadAxis.LeftX, Description: "Steer"),
        new AxisBinding("Vertical", new[] { Key.S, Key.Down }, new[] { Key.W, Key.Up }, PadAxis.RightTrigger, PadAxis.LeftTrigger, "Gas and brake"),
        new AxisBinding("xx", new[] { Key.J, Key.A, Key.Left }, new[] { Key.L, Key.D, Key.Right }, PadAxis.LeftX, Description: "Steer, roll in flight"),
        new AxisBinding("yy", new[] { Key.K }, new[] { Key.I }, PadAxis.RightY, Description: "Pitch in flight"),
        new AxisBinding("Jump", Array.Empty<Key>(), new[] { Key.Space, Key.PadSouth }, Description: "Handbrake"),
        // The flying car's buttons.
        new AxisBinding("Wings", Array.Empty<Key>(), new[] { Key.F, Key.PadNorth }, Description: "Wings open / fold"),
        new AxisBinding("Turbines", Array.Empty<Key>(), new[] { Key.T, Key.PadWest }, Description: "Turbines on / off"),
        new AxisBinding("Boost", Array.Empty<Key>(), new[] { Key.B, Key.PadRightShoulder }, Description: "Boost"),
        new AxisBinding("Reset", Array.Empty<Key>(), new[] { Key.R, Key.PadEast }, Description: "Reset the car"),
        new AxisBinding("Restart", Array.Empty<Key>(), new[] { Key.Backspace, Key.PadLeftShoulder }, Description: "Restart the level"),
    };
}
