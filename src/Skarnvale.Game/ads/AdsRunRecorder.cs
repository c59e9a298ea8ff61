using System.Text.Json.Nodes;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Scenes;

namespace Skarnvale.Game.Ads;

/// <summary>
/// Writes what the adverts did into the run report (--report): every interstitial shown, as a step with
/// the scenes of that moment, and per scene whether the banner was ever on screen while it was the
/// latest scene loaded. Each full-screen advert's real time goes to "adsFullScreenShownAt" and the
/// shortest time between two of them to "adsFullScreenShortestGap".
/// </summary>
public sealed class AdsRunRecorder : Behaviour
{
    private readonly JsonObject bannerSeen = new();
    private int interstitialsShown;
    private readonly JsonArray shownAt = new();
    private double lastShown = double.NaN, shortestGap = double.PositiveInfinity;
    private string scene = "";

    protected override void OnCreate()
    {
        Scenes.SceneLoaded += NoteScene;
        AdMob_Manager.OnInterstitialAdShown += NoteInterstitial;
        AdMob_Manager.OnRewardAdShown += NoteFullScreen;
        AdMob_Manager.OnRewardedInterstitialAdShown += NoteFullScreen;
    }

    protected override void OnDestroy()
    {
        Scenes.SceneLoaded -= NoteScene;
        AdMob_Manager.OnInterstitialAdShown -= NoteInterstitial;
        AdMob_Manager.OnRewardAdShown -= NoteFullScreen;
        AdMob_Manager.OnRewardedInterstitialAdShown -= NoteFullScreen;
    }

    protected override void OnUpdate()
    {
        if (RunReport.Current is not { } report || scene.Length == 0 || AdMob_Manager.instance is not { } ads) return;
        bool visible = ads.activeBannerIsVisible;
        if (bannerSeen[scene] is JsonValue seen && (seen.GetValue<bool>() || !visible)) return;
        bannerSeen[scene] = visible;
        report.Set("adsBannerVisibleByScene", bannerSeen.DeepClone());
    }

    private void NoteScene(Scene loaded, LoadMode mode)
    {
        // The loading screen is only passed through.
        if (loaded.Name == "Loading") return;
        scene = loaded.Name;
        bannerSeen[scene] ??= false;
        RunReport.Current?.Set("adsBannerVisibleByScene", bannerSeen.DeepClone());
    }

    private void NoteInterstitial()
    {
        if (RunReport.Current is not { } report) return;
        interstitialsShown++;
        report.Set("adsInterstitialsShown", interstitialsShown);
        report.AddStep(Engine, "interstitial_shown");
        NoteFullScreen();
    }

    private void NoteFullScreen()
    {
        if (RunReport.Current is not { } report) return;
        double now = Math.Round(Engine.Clock.RealTime, 2);
        if (!double.IsNaN(lastShown)) shortestGap = Math.Min(shortestGap, now - lastShown);
        lastShown = now;
        shownAt.Add(now);
        report.Set("adsFullScreenShownAt", shownAt.DeepClone());
        if (double.IsFinite(shortestGap)) report.Set("adsFullScreenShortestGap", Math.Round(shortestGap, 2));
    }
}
