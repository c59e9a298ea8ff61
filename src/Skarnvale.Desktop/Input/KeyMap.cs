/*
 * Pairs the game's keys with raylib's in two tables that input polling walks to ask the state of
 * each entry. The keyboard table is built once by BuildKeyboard, and ByCode is its inverse,
 * through which FromRaylib turns queued key codes back into game keys. A key added to
 * BuildKeyboard therefore works in both directions.
 */
using Raylib_cs;
using Skarnvale.Runtime.Input;

namespace Skarnvale.Desktop.Input;

/// <summary>Which keyboard key, mouse button or gamepad button each of the game's keys is.</summary>
internal static class KeyMap
{
    public static readonly (Key key, KeyboardKey raylib)[] Keyboard = BuildKeyboard();

    /// <summary>The game's key for a Raylib key code; <see cref="Key.None"/> for keys the game does not read.</summary>
    public static Key FromRaylib(int code) => ByCode.TryGetValue(code, out var key) ? key : Key.None;

    /// <summary>
    /// Must stay below Keyboard: static fields initialise in textual order, and this reads that
    /// array. A raylib key listed twice would make ToDictionary throw, while one game key may have
    /// several raylib keys.
    /// </summary>
    private static readonly Dictionary<int, Key> ByCode = Keyboard.ToDictionary(k => (int)k.raylib, k => k.key);

    public static readonly (Key key, GamepadButton button)[] Pad =
    {
        (Key.PadSouth, GamepadButton.RightFaceDown),
        (Key.PadEast, GamepadButton.RightFaceRight),
        (Key.PadWest, GamepadButton.RightFaceLeft),
        (Key.PadNorth, GamepadButton.RightFaceUp),
        (Key.PadBack, GamepadButton.MiddleLeft),
        (Key.PadStart, GamepadButton.MiddleRight),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1),
        (Key.PadRightShoulder, GamepadButton.RightTrigger1),
        (Key.PadDpadUp, GamepadButton.LeftFaceUp),
        (Key.PadDpadDown, GamepadButton.LeftFaceDown),
        (Key.PadDpadLeft, GamepadButton.LeftFaceLeft),
        (Key.PadDpadRight, GamepadButton.LeftFaceRight),
    };

    private static (Key, KeyboardKey)[] BuildKeyboard()
    {
        var list = new List<(Key, KeyboardKey)>();
        // The three loops count in step through both enums, so each run must be consecutive in
        // both: i = 2 pairs Key.C with KeyboardKey.C.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        });
        return list.ToArray();
    }
}
