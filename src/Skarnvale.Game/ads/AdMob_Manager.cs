using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Ads;

/// <summary>
/// The one scene component through which the game shows adverts: banners, interstitials, rewarded
/// adverts and rewarded interstitials, each in numbered slots with ordered floors of ad unit ids.
/// Split into partial files by format.
/// </summary>
public sealed partial class AdMob_Manager : Behaviour
{
    /// <summary>The first manager created; a later one never replaces it.</summary>
    public static AdMob_Manager? instance;

    /// <summary>Per interstitial slot: loaded and not yet closed.</summary>
    public bool[] intIsReady { get; private set; } = [];

    public void HideBannerAd(bool isOverlay = false) { }

    public void ShowBannerAd(bool forceShow = false) { }

    public void LoadInterstitialAd(bool displayImmediately = false, bool useWaitScreen = true) { }

    public void ShowInterstitialAd(bool useWaitScreen = false, int interstitialRefId = 0) { }

    public void CancelInterstitialAd() { }
}
