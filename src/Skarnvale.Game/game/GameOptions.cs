using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// The player's options — master and music volume, full screen, graphics quality, flight assist — kept in the stored
/// settings and applied as soon as they change. One per engine (<c>engine.GetSystem&lt;GameOptions&gt;()</c>).
/// The system's graphics tier stays the detected one (the window lowers it on a software renderer
/// before the first frame); "automatic" follows it and the other choices override it.
/// </summary>
public sealed class GameOptions : IFrameSystem
{
    public const string MasterVolumeKey = "options_master_volume";
    public const string MusicVolumeKey = "options_music_volume";
    public const string FullScreenKey = "options_full_screen";
    public const string GraphicsKey = "options_graphics";
    public const string FlightAssistKey = "options_flight_assist";

    /// <summary>One press of a volume button.</summary>
    public const float VolumeStep = 0.1f;

    private readonly Engine engine;

    public GameOptions(Engine engine)
    {
        this.engine = engine;
        var stored = engine.Services.Settings;
        MasterVolume = ReadVolume(stored, MasterVolumeKey);
        MusicVolume = ReadVolume(stored, MusicVolumeKey);
        engine.Services.System.FullScreen = stored.GetInt(FullScreenKey, 0) == 1;
        int quality = stored.GetInt(GraphicsKey, 0);
        Graphics = Enum.IsDefined(typeof(GraphicsQuality), quality) ? (GraphicsQuality)quality : GraphicsQuality.Automatic;
        FlightAssist = stored.GetInt(FlightAssistKey, 1) != 0;
        ApplyVolumes();
    }

    public int DetectedGraphicsTier => engine.Services.System.GraphicsTier;

    /// <summary>From 0 (silent) to 1.</summary>
    public float MasterVolume { get; private set; }

    /// <summary>From 0 (silent) to 1, on top of the master volume.</summary>
    public float MusicVolume { get; private set; }

    /// <summary>The window's full-screen state: the stored choice at start, F11 flips it for the session.</summary>
    public bool FullScreen => engine.Services.System.FullScreen;
    public GraphicsQuality Graphics { get; private set; }

    /// <summary>Keys and pads fly the car by attitude (bank and climb angles); off sends the stick as it is.</summary>
    public bool FlightAssist { get; private set; }

    /// <summary>The tier the game runs at: the detected one, or the player's override.</summary>
    public int EffectiveGraphicsTier => Graphics switch
    {
        GraphicsQuality.Low => 0,
        GraphicsQuality.High => Math.Max(1, DetectedGraphicsTier),
        _ => DetectedGraphicsTier,
    };

    /// <summary>Raised after any option changed and was stored.</summary>
    public event Action? Changed;

    public void SetMasterVolume(float volume)
    {
        MasterVolume = ClampVolume(volume);
        engine.Services.Settings.SetFloat(MasterVolumeKey, MasterVolume);
        ApplyVolumes();
        Changed?.Invoke();
    }

    public void SetMusicVolume(float volume)
    {
        MusicVolume = ClampVolume(volume);
        engine.Services.Settings.SetFloat(MusicVolumeKey, MusicVolume);
        ApplyVolumes();
        Changed?.Invoke();
    }

    public void SetFullScreen(bool fullScreen)
    {
        engine.Services.System.FullScreen = fullScreen;
        engine.Services.Settings.SetInt(FullScreenKey, fullScreen ? 1 : 0);
        Changed?.Invoke();
    }

    public void SetFlightAssist(bool on)
    {
        FlightAssist = on;
        engine.Services.Settings.SetInt(FlightAssistKey, on ? 1 : 0);
        Changed?.Invoke();
    }

    public void SetGraphics(GraphicsQuality quality)
    {
        Graphics = quality;
        engine.Services.Settings.SetInt(GraphicsKey, (int)quality);
        ApplyGraphics();
        Changed?.Invoke();
    }

    private void ApplyVolumes()
    {
        AudioSettings.MasterVolume = MasterVolume;
        AudioSettings.MusicVolume = MusicVolume;
    }

    /// <summary>A running game manager re-applies its frame settings at once.</summary>
    private void ApplyGraphics()
    {
        if (tik.Instance is { IsDestroyed: false } manager && manager.SceneObject.IsRegistered && manager.Engine == engine)
            manager.ApplyFrameSettings();
    }

    private static float ReadVolume(IStoredSettings stored, string key) => ClampVolume(stored.GetFloat(key, 1f));

    /// <summary>Rounded to the button step so repeated presses land exactly on 0 and 1.</summary>
    private static float ClampVolume(float volume) =>
        float.IsFinite(volume) ? MathF.Round(Math.Clamp(volume, 0f, 1f) / VolumeStep) * VolumeStep : 1f;
}
