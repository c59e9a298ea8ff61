using System.Numerics;
using Raylib_cs;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Input;

namespace Skarnvale.Desktop.Input;

/// <summary>
/// The window's devices as the game's input: the left mouse button as finger 0, real touch points
/// as further fingers, keys, the first gamepad's buttons and sticks, and tilt emulated from the
/// keypad (or Alt with the arrows) or the gamepad's left stick. Positions are window pixels, y up.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private const float DeadZone = 0.15f;
    private readonly TiltEmulation tilt = new();
    private readonly Dictionary<int, Vector2> lastTouches = new();
    private readonly Dictionary<int, Vector2> seenTouches = new();
    private Vector2 lastMouse;
    private bool mouseWasDown;

    public void Poll(InputState state, Clock clock)
    {
        // The host keeps the screen size current; positions only need the height to turn y up.
        float height = Raylib.GetScreenHeight();
        var raw = Raylib.GetMousePosition();
        var mouse = new Vector2(raw.X, height - raw.Y);
        state.PointerPosition = mouse;

        foreach (var (key, rk) in KeyMap.Keyboard) state.SetKey(key, Raylib.IsKeyDown(rk));
        // Presses queued since the last frame, so a tap released before this frame still counts.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (KeyMap.FromRaylib(code) is var key and not Key.None) state.QueuePress(key);
        state.SetKey(Key.MouseLeft, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.Scroll = Raylib.GetMouseWheelMove();
        state.SetKey(Key.MouseRight, Raylib.IsMouseButtonDown(MouseButton.Right));

        ReadMouseFinger(state, mouse);
        ReadTouches(state, height, raw);
        var stick = ReadPad(state);
        state.Acceleration = tilt.Step(TiltRequest() + stick, clock.UnscaledDeltaTime);
    }

    private void ReadMouseFinger(InputState state, Vector2 mouse)
    {
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var delta = mouse - lastMouse;
        if (down && !mouseWasDown) state.AddTouch(new Touch(0, mouse, Vector2.Zero, TouchPhase.Began));
        else if (down) state.AddTouch(new Touch(0, mouse, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (mouseWasDown) state.AddTouch(new Touch(0, mouse, delta, TouchPhase.Ended));
        mouseWasDown = down;
        lastMouse = mouse;
    }

    /// <summary>
    /// Raylib reports the pressed mouse as a touch point too; points at the mouse position are that
    /// echo and are skipped. The others become fingers 1 and up.
    /// </summary>
    private void ReadTouches(InputState state, float height, Vector2 rawMouse)
    {
        seenTouches.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            if (Vector2.DistanceSquared(p, rawMouse) < 1f) continue;
            int id = Raylib.GetTouchPointId(i) + 1;
            var pos = new Vector2(p.X, height - p.Y);
            seenTouches[id] = pos;
            if (lastTouches.TryGetValue(id, out var before))
            {
                var d = pos - before;
                state.AddTouch(new Touch(id, pos, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else state.AddTouch(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, pos) in lastTouches)
            if (!seenTouches.ContainsKey(id)) state.AddTouch(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
        lastTouches.Clear();
        foreach (var (id, pos) in seenTouches) lastTouches[id] = pos;
    }

    /// <summary>Buttons and axes of the first gamepad; returns its left stick for tilt.</summary>
    private static Vector2 ReadPad(InputState state)
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        foreach (var (key, button) in KeyMap.Pad) state.SetKey(key, pad && Raylib.IsGamepadButtonDown(0, button));
        if (!pad)
        {
            foreach (var axis in Enum.GetValues<PadAxis>()) state.SetPadAxis(axis, 0);
            return Vector2.Zero;
        }
        // Raylib's stick y grows downward; the game's grows up.
        float lx = Stick(GamepadAxis.LeftX), ly = -Stick(GamepadAxis.LeftY);
        state.SetPadAxis(PadAxis.LeftX, lx);
        state.SetPadAxis(PadAxis.LeftY, ly);
        state.SetPadAxis(PadAxis.RightX, Stick(GamepadAxis.RightX));
        state.SetPadAxis(PadAxis.RightY, -Stick(GamepadAxis.RightY));
        state.SetPadAxis(PadAxis.LeftTrigger, Trigger(GamepadAxis.LeftTrigger));
        state.SetPadAxis(PadAxis.RightTrigger, Trigger(GamepadAxis.RightTrigger));
        return new Vector2(lx, ly);
    }

    private static float Stick(GamepadAxis axis)
    {
        float v = Raylib.GetGamepadAxisMovement(0, axis);
        return MathF.Abs(v) < DeadZone ? 0 : v;
    }

    /// <summary>A resting trigger reads −1 and a full one +1; the game wants 0..1.</summary>
    public static float Trigger(GamepadAxis axis) => TriggerValue(Raylib.GetGamepadAxisMovement(0, axis));

    public static float TriggerValue(float raw) => Math.Clamp((raw + 1) / 2, 0, 1);

    private static Vector2 TiltRequest()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        float x = 0, y = 0;
        if (Raylib.IsKeyDown(KeyboardKey.Kp4) || alt && Raylib.IsKeyDown(KeyboardKey.Left)) x -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.Kp6) || alt && Raylib.IsKeyDown(KeyboardKey.Right)) x += 1;
        if (Raylib.IsKeyDown(KeyboardKey.Kp8) || alt && Raylib.IsKeyDown(KeyboardKey.Up)) y += 1;
        if (Raylib.IsKeyDown(KeyboardKey.Kp2) || alt && Raylib.IsKeyDown(KeyboardKey.Down)) y -= 1;
        return new Vector2(x, y);
    }
}
