using Skarnvale.Game.Platform.Ads;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Ads;

// Banner views: preparing a slot, the one-call SDK steps, the SDK handlers, the retry and pixel conversion.
public sealed partial class AdMob_Manager
{
    private IBannerView?[] adMobBanner = [];
    private EventHandler<EventArgs>?[] bannerOnAdLoadedCallback = [];
    private EventHandler<EventArgs>?[] bannerOnAdOpeningCallback = [];
    private EventHandler<EventArgs>?[] bannerOnAdClosedCallback = [];
    private EventHandler<AdFailedToLoadEventArgs>?[] bannerOnAdFailedToLoadCallback = [];

    public float cachedPointScaleFactor { get; private set; }
    public bool pointScaleFactorSet { get; private set; }

    private void CreateBannerViewArrays(int n)
    {
        adMobBanner = new IBannerView?[n];
        bannerOnAdLoadedCallback = new EventHandler<EventArgs>?[n];
        bannerOnAdOpeningCallback = new EventHandler<EventArgs>?[n];
        bannerOnAdClosedCallback = new EventHandler<EventArgs>?[n];
        bannerOnAdFailedToLoadCallback = new EventHandler<AdFailedToLoadEventArgs>?[n];
    }

    private bool SetupBannerAdCallbacks(AdSize adSize, AdPosition adPosition, int bannerRefId)
    {
        bannerInMemoryPosition[bannerRefId] = adPosition;
        bannerInMemoryPositionSet[bannerRefId] = true;
        bannerInMemoryUseXYPosition[bannerRefId] = false;
        return PrepareBannerView(bannerRefId, adSize, (id, size) => Sdk.CreateBannerView(id, size, adPosition));
    }

    private bool SetupBannerAdCallbacks(AdSize adSize, int xPos, int yPos, int bannerRefId)
    {
        if (!CheckBannerSlot(bannerRefId)) return false;
        RememberBannerXY(bannerRefId, xPos, yPos);
        return PrepareBannerView(bannerRefId, adSize, (id, size) => Sdk.CreateBannerView(id, size, xPos, yPos));
    }

    private void RememberBannerXY(int slot, int xPos, int yPos)
    {
        bannerInMemoryPosition[slot] = AdPosition.TopLeft;
        bannerInMemoryPositionSet[slot] = true;
        bannerInMemoryPositionXY[slot] = new IntVector2(xPos, yPos);
        bannerInMemoryUseXYPosition[slot] = true;
    }

    /// <summary>
    /// A new hidden view for the slot's current floor in place of the old one, with the slot's four
    /// handlers; the slot loading. The size is remembered as requested even when the floor has no id
    /// (then false), so the retry walk can go on to the next floor with it.
    /// </summary>
    private bool PrepareBannerView(int slot, AdSize adSize, Func<string, AdSize, IBannerView> create)
    {
        bannerInMemorySize[slot] = adSize;
        bannerInMemorySizeSet[slot] = true;
        string adUnitId = banners.CurrentAdUnitId(slot);
        if (adUnitId.Length == 0) return false;
        var size = useCustomSmartBannerSize && adSize.Kind == AdSizeKind.Smart
            ? Sdk.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(Sdk.FullScreenWidthDp)
            : adSize;
        var view = create(adUnitId, size);
        IBannerView? old;
        lock (banners.Gate)
        {
            old = adMobBanner[slot];
            adMobBanner[slot] = view;
            banners.IsLoading[slot] = true;
            banners.IsVisible[slot] = false;
            banners.IsReady[slot] = false;
        }
        if (old != null)
        {
            DetachBanner(slot, old);
            old.Destroy();
        }
        view.Hide();
        bannerOnAdClosedCallback[slot] = (sender, _) => BannerAdClosed(sender, slot);
        bannerOnAdLoadedCallback[slot] = (sender, _) => BannerAdLoaded(sender, slot);
        bannerOnAdOpeningCallback[slot] = (sender, _) => BannerAdVisible(sender, slot);
        bannerOnAdFailedToLoadCallback[slot] = (sender, args) => BannerAdFailedToLoad(sender, args, slot);
        view.OnAdClosed += bannerOnAdClosedCallback[slot];
        view.OnAdLoaded += bannerOnAdLoadedCallback[slot];
        view.OnAdOpening += bannerOnAdOpeningCallback[slot];
        view.OnAdFailedToLoad += bannerOnAdFailedToLoadCallback[slot];
        if (slot == activeBannerRefId)
        {
            activeBannerIsVisible = false;
            activeBannerIsReady = false;
            activeBannerIsLoading = true;
        }
        return true;
    }

    /// <summary>Asks the slot's new view for an advert, or walks on past an empty floor. Main thread.</summary>
    private void RequestBanner(int slot, bool prepared)
    {
        if (!prepared)
        {
            SkipEmptyFloor(banners, slot, RetryBannerAdLoad);
            return;
        }
        var view = adMobBanner[slot];
        Post(() => view?.LoadAd(GenerateAdRequest()));
    }

    private void DetachBanner(int slot, IBannerView view)
    {
        view.OnAdClosed -= bannerOnAdClosedCallback[slot];
        view.OnAdLoaded -= bannerOnAdLoadedCallback[slot];
        view.OnAdOpening -= bannerOnAdOpeningCallback[slot];
        view.OnAdFailedToLoad -= bannerOnAdFailedToLoadCallback[slot];
    }

    private IBannerView? ViewOf(int bannerRefId) => banners.IsSlot(bannerRefId) ? adMobBanner[bannerRefId] : null;

    private void InternalSetBannerPosition(int bannerRefId, int xPos, int yPos) => ViewOf(bannerRefId)?.SetPosition(xPos, yPos);

    private void InternalShowBanner(int bannerRefId) => ViewOf(bannerRefId)?.Show();

    private void InternalHideBanner(int bannerRefId) => ViewOf(bannerRefId)?.Hide();

    /// <summary>The SDK's fixed sizes: banner, leaderboard, medium rectangle, smart banner and IAB banner.</summary>
    public static bool IsStandardBannerSize(AdSize adSize) =>
        adSize == AdSize.Banner || adSize == AdSize.Leaderboard || adSize == AdSize.MediumRectangle
        || adSize == AdSize.SmartBanner || adSize == AdSize.IABBanner;

    // SDK handlers: flags at once, everything else through the queue; stale views change nothing.

    /// <summary>Whether a callback comes from the slot's current view (call under the format's gate).</summary>
    private bool IsCurrentBanner(object? sender, int slot) =>
        Alive && isAdMobInitialized && sender != null && ReferenceEquals(adMobBanner[slot], sender);

    private void BannerAdLoaded(object? sender, int slot)
    {
        lock (banners.Gate)
        {
            // A second "loaded" of the same load changes nothing and raises nothing.
            if (!IsCurrentBanner(sender, slot) || !banners.IsLoading[slot]) return;
            Debug("Banner ad loaded");
            NoteFirstLoad(banners, "first_ban_load");
            banners.MarkLoaded(slot);
            if (slot == activeBannerRefId)
            {
                activeBannerIsReady = true;
                activeBannerIsLoading = false;
            }
        }
        RaiseLater(() => OnBannerAdReady?.Invoke());
        Post(() => ShowOrHideLoaded(slot));
    }

    /// <summary>A loaded or reopened banner: shown if still wanted, else kept hidden.</summary>
    private void ShowOrHideLoaded(int slot)
    {
        if (!banners.WantedVisible[slot])
        {
            HideBannerAd(slot, false);
            return;
        }
        SetActiveBannerRefId(slot);
        ShowBannerAd(false);
    }

    private void BannerAdVisible(object? sender, int slot)
    {
        lock (banners.Gate)
        {
            if (!IsCurrentBanner(sender, slot) || !banners.IsReady[slot] || banners.IsVisible[slot]) return;
            Debug("Banner ad visible");
            banners.IsVisible[slot] = true;
            if (slot == activeBannerRefId) activeBannerIsVisible = true;
        }
        RaiseLater(() => OnBannerAdShown?.Invoke());
        if (!banners.WantedVisible[slot])
            Post(() =>
            {
                if (!banners.WantedVisible[slot]) HideBannerAd(slot, false);
            });
    }

    private void BannerAdClosed(object? sender, int slot)
    {
        lock (banners.Gate)
        {
            if (!IsCurrentBanner(sender, slot)) return;
            banners.IsVisible[slot] = false;
            if (slot == activeBannerRefId) activeBannerIsVisible = false;
        }
        RaiseLater(() => OnBannerAdClosed?.Invoke());
        if (banners.WantedVisible[slot])
            Post(() =>
            {
                if (banners.WantedVisible[slot] && !banners.IsVisible[slot]) ShowOrHideLoaded(slot);
            });
    }

    private void BannerAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args, int slot)
    {
        if (engine?.Services.App.IsEditor ?? false) return;
        lock (banners.Gate)
        {
            if (!IsCurrentBanner(sender, slot) || !banners.IsLoading[slot]) return;
            banners.IsReady[slot] = false;
            banners.IsLoading[slot] = false;
            if (slot == activeBannerRefId)
            {
                activeBannerIsReady = false;
                activeBannerIsLoading = false;
            }
        }
        var error = args.LoadAdError;
        DebugError("Failed to load banner ad! " + error.Message);
        if (error.ResponseInfo is { } response) DebugError("Mediation Response: " + response);
        RaiseLater(() => OnBannerAdFailedToLoad?.Invoke(args));
        PostFailure("banner_ad_load_failed", error.Code);
        Post(() => AttemptBannerAdRetry(slot));
    }

    private void AttemptBannerAdRetry(int bannerRefId) => AttemptRetry(banners, bannerRefId, RetryBannerAdLoad);

    /// <summary>
    /// The retry walk's reload: the slot's remembered size and place. It changes neither which slot is
    /// active nor what is shown; the slot is shown when it loads only if it is still wanted then.
    /// </summary>
    private void RetryBannerAdLoad(int bannerRefId)
    {
        int slot = bannerRefId;
        if (!enableAdMob || !isAdMobInitialized || banners.IsBusy(slot)) return;
        if (!bannerInMemorySizeSet[slot] || !bannerInMemoryPositionSet[slot] || bannerInMemorySize[slot] is not { } size) return;
        var xy = bannerInMemoryPositionXY[slot];
        var anchor = bannerInMemoryPosition[slot];
        bool prepared = bannerInMemoryUseXYPosition[slot]
            ? SetupBannerAdCallbacks(size, xy.x, xy.y, slot)
            : SetupBannerAdCallbacks(size, anchor, slot);
        RequestBanner(slot, prepared);
    }

    /// <summary>Screen pixels to density-independent pixels.</summary>
    public float PxToDp(float pixels) => pixels * 160f / scrDPI;

    /// <summary>Screen pixels to the SDK's position units.</summary>
    public float PxToPt(float pixels) => GetPixelToPointFactor() * pixels;

    /// <summary>
    /// The factor from screen pixels to the SDK's units, measured once with a standard banner view that
    /// is never loaded or shown (and released after). Without a banner id to measure with, or when the
    /// view reports no width, the density gives it.
    /// </summary>
    public float GetPixelToPointFactor()
    {
        if (pointScaleFactorSet) return cachedPointScaleFactor;
        var ids = GetPlatformAdData()?.bannerId ?? [];
        float factor = 160f / scrDPI;
        if (ids.Length > 0 && !string.IsNullOrEmpty(ids[0]))
        {
            var view = Sdk.CreateBannerView(ids[0], AdSize.Banner, AdPosition.TopLeft);
            float width = view.GetWidthInPixels();
            view.Destroy();
            if (width > 0) factor = AdSize.Banner.Width / width;
        }
        else
        {
            Log.Warning("No bannerId to measure the pixel to point factor with; using the display density.");
        }
        cachedPointScaleFactor = factor;
        pointScaleFactorSet = true;
        return factor;
    }
}
