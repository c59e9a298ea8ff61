/*
 * Shows and edits the game's options and key bindings, which live in the GameOptions and
 * ControlBindings systems; the panel itself holds only its scroll position and the pending
 * capture. Enabling it builds the rows once, drops an old capture and redraws. Button operations
 * change a system and then call Refresh, which rewrites the texts from the systems' current
 * values. Rebinding spans frames: a cell click calls StartCapture, and OnUpdate then polls until
 * input arrives or the time runs out.
 */
using System.Globalization;
using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// The options panel of the start screen, the menu and the pause screen: its buttons call the
/// operations below, its texts show the current values. Changes are stored and applied at once. The
/// controls list has a row per action (<see cref="ControlBindings.Actions"/>) with its key and its pad
/// button; clicking either waits for the new key or button (clicking it again cancels). The list
/// scrolls with the mouse wheel over it and with its Up and Down buttons.
/// </summary>
public sealed class OptionsScreen : Behaviour
{
    public const string Hint = "Click a key or gamepad cell, then press\nthe new key or button (click again to cancel).";

    public UiText? masterVolumeText;
    public UiText? musicVolumeText;
    public UiText? fullScreenText;
    public UiText? graphicsText;
    public UiText? flightAssistText;

    /// <summary>The controls list's viewport; the rows are made inside it from <see cref="rowTemplate"/>.</summary>
    public SceneObject? controlsList;
    public Template? rowTemplate;
    public UiText? scrollText;
    public UiText? messageText;
    public float rowHeight = 40f;

    /// <summary>Seconds a cell waits for a key before it gives up.</summary>
    public float captureSeconds = 8f;

    /// <summary>
    /// Filled once by BuildRows in the order of ControlBindings.Actions, so a row's index here is
    /// also its action's index there.
    /// </summary>
    private readonly List<Row> rows = new();
    /// <summary>
    /// Index of the top visible row, kept by ScrollBy between 0 and the last position that still
    /// fills the viewport.
    /// </summary>
    private int firstRow;
    /// <summary>
    /// The row waiting for input, or null when none is; capturingPad and captureLeft mean something
    /// only while this is set.
    /// </summary>
    private Row? capturing;
    private bool capturingPad;
    private float captureLeft;

    private sealed record Row(ControlAction Action, SceneObject Root, UiText Key, UiText Pad);

    private GameOptions Options => Engine.GetSystem<GameOptions>();
    private ControlBindings Controls => Engine.GetSystem<ControlBindings>();

    /// <summary>The rows the list shows now, top first (for tests and the tour).</summary>
    internal int FirstVisibleRow => firstRow;
    /// <summary>
    /// The half pixel keeps a height just short of a whole number of rows from losing one: 399.8
    /// with rows of 40 gives 10, not 9. At least one row always counts as visible.
    /// </summary>
    internal int VisibleRows => Math.Max(1, (int)((ViewportHeight + 0.5f) / rowHeight));
    internal bool IsCapturing => capturing != null;

    /// <summary>
    /// Without a list or its UiRect, the height of ten rows is assumed.
    /// </summary>
    private float ViewportHeight => controlsList?.GetComponent<UiRect>()?.sizeDelta.Y ?? rowHeight * 10;

    protected override void OnEnable()
    {
        // Rows must exist before Refresh writes their labels. Stopping the capture means a panel
        // closed while a cell was waiting comes back with none waiting.
        BuildRows();
        StopCapture();
        Say(Hint);
        Refresh();
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Close() => SceneObject.SetActive(false);

    public void MasterVolumeDown() => Change(() => Options.SetMasterVolume(Options.MasterVolume - GameOptions.VolumeStep));
    public void MasterVolumeUp() => Change(() => Options.SetMasterVolume(Options.MasterVolume + GameOptions.VolumeStep));
    public void MusicVolumeDown() => Change(() => Options.SetMusicVolume(Options.MusicVolume - GameOptions.VolumeStep));
    public void MusicVolumeUp() => Change(() => Options.SetMusicVolume(Options.MusicVolume + GameOptions.VolumeStep));
    public void ToggleFullScreen() => Change(() => Options.SetFullScreen(!Options.FullScreen));
    public void ToggleFlightAssist() => Change(() => Options.SetFlightAssist(!Options.FlightAssist));

    /// <summary>Automatic → Low → High → Automatic.</summary>
    public void NextGraphicsQuality() => Change(() => Options.SetGraphics((GraphicsQuality)(((int)Options.Graphics + 1) % 3)));

    public void ScrollUp() => ScrollBy(-1);
    public void ScrollDown() => ScrollBy(1);

    public void ResetControls()
    {
        // Ends a pending capture first, so a key pressed afterwards cannot rebind an action that
        // was just reset.
        StopCapture();
        Controls.ResetToDefaults();
        Say("Controls back to their defaults.");
        Refresh();
    }

    /// <summary>Starts waiting for the new key (or pad button) of an action's row; a second click cancels.</summary>
    internal void StartCapture(int row, bool pad)
    {
        // Ignores an index outside the built rows.
        if (row < 0 || row >= rows.Count) return;
        var r = rows[row];
        // Both row and column must match to cancel. Clicking another cell, even the other one in
        // the same row, moves the wait there and restarts its time.
        if (capturing == r && capturingPad == pad)
        {
            StopCapture();
            Say(Hint);
            Refresh();
            return;
        }
        capturing = r;
        capturingPad = pad;
        captureLeft = captureSeconds;
        Say(pad ? $"Press a button or push a stick\nfor \u201C{r.Action.Label}\u201D." : $"Press a key for\n\u201C{r.Action.Label}\u201D.");
        Refresh();
    }

    protected override void OnUpdate()
    {
        // Scrolling comes before the capture check, so the list also moves while a cell waits. The
        // pointer is converted to reference pixels for the hit test, and a frame's scroll moves
        // one row whatever its size.
        if (Input.Scroll != 0 && controlsList?.GetComponent<UiRect>() is { } list
            && list.Contains(ReferenceScreen.FromWindow(Input.PointerPosition, Input.ScreenSize)))
            ScrollBy(Input.Scroll > 0 ? -1 : 1);
        if (capturing == null) return;
        // Unscaled time is needed because the pause screen sets the time scale to 0; scaled time
        // would stand still there and the wait would never run out.
        captureLeft -= Clock.UnscaledDeltaTime;
        if (captureLeft <= 0f)
        {
            StopCapture();
            Say("No key came; nothing changed.");
            Refresh();
            return;
        }
        var action = capturing.Action;
        string? refusal, now;
        // A key or button is looked for first; a stick or trigger counts only in a pad capture
        // when no button went down this frame.
        if (PressedKey(capturingPad) is { } key)
        {
            refusal = Controls.Rebind(action, key);
            now = KeyNames.Of(key);
        }
        else if (capturingPad && PushedAxis() is { } pushed)
        {
            // The signed value is passed on, so the direction of the push reaches the binding.
            refusal = Controls.RebindPad(action, pushed.axis, pushed.value);
            now = Controls.PadAxisOf(action) ?? KeyNames.Of(pushed.axis);
        }
        else return;
        StopCapture();
        // A null refusal means the binding was accepted. A refusal is shown instead, broken after
        // each sentence to fit the message; either way the capture has ended.
        Say(refusal?.Replace(". ", ".\n", StringComparison.Ordinal) ?? $"\u201C{action.Label}\u201D is now {now}.");
        Refresh();
    }

    /// <summary>A stick or trigger pushed well over halfway this frame, the furthest if several.</summary>
    private (PadAxis axis, float value)? PushedAxis()
    {
        (PadAxis axis, float value)? furthest = null;
        foreach (var axis in Enum.GetValues<PadAxis>())
        {
            float v = Input.GetPadAxis(axis);
            // Compares magnitudes, so -0.9 beats 0.7. On a tie the axis met first stays.
            if (MathF.Abs(v) > PushedFar && (furthest == null || MathF.Abs(v) > MathF.Abs(furthest.Value.value))) furthest = (axis, v);
        }
        return furthest;
    }

    private const float PushedFar = 0.6f;

    /// <summary>The first key (or pad button) pressed this frame; mouse buttons are the list's own clicks.</summary>
    private Key? PressedKey(bool pad)
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            // A keyboard capture skips pad buttons and a pad capture skips keys, so the wrong
            // device leaves the cell waiting.
            if (key is Key.None or Key.MouseLeft or Key.MouseRight || KeyNames.IsPad(key) != pad) continue;
            if (Input.GetKeyDown(key)) return key;
        }
        return null;
    }

    /// <summary>
    /// Leaves capturingPad and captureLeft as they are, since StartCapture sets both anew.
    /// </summary>
    private void StopCapture() => capturing = null;

    private void Say(string text)
    {
        if (messageText != null) messageText.text = text;
    }

    private void ScrollBy(int step)
    {
        // With 14 rows and 10 visible the top row can be at most index 4; when the rows all fit,
        // this is 0 and the list stays put.
        int last = Math.Max(0, rows.Count - VisibleRows);
        firstRow = Math.Clamp(firstRow + step, 0, last);
        PlaceRows();
    }

    private void BuildRows()
    {
        // Runs on each enable but builds only once; a second pass would duplicate the rows and
        // their click handlers.
        if (rows.Count > 0 || controlsList == null || rowTemplate == null) return;
        for (int i = 0; i < ControlBindings.Actions.Count; i++)
        {
            var root = Engine.Instantiate(rowTemplate, Vector3.Zero, Quaternion.Identity, controlsList);
            var row = new Row(ControlBindings.Actions[i], root, Label(root, "Key/Label"), Label(root, "Pad/Label"));
            SetText(root, "Action", row.Action.Label);
            // The handlers need their own copy: a for loop's variable is shared by its lambdas, so
            // with i each cell would pass the final count, which StartCapture ignores.
            int index = i;
            Cell(root, "Key").Clicked += () => StartCapture(index, pad: false);
            Cell(root, "Pad").Clicked += () => StartCapture(index, pad: true);
            rows.Add(row);
        }
        PlaceRows();
    }

    /// <summary>
    /// The row template must contain the paths asked for here, with a UiText or UiButton on them; a
    /// missing one throws while the rows are built.
    /// </summary>
    private static UiText Label(SceneObject root, string path) => root.Transform.Find(path)!.SceneObject.GetComponent<UiText>()!;
    private static UiButton Cell(SceneObject root, string path) => root.Transform.Find(path)!.SceneObject.GetComponent<UiButton>()!;
    private static void SetText(SceneObject root, string path, string text) => Label(root, path).text = text;

    /// <summary>Shows the rows from <see cref="firstRow"/> that fit the viewport, one under another.</summary>
    private void PlaceRows()
    {
        int shown = VisibleRows;
        for (int i = 0; i < rows.Count; i++)
        {
            // Position within the viewport: with firstRow 3, row 5 gets slot 2 and sits 80 below
            // the top at a row height of 40. Rows outside the range are switched off.
            int slot = i - firstRow;
            bool visible = slot >= 0 && slot < shown;
            rows[i].Root.SetActive(visible);
            if (visible && rows[i].Root.GetComponent<UiRect>() is { } rect) rect.anchoredPosition = new Vector2(0, -slot * rowHeight);
        }
        // Counts from 1 for the reader: firstRow 3 with 10 of 14 rows shown reads 4–13 of 14.
        if (scrollText != null)
            scrollText.text = rows.Count == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"{firstRow + 1}\u2013{Math.Min(rows.Count, firstRow + shown)} of {rows.Count}");
    }

    private void Change(Action change)
    {
        change();
        Refresh();
    }

    private void Refresh()
    {
        var o = Options;
        if (masterVolumeText != null) masterVolumeText.text = Percent(o.MasterVolume);
        if (musicVolumeText != null) musicVolumeText.text = Percent(o.MusicVolume);
        if (fullScreenText != null) fullScreenText.text = o.FullScreen ? "On" : "Off";
        if (graphicsText != null)
            graphicsText.text = o.Graphics == GraphicsQuality.Automatic ? $"Automatic ({(o.DetectedGraphicsTier > 0 ? "high" : "low")})" : o.Graphics.ToString();
        if (flightAssistText != null) flightAssistText.text = o.FlightAssist ? "On" : "Off (raw stick)";
        foreach (var row in rows)
        {
            // Only the waiting cell shows the prompt; the row's other cell keeps its binding.
            row.Key.text = capturing == row && !capturingPad ? "press a key" : KeysText(Controls.KeysOf(row.Action, pad: false), null);
            row.Pad.text = capturing == row && capturingPad ? "press a button" : KeysText(Controls.KeysOf(row.Action, pad: true), Controls.PadAxisOf(row.Action));
        }
        PlaceRows();
    }

    private static string KeysText(IReadOnlyList<Key> keys, string? axis)
    {
        var names = keys.Select(KeyNames.Of).ToList();
        // The axis name goes before the buttons; an action with neither shows a dash.
        if (axis != null) names.Insert(0, axis);
        return names.Count == 0 ? "-" : string.Join(" / ", names);
    }

    /// <summary>
    /// Rounds before the cast, which alone would cut the fraction: 0.499 shows as 50 %, not 49 %.
    /// </summary>
    private static string Percent(float volume) => ((int)MathF.Round(volume * 100)).ToString(CultureInfo.InvariantCulture) + " %";
}
