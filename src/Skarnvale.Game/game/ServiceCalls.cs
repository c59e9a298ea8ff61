using Skarnvale.Game.Ads;
using Skarnvale.Game.Platform;
using Skarnvale.Game.CrossPromo;
using Skarnvale.Runtime.Frame;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// The game flow's calls into the advert and cross-promotion managers, with the arguments the menus
/// always use. Each does nothing when its manager is not in the scene.
/// </summary>
internal static class ServiceCalls
{
    /// <summary>Each call by name ("HideBanner", "LoadInterstitial", ...), as made: lets tests follow the advert steps.</summary>
    internal static event Action<string>? Called;

    public static void HideBanner()
    {
        Called?.Invoke(nameof(HideBanner));
        AdMob_Manager.instance?.HideBannerAd(isOverlay: false);
    }

    public static void ShowBanner()
    {
        Called?.Invoke(nameof(ShowBanner));
        AdMob_Manager.instance?.ShowBannerAd(forceShow: false);
    }

    /// <summary>A full-screen advert or its wait screen is up (or about to go up), or a review sheet: the screen is not the game's.</summary>
    public static bool FullScreenOverlayUp(Engine engine) =>
        engine.Find(tik.InterstitialWaitName) != null || AdMob_Manager.instance?.IsFullScreenAdvertUp == true
        || ServicePlatform.Review?.SheetOnScreen == true;

    /// <summary>Interstitial slot 0 is loaded and can be shown.</summary>
    public static bool InterstitialReady =>
        AdMob_Manager.instance is { } ads && ads.intIsReady.Count > 0 && ads.intIsReady[0];

    /// <summary>Requests interstitials; with <paramref name="showWhenLoaded"/> the first one loaded is shown behind the wait screen.</summary>
    public static void LoadInterstitial(bool showWhenLoaded = false)
    {
        Called?.Invoke(showWhenLoaded ? "LoadAndShowInterstitial" : nameof(LoadInterstitial));
        AdMob_Manager.instance?.LoadInterstitialAd(displayImmediately: showWhenLoaded, useWaitScreen: true);
    }

    public static void ShowInterstitial(bool useWaitScreen)
    {
        Called?.Invoke(nameof(ShowInterstitial));
        AdMob_Manager.instance?.ShowInterstitialAd(useWaitScreen, interstitialRefId: 0);
    }

    public static void CancelInterstitial()
    {
        Called?.Invoke(nameof(CancelInterstitial));
        AdMob_Manager.instance?.CancelInterstitialAd();
    }

    /// <summary>Shows interstitial slot 0 behind the wait screen when it is ready, otherwise asks for one.</summary>
    public static void ShowOrLoadInterstitial()
    {
        if (InterstitialReady) ShowInterstitial(useWaitScreen: true);
        else LoadInterstitial();
    }

    /// <summary>Moves the menus' cross-promotion slot on to its next advert.</summary>
    public static void RefreshCrossPromotion()
    {
        Called?.Invoke(nameof(RefreshCrossPromotion));
        if (IAS_Manager.Instance != null) IAS_Manager.RefreshBanners(0, 1, false, null);
    }
}
