namespace Skarnvale.Game.Platform.Ads.Desktop;

/// <summary>What every full-screen advert of the desktop network shares: its unit, its advert, its state and its raise hooks.</summary>
public abstract class DesktopFullScreenAd(DesktopAdNetwork network, string adUnitId)
{
    private volatile bool loaded;
    private volatile bool destroyed;
    private int destroyedOnce;

    protected DesktopAdNetwork Network => network;
    public string AdUnitId => adUnitId;
    public bool IsLoaded => loaded;
    public bool IsDestroyed => destroyed;

    /// <summary>The house advert this load brought.</summary>
    public HouseAdvert Advert { get; private set; } = new();

    public void Destroy()
    {
        network.Count();
        if (Interlocked.Exchange(ref destroyedOnce, 1) == 0) network.AdvertDestroyed();
        destroyed = true;
        loaded = false;
    }


    protected void Filled(HouseAdvert advert)
    {
        Advert = advert;
        loaded = true;
    }

    /// <summary>Puts the loaded advert on screen; false (and a reason) when it cannot be shown.</summary>
    protected bool TryPresent(string format, double countdown, bool pays, out string reason)
    {
        reason = destroyed ? "The ad has been destroyed" : !loaded ? "The ad is not ready to be shown" : "Another full-screen ad is showing";
        if (destroyed || !loaded || !network.Present(this, format, countdown, pays)) return false;
        // An advert plays once; a new one needs a new load.
        loaded = false;
        return true;
    }

    /// <summary>
    /// Shows a paying advert: null once it is on screen, else the error its failed-to-show event carries
    /// (a failure on purpose, not loaded, or another advert up). The error is also noted.
    /// </summary>
    protected AdError? PresentPaying(string format)
    {
        AdError? failure = IsLoaded && network.DrawShowFailure(AdUnitId)
            ? new AdError(network.Settings.For(AdUnitId).ShowFailureCode, "The ad failed to show")
            : TryPresent(format, network.Settings.RewardedCountdown, pays: true, out string reason) ? null
            : new AdError(AdErrorCodes.AdNotReady, reason);
        if (failure != null) network.Note($"show failed {format} {AdUnitId} ({failure.Code})");
        return failure;
    }

    internal abstract void RaiseOpening();
    internal abstract void RaiseClosed();
    internal virtual void RaiseReward(Reward reward) { }
}

/// <summary>A full-screen advert the game loads itself (interstitial, rewarded): its load and its loaded, opening, closed and failed-to-load events.</summary>
public abstract class DesktopLoadableAd(DesktopAdNetwork network, string adUnitId, string format) : DesktopFullScreenAd(network, adUnitId)
{
    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    /// <summary>The format the network records and notes this advert under.</summary>
    protected string Format => format;

    public void LoadAd(AdRequest request)
    {
        Network.Count();
        Network.LoadAdvert(format, AdUnitId, request, () => IsDestroyed,
            error => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error)),
            advert =>
            {
                Filled(advert);
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            });
    }

    internal override void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    internal override void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}

/// <summary>The desktop interstitial: loads through the network, shows full screen with a countdown and a close button.</summary>
public sealed class DesktopInterstitialAd(DesktopAdNetwork network, string adUnitId) : DesktopLoadableAd(network, adUnitId, "interstitial"), IInterstitialAd
{
    public void Show()
    {
        Network.Count();
        // The interstitial has no failed-to-show event: a refused show is only noted.
        if (!TryPresent(Format, Network.Settings.InterstitialCountdown, pays: false, out string reason))
            Network.Note($"show refused {Format} {AdUnitId}: {reason}");
    }
}

/// <summary>The desktop rewarded advert: pays once its countdown has run, then can be closed.</summary>
public sealed class DesktopRewardedAd(DesktopAdNetwork network, string adUnitId) : DesktopLoadableAd(network, adUnitId, "rewarded"), IRewardedAd
{
    public event EventHandler<Reward>? OnUserEarnedReward;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public void Show()
    {
        Network.Count();
        if (PresentPaying(Format) is not { } failure) return;
        Network.ScheduleAdvertCallback(0, () => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(failure)));
    }

    internal override void RaiseReward(Reward reward) => OnUserEarnedReward?.Invoke(this, reward);
}

/// <summary>The desktop rewarded interstitial: handed over loaded; pays through the callback given to its show.</summary>
public sealed class DesktopRewardedInterstitialAd(DesktopAdNetwork network, string adUnitId) : DesktopFullScreenAd(network, adUnitId), IRewardedInterstitialAd
{
    private Action<Reward>? onReward;

    public event EventHandler<EventArgs>? OnAdDidPresentFullScreenContent;
    public event EventHandler<EventArgs>? OnAdDidDismissFullScreenContent;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToPresentFullScreenContent;

    internal DesktopRewardedInterstitialAd MarkLoaded(HouseAdvert advert)
    {
        Filled(advert);
        return this;
    }

    public void Show(Action<Reward> onUserEarnedReward)
    {
        Network.Count();
        onReward = onUserEarnedReward;
        if (PresentPaying("rewarded_interstitial") is not { } failure) return;
        Network.ScheduleAdvertCallback(0, () => OnAdFailedToPresentFullScreenContent?.Invoke(this, new AdErrorEventArgs(failure)));
    }

    internal override void RaiseOpening() => OnAdDidPresentFullScreenContent?.Invoke(this, EventArgs.Empty);
    internal override void RaiseClosed() => OnAdDidDismissFullScreenContent?.Invoke(this, EventArgs.Empty);
    internal override void RaiseReward(Reward reward) => onReward?.Invoke(reward);
}
