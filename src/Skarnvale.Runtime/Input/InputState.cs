using System.Numerics;

namespace Skarnvale.Runtime.Input;

/// <summary>
/// What the player does this frame: touches, keys (down this frame, held, released), the named
/// axes and buttons, device tilt and the pointer. An <see cref="IInputSource"/> fills it at the start
/// of each frame; the game only reads it.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] previous = new bool[KeyCount];
    private readonly bool[] tapped = new bool[KeyCount];
    private float[] ramped = new float[AxisBinding.Defaults.Count];
    private readonly float[] pad = new float[6];
    private readonly List<Touch> touches = new();
    private readonly Dictionary<string, float> overrides = new(StringComparer.Ordinal);
    private IReadOnlyList<AxisBinding> bindingList = AxisBinding.Defaults;
    // The same bindings as an array, for the loops that run every frame: no interface call per step.
    private AxisBinding[] bindings = AxisBinding.Defaults.ToArray();
    private readonly HashSet<object> sheets = new();
    private float scroll;

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    /// <summary>Device tilt in g: x to the right, y up the screen, z out of it (−1 lying flat face up).</summary>
    public Vector3 Acceleration { get; set; } = new(0, 0, -1);

    /// <summary>Pointer position in window pixels, y up from the bottom.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Mouse wheel turned this frame, in notches; positive away from the player (scroll up).</summary>
    public float Scroll
    {
        get => HeldBySheet ? 0 : scroll;
        set => scroll = value;
    }

    /// <summary>Window size in pixels, so widgets can map touches to the reference resolution.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public IReadOnlyList<AxisBinding> Bindings
    {
        get => bindingList;
        set
        {
            bindingList = value ?? AxisBinding.Defaults;
            bindings = bindingList.ToArray();
            ramped = new float[bindings.Length];
        }
    }

    /// <summary>
    /// Whether a sheet an outside service puts over the game (a full-screen advert, the store's review
    /// sheet) has the player's input, as the device's own window over the game would: keys, buttons,
    /// axes, the gamepad and the wheel read as untouched, and the interface passes no press to the
    /// widgets or the world beneath. Touches still reach immediate-mode buttons, which the sheets draw
    /// with; a sheet reads the back key with <see cref="SheetBackPressed"/>.
    /// </summary>
    public bool HeldBySheet => sheets.Count > 0;

    /// <summary>A sheet takes the player's input while it is up (<paramref name="up"/>) and gives it back when it is not.</summary>
    public void HoldForSheet(object sheet, bool up)
    {
        if (up) sheets.Add(sheet);
        else sheets.Remove(sheet);
    }

    /// <summary>Held now, or pressed and released since the last frame (a quick tap counts for one frame).</summary>
    public bool GetKey(Key key) => !HeldBySheet && KeyHeld(key);
    public bool GetKeyDown(Key key) => !HeldBySheet && KeyPressed(key);
    public bool GetKeyUp(Key key) => !HeldBySheet && !KeyHeld(key) && previous[(int)key];

    private bool KeyHeld(Key key) => held[(int)key] || tapped[(int)key];
    private bool KeyPressed(Key key) => tapped[(int)key] || held[(int)key] && !previous[(int)key];

    /// <summary>The back key: Escape, or the gamepad's back button, pressed this frame.</summary>
    public bool BackPressed => !HeldBySheet && SheetBackPressed;

    /// <summary>The back key pressed this frame, read by the sheet that holds the input (<see cref="HeldBySheet"/>).</summary>
    public bool SheetBackPressed => KeyPressed(Key.Escape) || KeyPressed(Key.PadBack);

    public float GetPadAxis(PadAxis axis) => HeldBySheet ? 0 : pad[(int)axis];

    /// <summary>A named axis from −1 to 1: keys, gamepad and any value a script set.</summary>
    public float GetAxis(string name)
    {
        if (HeldBySheet) return 0f;
        if (overrides.TryGetValue(name, out float forced)) return forced;
        for (int i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            if (b.Name != name) continue;
            float v = ramped[i];
            if (b.Pad is { } p) v += b.PadInverted ? -pad[(int)p] : pad[(int)p];
            if (b.PadNegative is { } n) v -= pad[(int)n];
            return Math.Clamp(v, -1f, 1f);
        }
        return 0f;
    }

    /// <summary>A named button held (any of its positive keys).</summary>
    public bool GetButton(string name)
    {
        if (HeldBySheet) return false;
        if (overrides.TryGetValue(name, out float forced)) return forced != 0;
        for (int i = 0; i < bindings.Length; i++)
            if (bindings[i].Name == name)
                foreach (var k in bindings[i].Positive) if (GetKey(k)) return true;
        return false;
    }

    /// <summary>The keys' direction for an axis this frame: −1, 0 or 1.</summary>
    private float KeyDirection(AxisBinding b)
    {
        float v = 0;
        foreach (var k in b.Positive) if (GetKey(k)) { v += 1; break; }
        foreach (var k in b.Negative) if (GetKey(k)) { v -= 1; break; }
        return v;
    }

    public bool GetButtonDown(string name)
    {
        for (int i = 0; i < bindings.Length; i++)
            if (bindings[i].Name == name)
                foreach (var k in bindings[i].Positive) if (GetKeyDown(k)) return true;
        return false;
    }

    // Writers, used by input sources.

    internal void BeginFrame()
    {
        for (int i = 0; i < held.Length; i++) previous[i] = held[i] || tapped[i];
        Array.Clear(tapped);
        touches.Clear();
        Scroll = 0;
    }

    /// <summary>
    /// Moves each axis's key value toward where its keys push it, by <paramref name="seconds"/> of
    /// real time; called once a frame after the source has polled.
    /// </summary>
    internal void AdvanceAxes(float seconds)
    {
        for (int i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            float target = KeyDirection(b), current = ramped[i];
            if (target != 0 && current * target < 0) current = 0;
            float rate = target == 0 ? b.Gravity : b.Sensitivity;
            ramped[i] = rate <= 0 ? target : MoveTowards(current, target, rate * seconds);
        }
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    public void SetKey(Key key, bool isHeld) => held[(int)key] = isHeld;

    /// <summary>
    /// A press the window queued since the last frame. A key pressed and released between two
    /// frames is no longer held when the frame starts; this keeps that tap for one frame.
    /// </summary>
    public void QueuePress(Key key) => tapped[(int)key] = true;

    public void SetPadAxis(PadAxis axis, float value) => pad[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public void AddTouch(Touch touch) => touches.Add(touch);

    /// <summary>Forces a named axis or button to a value until <see cref="ClearAxis"/> (scripted input).</summary>
    public void SetAxis(string name, float value) => overrides[name] = Math.Clamp(value, -1f, 1f);

    public void ClearAxis(string name) => overrides.Remove(name);
}
