namespace Skarnvale.Game.Platform.Ads;

/// <summary>A full-screen interstitial for one ad unit id. Events may be raised on worker threads.</summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    void LoadAd(AdRequest request);
    void Show();
    void Destroy();
}

/// <summary>A banner view, created hidden or shown, at an anchor or at x/y in density-independent pixels.</summary>
public interface IBannerView
{
    string AdUnitId { get; }
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void SetPosition(AdPosition position);
    void SetPosition(int x, int y);
    void Destroy();
    float GetWidthInPixels();
    float GetHeightInPixels();
}

/// <summary>A rewarded advert for one ad unit id.</summary>
public interface IRewardedAd
{
    string AdUnitId { get; }
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<Reward>? OnUserEarnedReward;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    void LoadAd(AdRequest request);
    void Show();
    void Destroy();
}

/// <summary>A loaded rewarded interstitial; the reward arrives through the callback given to <see cref="Show"/>.</summary>
public interface IRewardedInterstitialAd
{
    string AdUnitId { get; }
    event EventHandler<EventArgs>? OnAdDidPresentFullScreenContent;
    event EventHandler<EventArgs>? OnAdDidDismissFullScreenContent;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToPresentFullScreenContent;
    void Show(Action<Reward> onUserEarnedReward);
    void Destroy();
}
