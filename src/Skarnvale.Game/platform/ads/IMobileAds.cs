namespace Skarnvale.Game.Platform.Ads;

/// <summary>
/// The advertising SDK as the ad manager uses it. Every callback (start-up, loaded, opened, closed,
/// failed, reward, inspector closed) may arrive on a worker thread; the SDK's operations are called
/// from the main thread.
/// </summary>
public interface IMobileAds
{
    /// <summary>Starts the SDK and its mediation adapters; <paramref name="onComplete"/> reports their states.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>The configuration every later request is sent with.</summary>
    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>Whether the app pauses while a full-screen advert covers it (iOS).</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    /// <summary>Opens the SDK's ad inspector; <paramref name="onClosed"/> gets an error when it cannot open.</summary>
    void OpenAdInspector(Action<AdInspectorError?> onClosed);

    /// <summary>Consent switches of the four mediation networks.</summary>
    MediationConsent Mediation { get; }

    IInterstitialAd CreateInterstitialAd(string adUnitId);

    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    /// <summary>A banner whose top-left corner is at x/y in density-independent pixels.</summary>
    IBannerView CreateBannerView(string adUnitId, AdSize size, int x, int y);

    IRewardedAd CreateRewardedAd(string adUnitId);

    /// <summary>Loads a rewarded interstitial; the callback gets the advert or the load error, never both.</summary>
    void LoadRewardedInterstitialAd(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, AdFailedToLoadEventArgs?> onLoaded);

    /// <summary>The anchored adaptive banner size for the current orientation at <paramref name="width"/> dp.</summary>
    AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width);

    /// <summary>The full width of the screen in density-independent pixels.</summary>
    int FullScreenWidthDp { get; }
}
