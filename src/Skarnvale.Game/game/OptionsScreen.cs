using System.Globalization;
using System.Text;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// The options panel of the start screen and the menu: its buttons call the operations below, its
/// texts show the current values and the controls. Changes are stored and applied at once.
/// </summary>
public sealed class OptionsScreen : Behaviour
{
    public UiText? masterVolumeText;
    public UiText? musicVolumeText;
    public UiText? fullScreenText;
    public UiText? graphicsText;
    public UiText? controlsText;

    private GameOptions Options => Engine.GetSystem<GameOptions>();

    protected override void OnEnable() => Refresh();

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

    /// <summary>Automatic → Low → High → Automatic.</summary>
    public void NextGraphicsQuality() => Change(() => Options.SetGraphics((GraphicsQuality)(((int)Options.Graphics + 1) % 3)));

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
        if (controlsText != null) controlsText.text = ControlsList(Input.Bindings);
    }

    private static string Percent(float volume) => ((int)MathF.Round(volume * 100)).ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>One line per action: its keys, its gamepad input; then the mouse and the back key.</summary>
    internal static string ControlsList(IReadOnlyList<AxisBinding> bindings)
    {
        var text = new StringBuilder();
        foreach (var b in bindings)
        {
            var keys = b.Negative.Concat(b.Positive).Where(k => !KeyNames.IsPad(k)).Select(KeyNames.Of);
            var pad = new List<string>();
            if (b.Pad is { } p) pad.Add(KeyNames.Of(p));
            if (b.PadNegative is { } n) pad.Add(KeyNames.Of(n));
            pad.AddRange(b.Positive.Where(KeyNames.IsPad).Select(KeyNames.Of));
            string label = b.Description.Length > 0 ? b.Description : b.Name;
            text.Append(label).Append(": ").Append(string.Join(" / ", keys));
            if (pad.Count > 0) text.Append("   pad ").Append(string.Join(" / ", pad));
            text.Append('\n');
        }
        text.Append("Mouse: tap buttons, pedals and menu tiles; drag the joystick\n");
        text.Append("Back / quit prompt: Esc   pad Back");
        return text.ToString();
    }
}
