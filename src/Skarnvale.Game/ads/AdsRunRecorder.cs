using System.Text.Json.Nodes;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Scenes;

namespace Skarnvale.Game.Ads;

/// <summary>
/// Writes what the adverts did into the run report (--report): every interstitial shown, as a step with
/// the scenes of that moment, and per scene whether the banner was ever on screen while it was the
/// latest scene loaded.
/// </summary>
public sealed class AdsRunRecorder : Behaviour
{
    private readonly JsonObject bannerSeen = new();
    private int interstitialsShown;
    private string scene = "";

    protected override void OnCreate()
    {
        Scenes.SceneLoaded += NoteScene;
        AdMob_Manager.OnInterstitialAdShown += NoteInterstitial;
    }

    protected override void OnDestroy()
    {
        Scenes.SceneLoaded -= NoteScene;
        AdMob_Manager.OnInterstitialAdShown -= NoteInterstitial;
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
    }
}
