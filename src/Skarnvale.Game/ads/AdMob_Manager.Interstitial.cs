using System.Collections;
using Skarnvale.Game.Platform.Ads;

namespace Skarnvale.Game.Ads;

// Interstitials: loaded ahead, shown when ready or as soon as they load, optionally behind the wait screen.
public sealed partial class AdMob_Manager
{
    private const float WaitScreenCutOffSeconds = 3.0f;

    private IInterstitialAd?[] adMobInterstitial = [];
    private EventHandler<EventArgs>?[] interstitialOnAdLoadedCallback = [];
    private EventHandler<EventArgs>?[] interstitialOnAdOpeningCallback = [];
    private EventHandler<EventArgs>?[] interstitialOnAdClosedCallback = [];
    private EventHandler<AdFailedToLoadEventArgs>?[] interstitialOnAdFailedToLoadCallback = [];
    private Runtime.Routines.Routine? waitScreenRoutine;

    public static event Action? OnInterstitialAdReady;
    public static event Action? OnInterstitialAdShown;
    public static event Action? OnInterstitialAdClosed;
    public static event Action<AdFailedToLoadEventArgs>? OnInterstitialAdFailedToLoad;

    public int totalIntSlots => interstitials.Count;
    public IReadOnlyList<int> totalIntFloors => interstitials.FloorsView;

    /// <summary>Per interstitial slot: loaded and not yet closed.</summary>
    public IReadOnlyList<bool> intIsReady => interstitials.ReadyView;
    public IReadOnlyList<bool> intIsLoading => interstitials.LoadingView;
    public IReadOnlyList<bool> intIsVisible => interstitials.VisibleView;
    public IReadOnlyList<bool> intWantedVisible => interstitials.WantedView;
    public IReadOnlyList<int> intFloorGroupAttemptedRetries => interstitials.RetriesView;
    public int intWantedFloorId => interstitials.WantedFloorId;

    /// <summary>The wait screen is up.</summary>
    public bool isIntLoadingScreenActive { get; private set; }

    private void CreateInterstitialArrays()
    {
        int n = interstitials.Count;
        adMobInterstitial = new IInterstitialAd?[n];
        interstitialOnAdLoadedCallback = new EventHandler<EventArgs>?[n];
        interstitialOnAdOpeningCallback = new EventHandler<EventArgs>?[n];
        interstitialOnAdClosedCallback = new EventHandler<EventArgs>?[n];
        interstitialOnAdFailedToLoadCallback = new EventHandler<AdFailedToLoadEventArgs>?[n];
    }

    private static void ResetInterstitialEvents()
    {
        OnInterstitialAdReady = null;
        OnInterstitialAdShown = null;
        OnInterstitialAdClosed = null;
        OnInterstitialAdFailedToLoad = null;
    }

    /// <summary>With <paramref name="displayImmediately"/>: load slot 0 and show it when ready; without: preload every slot.</summary>
    public void LoadInterstitialAd(bool displayImmediately = false, bool useWaitScreen = true)
    {
        if (displayImmediately)
        {
            LoadInterstitialAd(true, useWaitScreen, 0);
            return;
        }
        for (int slot = 0; slot < interstitials.Count; slot++) LoadInterstitialAd(false, true, slot);
    }

    /// <summary>Loads one slot; shows it when ready if <paramref name="displayImmediately"/>.</summary>
    public void LoadInterstitialAd(bool displayImmediately, bool useWaitScreen, int interstitialRefId) =>
        LoadInterstitialAd(displayImmediately, useWaitScreen, interstitialRefId, false);

    /// <summary>Loads every slot, not showing (start-up completion).</summary>
    public void PreloadInterstitialAd() => LoadInterstitialAd(false, true);

    private void LoadInterstitialAd(bool displayImmediately, bool useWaitScreen, int interstitialRefId, bool forcedInternalCall)
    {
        if (!enableAdMob || !isAdMobInitialized) return;
        if (forcedInternalCall)
        {
            LoadInterstitialAd(false, useWaitScreen, interstitialRefId, false);
            if (interstitials.IsSlot(interstitialRefId)) interstitials.WantedVisible[interstitialRefId] = displayImmediately;
            return;
        }
        Debug("LoadInterstitialAd(" + displayImmediately + ", " + useWaitScreen + ")");
        if (!CheckInterstitialSlot(interstitialRefId)) return;
        int slot = interstitialRefId;
        if (interstitials.IsBusy(slot))
        {
            if (displayImmediately) ShowInterstitialAd(useWaitScreen, slot);
            return;
        }
        interstitials.WantedVisible[slot] = displayImmediately;
        if (!SetupInterstitialAdCallbacks(slot))
        {
            SkipEmptyFloor(interstitials, slot, RetryInterstitialAdLoad);
            return;
        }
        var ad = adMobInterstitial[slot];
        Post(() => ad?.LoadAd(GenerateAdRequest()));
    }

    /// <summary>Shows the slot now if ready, else loads it and shows it when it has loaded.</summary>
    public void ShowInterstitialAd(bool useWaitScreen = true, int interstitialRefId = 0)
    {
        if (!enableAdMob || !isAdMobInitialized) return;
        Debug("ShowInterstitialAd(" + useWaitScreen + ")");
        if (!CheckInterstitialSlot(interstitialRefId)) return;
        int slot = interstitialRefId;
        interstitials.WantedVisible[slot] = true;
        if (interstitials.IsVisible[slot]) return;
        if (!interstitials.IsReady[slot])
        {
            LoadInterstitialAd(true, useWaitScreen, slot, forcedInternalCall: true);
            return;
        }
        if (useWaitScreen && useInterstitialWaitScreen)
        {
            if (interstitialWaitScreen != null)
            {
                // One wait screen at a time: a second one would hide the banner twice and restore it once.
                if (waitScreenRoutine is not { IsFinished: false }) waitScreenRoutine = StartRoutine(ShowInterstitialAdAfterDelay(slot));
                return;
            }
            ReportError("The interstitial wait screen is enabled but no wait screen object was set, the interstitial will not be delayed!");
        }
        var ad = adMobInterstitial[slot];
        if (ad != null) Post(ad.Show);
    }

    /// <summary>The slot is no longer wanted on screen; a loaded advert stays loaded, one on screen stays.</summary>
    public void CancelInterstitialAd(int interstitialRefId)
    {
        if (!CheckInterstitialSlot(interstitialRefId)) return;
        interstitials.WantedVisible[interstitialRefId] = false;
        Debug("Got request to cancel interstitial..");
    }

    public void CancelInterstitialAd()
    {
        for (int slot = 0; slot < interstitials.Count; slot++) CancelInterstitialAd(slot);
    }

    public void DestroyInterstitialAd(int interstitialRefId)
    {
        if (!isAdMobInitialized || !CheckInterstitialSlot(interstitialRefId)) return;
        int slot = interstitialRefId;
        IInterstitialAd? ad;
        lock (interstitials.Gate)
        {
            interstitials.Clear(slot);
            // Out of the slot now, so a late callback of the destroyed advert finds nothing to change.
            ad = adMobInterstitial[slot];
            adMobInterstitial[slot] = null;
        }
        Debug("DestroyInterstitialAd()");
        if (ad == null) return;
        DetachInterstitial(slot, ad);
        Post(ad.Destroy);
    }

    public void DestroyInterstitialAd()
    {
        for (int slot = 0; slot < interstitials.Count; slot++) DestroyInterstitialAd(slot);
    }

    private bool CheckInterstitialSlot(int interstitialRefId)
    {
        if (interstitials.IsSlot(interstitialRefId)) return true;
        ReportError(interstitialRefId + " is an invalid interstitial ref id, increase the size of the interstitialId array to increase how many interstitials can be loaded at once.");
        return false;
    }

    /// <summary>
    /// A new SDK interstitial for the slot's current floor in place of the old one (destroyed, its
    /// handlers detached), with the slot's four handlers; the slot loading. False when that floor has no id.
    /// </summary>
    private bool SetupInterstitialAdCallbacks(int interstitialRefId)
    {
        if (!CheckInterstitialSlot(interstitialRefId)) return false;
        int slot = interstitialRefId;
        string adUnitId = interstitials.CurrentAdUnitId(slot);
        if (adUnitId.Length == 0) return false;
        var ad = Sdk.CreateInterstitialAd(adUnitId);
        var taken = new AdvertCallbacks();
        IInterstitialAd? old;
        lock (interstitials.Gate)
        {
            old = adMobInterstitial[slot];
            adMobInterstitial[slot] = ad;
            interstitials.IsLoading[slot] = true;
        }
        if (old != null)
        {
            DetachInterstitial(slot, old);
            old.Destroy();
        }
        interstitialOnAdClosedCallback[slot] = (sender, _) => InterstitialAdClosed(sender, slot, taken);
        interstitialOnAdLoadedCallback[slot] = (sender, _) => InterstitialAdLoaded(sender, slot, taken);
        interstitialOnAdOpeningCallback[slot] = (sender, _) => InterstitialAdVisible(sender, slot, taken);
        interstitialOnAdFailedToLoadCallback[slot] = (sender, args) => InterstitialAdFailedToLoad(sender, args, slot, taken);
        ad.OnAdClosed += interstitialOnAdClosedCallback[slot];
        ad.OnAdLoaded += interstitialOnAdLoadedCallback[slot];
        ad.OnAdOpening += interstitialOnAdOpeningCallback[slot];
        ad.OnAdFailedToLoad += interstitialOnAdFailedToLoadCallback[slot];
        return true;
    }

    private void DetachInterstitial(int slot, IInterstitialAd ad)
    {
        ad.OnAdClosed -= interstitialOnAdClosedCallback[slot];
        ad.OnAdLoaded -= interstitialOnAdLoadedCallback[slot];
        ad.OnAdOpening -= interstitialOnAdOpeningCallback[slot];
        ad.OnAdFailedToLoad -= interstitialOnAdFailedToLoadCallback[slot];
    }

    /// <summary>Banner off, wait screen up for the wait time, then the advert; the screen goes when it closes or 3 s after the show.</summary>
    private IEnumerator ShowInterstitialAdAfterDelay(int interstitialRefId)
    {
        if (!enableAdMob || !isAdMobInitialized) yield break;
        HideBannerAd(true);
        yield return null;
        interstitialWaitScreen?.SetActive(true);
        isIntLoadingScreenActive = true;
        yield return Runtime.Routines.Wait.RealSeconds(interstitialWaitTime);

        OnInterstitialAdClosed += HideInterstitialLoadingScreen;
        var ad = adMobInterstitial[interstitialRefId];
        Post(() => ad?.Show());
        float elapsed = 0;
        while (isIntLoadingScreenActive)
        {
            if (elapsed < WaitScreenCutOffSeconds)
            {
                yield return null;
                elapsed += Clock.UnscaledDeltaTime;
                continue;
            }
            CancelInterstitialAd(interstitialRefId);
            HideInterstitialLoadingScreen();
            yield break;
        }
    }

    /// <summary>Takes the wait screen down and lets the banner back.</summary>
    private void HideInterstitialLoadingScreen()
    {
        OnInterstitialAdClosed -= HideInterstitialLoadingScreen;
        interstitialWaitScreen?.SetActive(false);
        ShowBannerAd(false);
        isIntLoadingScreenActive = false;
    }

    // The handlers below run on the SDK's threads: flags at once, everything else through the queue.
    // A callback from an advert that is no longer the slot's current one changes nothing.

    /// <summary>Whether a callback counts (under the format's gate): the slot's current advert, its first callback of this kind.</summary>
    private bool IsCurrentInterstitial(object? sender, int slot, AdvertCallbacks taken, AdvertCallback callback) =>
        Alive && isAdMobInitialized && sender != null && ReferenceEquals(adMobInterstitial[slot], sender) && taken.First(callback);

    private void InterstitialAdLoaded(object? sender, int slot, AdvertCallbacks taken)
    {
        lock (interstitials.Gate)
        {
            if (!IsCurrentInterstitial(sender, slot, taken, AdvertCallback.Loaded)) return;
            Debug("Interstitial ad loaded");
            FullScreenAdLoaded(interstitials, slot, "first_int_load", () => OnInterstitialAdReady?.Invoke(), s => ShowInterstitialAd(true, s));
        }
    }

    private void InterstitialAdVisible(object? sender, int slot, AdvertCallbacks taken)
    {
        lock (interstitials.Gate)
        {
            // An opening after the close of the same advert (out of order) is stale.
            if (!interstitials.IsReady[slot] || !IsCurrentInterstitial(sender, slot, taken, AdvertCallback.Opened)) return;
            Debug("Interstitial ad visible");
            interstitials.IsVisible[slot] = true;
        }
        RaiseLater(() => OnInterstitialAdShown?.Invoke());
    }

    private void InterstitialAdClosed(object? sender, int slot, AdvertCallbacks taken)
    {
        lock (interstitials.Gate)
        {
            if (!(interstitials.IsReady[slot] || interstitials.IsVisible[slot]) || !IsCurrentInterstitial(sender, slot, taken, AdvertCallback.Closed)) return;
            Debug("Interstitial ad closed");
            interstitials.IsReady[slot] = false;
            interstitials.IsVisible[slot] = false;
        }
        RaiseLater(() => OnInterstitialAdClosed?.Invoke());
        Post(() => LoadInterstitialAd(false, true, slot));
    }

    private void InterstitialAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args, int slot, AdvertCallbacks taken)
    {
        lock (interstitials.Gate)
        {
            if (!IsCurrentInterstitial(sender, slot, taken, AdvertCallback.FailedToLoad)) return;
            interstitials.IsReady[slot] = false;
            interstitials.IsLoading[slot] = false;
        }
        var error = args.LoadAdError;
        DebugError("Failed to load interstitial ad! " + error.Message);
        DebugError("Error: " + error);
        DebugError("Mediation Response: " + error.ResponseInfo);
        RaiseLater(() => OnInterstitialAdFailedToLoad?.Invoke(args));
        PostFailure("interstitial_ad_load_failed", error.Code);
        Post(() => AttemptInterstitialAdRetry(slot));
    }

    private void AttemptInterstitialAdRetry(int interstitialRefId) =>
        AttemptRetry(interstitials, interstitialRefId, RetryInterstitialAdLoad);

    /// <summary>The retry walk's reload: the slot again, still shown when it loads if it is wanted.</summary>
    private void RetryInterstitialAdLoad(int interstitialRefId) =>
        LoadInterstitialAd(interstitials.WantedVisible[interstitialRefId], true, interstitialRefId);
}
