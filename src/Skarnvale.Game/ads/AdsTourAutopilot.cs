using Skarnvale.Game.Platform.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Ads;

/// <summary>
/// "ads-tour": on the start screen, each format in turn at fixed real times, so a window run can be
/// stopped (--seconds) at any of them: the banner (0–4 s), the interstitial wait screen (4–5 s), the
/// interstitial with its countdown (5–10 s) and its close button (from 10 s), closed at 12 s, then the
/// ad inspector (from 13 s). Each step goes to the run report.
/// </summary>
public sealed class AdsTourAutopilot : IAutopilot
{
    public const string Name = "ads-tour";

    private static readonly (double At, string Step, Action<AdMob_Manager, DesktopAdNetwork?> Act)[] Script =
    [
        (4, "interstitial asked for", (ads, _) => ads.ShowInterstitialAd(true, 0)),
        (12, "interstitial closed", (_, network) => network?.CloseFullScreen()),
        (13, "ad inspector opened", (ads, _) => ads.OpenAdInspector()),
    ];

    private int next;

    public void Step(Engine engine, InputState input)
    {
        if (next >= Script.Length || AdMob_Manager.instance is not { isAdMobInitialized: true } ads) return;
        var (at, step, act) = Script[next];
        if (engine.Clock.RealTime < at) return;
        next++;
        act(ads, AdsPlatform.For(engine) as DesktopAdNetwork);
        Log.Info("ads-tour: " + step);
        RunReport.Current?.AddStep(engine, step);
    }
}
