using System.Globalization;
using Skarnvale.Game.Platform.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Ads;

/// <summary>
/// Installs the desktop ad network for a run: its settings from content/ads/network.yaml, then the
/// command line's --ads-fill (0 to 1, every unit), --ads-latency (seconds, every unit) and --ads-off
/// (every load fails as if offline). Headless runs wait for each frame's callbacks, so they repeat
/// exactly, and close full-screen adverts by themselves. --debug-mode opens the ad inspector on F4;
/// --autopilot ads-tour shows each format in turn.
/// </summary>
public static class AdsSetup
{
    public const string SettingsFile = "ads/network.yaml";

    public static DesktopAdNetwork Configure(Engine engine, LaunchOptions options)
    {
        // A new run: no manager, no subscribers from an earlier one.
        AdMob_Manager.ResetStatics();
        var settings = ReadSettings(engine).WithOverrides(
            Fraction(options.Get("ads-fill"), "--ads-fill"),
            Seconds(options.Get("ads-latency"), "--ads-latency"),
            options.Has("ads-off"));
        if (options.Headless) settings = settings with { AutoClose = true };
        Autopilots.Register(AdsTourAutopilot.Name, () => new AdsTourAutopilot());
        Autopilots.Register(AdsCycleAutopilot.Name, () => new AdsCycleAutopilot());

        var network = AdsPlatform.InstallDesktop(engine, settings, waitForCallbacks: options.Headless);
        ConnectInspector(network);

        var tools = SceneObject.Create(engine, "AdsDesktopTools");
        tools.KeepAcrossSceneLoads();
        tools.AddComponent<AdsRunRecorder>();
        if (options.Has("debug-mode")) tools.AddComponent<AdInspectorHotkey>();
        return network;
    }

    /// <summary>The network's inspector overlay lists the running manager's formats, slots, floors and flags.</summary>
    internal static void ConnectInspector(DesktopAdNetwork network) =>
        network.InspectorLines = () => AdMob_Manager.instance?.InspectorLines() ?? ["No ad manager is running."];

    /// <summary>The content file's settings; the defaults (with an error line) when it is missing or wrong.</summary>
    public static AdNetworkSettings ReadSettings(Engine engine)
    {
        string? path = engine.Content.PathOf(SettingsFile);
        if (path == null || !File.Exists(path)) return new AdNetworkSettings();
        try { return AdNetworkSettingsFile.Load(path, SettingsFile); }
        catch (Exception e) when (e is FormatException or IOException)
        {
            Log.Error($"The ad network settings were not read, the defaults are used: {e.Message}");
            return new AdNetworkSettings();
        }
    }

    /// <summary>A number from 0 to 1, or null (with an error line when the text is not one).</summary>
    internal static double? Fraction(string? text, string option) =>
        Parse(text, option, v => v is >= 0 and <= 1, "a number from 0 to 1");

    /// <summary>A number of seconds, 0 or more, or null (with an error line when the text is not one).</summary>
    internal static double? Seconds(string? text, string option) =>
        Parse(text, option, v => v >= 0, "a number of seconds, 0 or more");

    private static double? Parse(string? text, string option, Func<double, bool> inRange, string expected)
    {
        if (text == null) return null;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value) && inRange(value))
            return value;
        Log.Error($"{option} expects {expected}, not '{text}'; the setting is ignored.");
        return null;
    }
}

/// <summary>F4 opens the ad inspector (debug runs).</summary>
public sealed class AdInspectorHotkey : Behaviour
{
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Runtime.Input.Key.F4)) AdMob_Manager.instance?.OpenAdInspector();
    }
}
