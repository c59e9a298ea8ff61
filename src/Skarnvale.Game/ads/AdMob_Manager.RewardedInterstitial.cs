/*
 * Takes each rewarded interstitial slot through load, show, reward, close and reload. A load call
 * marks the slot as loading and posts the SDK request; the answer comes back through
 * RewardedInterstitialAdCallback to the main thread, where the advert is stored, wired to its
 * handlers and shown if still wanted. Closing starts a delayed reload, while a failed load or show
 * goes to the shared retry walk over the floors. The flags in rewardedInts and the per-slot arrays
 * here share one slot index, and callbacks change the flags under rewardedInts.Gate. The arrays
 * must be sized after rewardedInts is built and before a slot is used.
 */
using System.Collections;
using Skarnvale.Game.Platform.Ads;

namespace Skarnvale.Game.Ads;

// Rewarded interstitials: the SDK hands over a loaded advert (or the error) and pays through the show's callback.
public sealed partial class AdMob_Manager
{
    private IRewardedInterstitialAd?[] adMobRewardedInterstitialAd = [];
    /// <summary>
    /// The three handler arrays keep the exact delegates attached to the slot's advert, because
    /// unsubscribing a lambda needs the same instance that was added.
    /// </summary>
    private EventHandler<EventArgs>?[] rewardedIntOnPresentFullscreenContent = [];
    private EventHandler<EventArgs>?[] rewardedIntOnDismissFullscreenContent = [];
    private EventHandler<AdErrorEventArgs>?[] rewardedIntOnAdFailedToPresentFullscreenContent = [];
    /// <summary>
    /// One record per stored advert of which callback kinds have been taken; the handlers and the
    /// show's reward callback capture it, so a repeated callback is dropped.
    /// </summary>
    private AdvertCallbacks?[] rewardedIntCallbacksTaken = [];

    /// <summary>
    /// These events are static, so subscribers stay attached when a manager is destroyed, until
    /// they unsubscribe or ResetStatics runs. They are raised through the main-thread queue, not
    /// inside the SDK callback.
    /// </summary>
    public static event Action? OnRewardedInterstitialAdReady;
    public static event Action? OnRewardedInterstitialAdShown;
    public static event Action? OnRewardedInterstitialAdClosed;
    public static event Action<Reward>? OnRewardedInterstitialAdRewarded;
    public static event Action<AdErrorEventArgs>? OnRewardedInterstitialAdFailedToShow;
    public static event Action<AdFailedToLoadEventArgs>? OnRewardedInterstitialAdFailedToLoad;

    public int totalRewardedIntSlots => rewardedInts.Count;
    public IReadOnlyList<int> totalRewardedIntFloors => rewardedInts.FloorsView;
    public IReadOnlyList<bool> rewardedIntIsReady => rewardedInts.ReadyView;
    public IReadOnlyList<bool> rewardedIntIsLoading => rewardedInts.LoadingView;
    public IReadOnlyList<bool> rewardedIntIsVisible => rewardedInts.VisibleView;
    public IReadOnlyList<bool> rewardedIntWantedVisible => rewardedInts.WantedView;
    public IReadOnlyList<int> rewardedIntFloorGroupAttemptedRetries => rewardedInts.RetriesView;
    public int rewardedIntWantedFloorId => rewardedInts.WantedFloorId;

    /// <summary>
    /// OnCreate calls this after replacing rewardedInts; run earlier, it would size the arrays from
    /// the empty initial slots and indexing slot 0 would throw.
    /// </summary>
    private void CreateRewardedInterstitialArrays()
    {
        int n = rewardedInts.Count;
        adMobRewardedInterstitialAd = new IRewardedInterstitialAd?[n];
        rewardedIntOnPresentFullscreenContent = new EventHandler<EventArgs>?[n];
        rewardedIntOnDismissFullscreenContent = new EventHandler<EventArgs>?[n];
        rewardedIntOnAdFailedToPresentFullscreenContent = new EventHandler<AdErrorEventArgs>?[n];
        rewardedIntCallbacksTaken = new AdvertCallbacks?[n];
    }

    private static void ResetRewardedInterstitialEvents()
    {
        OnRewardedInterstitialAdReady = null;
        OnRewardedInterstitialAdShown = null;
        OnRewardedInterstitialAdClosed = null;
        OnRewardedInterstitialAdRewarded = null;
        OnRewardedInterstitialAdFailedToShow = null;
        OnRewardedInterstitialAdFailedToLoad = null;
    }

    /// <summary>Loads one slot; shows it when ready if <paramref name="displayImmediately"/>.</summary>
    public void LoadRewardedInterstitialAd(bool displayImmediately = false, int rewardIntRefId = 0)
    {
        // A call before start-up has finished is dropped, not queued, and its wish to display is
        // not remembered; start-up itself preloads the slots.
        if (!enableAdMob || !isAdMobInitialized || rewardedInts.Count == 0) return;
        Debug("LoadRewardedInterstitialAd(" + displayImmediately + ")");
        if (!CheckRewardedSlot(rewardedInts, rewardIntRefId)) return;
        int slot = rewardIntRefId;
        if (rewardedInts.IsBusy(slot))
        {
            Debug("Rewarded Interstitial ad already pending/ready!");
            // A busy slot needs no second request. With displayImmediately the call becomes a
            // show, which either shows the ready advert or marks the pending one as wanted.
            if (!displayImmediately) return;
            Debug("Rewarded interstitial ad wanted force show, so showing rewarded interstitial ad now!");
            ShowRewardedInterstitialAd(slot);
            return;
        }
        // Overwrites any earlier wish, so loading with false also cancels a show asked for before
        // this load.
        rewardedInts.WantedVisible[slot] = displayImmediately;
        if (rewardedInts.CurrentAdUnitId(slot).Length == 0)
        {
            // IsLoading is still false here, so the walk's next load of this slot is not mistaken
            // for one already pending.
            SkipEmptyFloor(rewardedInts, slot, RetryRewardedInterstitialAdLoad);
            return;
        }
        Debug("Rewarded Interstitial ad loading!");
        // Set before the request is posted, since the answer handler destroys an advert that
        // arrives while this flag is false.
        rewardedInts.IsLoading[slot] = true;
        Post(() =>
        {
            // The floor is read when the load is issued.
            string adUnitId = rewardedInts.CurrentAdUnitId(slot);
            if (adUnitId.Length == 0)
            {
                // The floor may have moved to an empty id between the check above and this drain;
                // the flag is cleared first so that the retry can load again.
                rewardedInts.IsLoading[slot] = false;
                SkipEmptyFloor(rewardedInts, slot, RetryRewardedInterstitialAdLoad);
                return;
            }
            Sdk.LoadRewardedInterstitialAd(adUnitId, GenerateAdRequest(), (ad, error) => RewardedInterstitialAdCallback(ad, error, slot));
        });
    }

    /// <summary>Loads every slot, not showing (start-up completion).</summary>
    public void PreloadRewardedInterstitialAd()
    {
        for (int slot = 0; slot < rewardedInts.Count; slot++) LoadRewardedInterstitialAd(false, slot);
    }

    /// <summary>
    /// With forcedInternalCall, starts a load if none is pending and then records the wish itself.
    /// An empty current floor returns at once, without starting the retry walk.
    /// </summary>
    private void LoadRewardedInterstitialAd(bool displayImmediately, int rewardIntRefId, bool forcedInternalCall)
    {
        if (!enableAdMob || !isAdMobInitialized || !rewardedInts.IsSlot(rewardIntRefId) || rewardedInts.CurrentAdUnitId(rewardIntRefId).Length == 0) return;
        if (!forcedInternalCall)
        {
            LoadRewardedInterstitialAd(displayImmediately, rewardIntRefId);
            return;
        }
        // Passing false stops Load and Show from calling each other without end. For a pending
        // slot, Load(true) calls Show, Show finds it not ready and comes here, and Load(false)
        // returns at its busy check.
        LoadRewardedInterstitialAd(false, rewardIntRefId);
        // Must follow the load, which has just written false to this flag for an idle slot. The
        // request is only posted, so the flag is in place before the answer is handled.
        rewardedInts.WantedVisible[rewardIntRefId] = displayImmediately;
    }

    public void ShowRewardedInterstitialAd(int rewardIntRefId = 0)
    {
        if (!enableAdMob || !isAdMobInitialized || rewardedInts.Count == 0) return;
        Debug("ShowRewardedInterstitialAd()");
        if (!CheckRewardedSlot(rewardedInts, rewardIntRefId)) return;
        int slot = rewardIntRefId;
        // Recorded before the readiness checks, so an advert that is still loading is shown when
        // it arrives.
        rewardedInts.WantedVisible[slot] = true;
        if (rewardedInts.IsVisible[slot]) return;
        if (!rewardedInts.IsReady[slot])
        {
            LoadRewardedInterstitialAd(true, slot, forcedInternalCall: true);
            return;
        }
        // The advert and its callback record are captured together, so a reward is checked against
        // the advert that was shown even if the slot has since received another.
        if (adMobRewardedInterstitialAd[slot] is { } ad && rewardedIntCallbacksTaken[slot] is { } taken)
            Post(() => ad.Show(reward => RewardedInterstitialAdRewarded(ad, reward, slot, taken)));
    }

    public void DestroyRewardedInterstitialAd(int rewardIntRefId = 0)
    {
        if (!CheckRewardedSlot(rewardedInts, rewardIntRefId)) return;
        IRewardedInterstitialAd? ad;
        // The flags and the reference change together under the gate, so a late callback from this
        // advert no longer matches the slot and is ignored.
        lock (rewardedInts.Gate)
        {
            rewardedInts.Clear(rewardIntRefId);
            ad = adMobRewardedInterstitialAd[rewardIntRefId];
            adMobRewardedInterstitialAd[rewardIntRefId] = null;
        }
        Debug("DestroyRewardedInterstitialAd()");
        if (ad == null) return;
        DetachRewardedInterstitial(rewardIntRefId, ad);
        Post(ad.Destroy);
    }

    /// <summary>
    /// A call without arguments binds to this overload, not to the one that defaults to slot 0,
    /// because C# prefers the candidate that needs no default values.
    /// </summary>
    public void DestroyRewardedInterstitialAd()
    {
        for (int slot = 0; slot < rewardedInts.Count; slot++) DestroyRewardedInterstitialAd(slot);
    }

    /// <summary>
    /// The load's answer (any thread): the format's first load is noted at once, as the other formats note
    /// theirs; the rest is handled on the main thread, where the slot's advert and its handlers change.
    /// </summary>
    private void RewardedInterstitialAdCallback(IRewardedInterstitialAd? ad, AdFailedToLoadEventArgs? errorArgs, int rewardedIntRefId)
    {
        // Noting it here times the arrival, not the later queue drain. FullScreenAdLoaded notes it
        // again, but finds HasLoadedAny set and posts nothing.
        if (isAdMobInitialized && errorArgs == null && ad != null) NoteFirstLoad(rewardedInts, "first_rwint_load");
        Post(() => RewardedInterstitialAdAnswered(ad, errorArgs, rewardedIntRefId));
    }

    /// <summary>The error, or the advert put in the slot with its three handlers in place of the slot's earlier one. Main thread.</summary>
    private void RewardedInterstitialAdAnswered(IRewardedInterstitialAd? ad, AdFailedToLoadEventArgs? errorArgs, int slot)
    {
        // The duplicate test below has to precede the IsLoading test: with loading over, a
        // repeated answer would otherwise destroy the advert the slot is holding.
        if (!isAdMobInitialized) return;
        // The same answer delivered twice: the advert is already the slot's.
        if (ad != null && ReferenceEquals(adMobRewardedInterstitialAd[slot], ad)) return;
        // The slot was destroyed while it loaded: the answer is no longer wanted.
        if (!rewardedInts.IsLoading[slot])
        {
            ad?.Destroy();
            return;
        }
        // An answer with neither advert nor error also counts as a failed load.
        if (errorArgs != null || ad == null)
        {
            RewardedInterstitialAdFailedToLoad(errorArgs, slot);
            return;
        }
        var taken = new AdvertCallbacks();
        IRewardedInterstitialAd? old;
        lock (rewardedInts.Gate)
        {
            old = adMobRewardedInterstitialAd[slot];
            adMobRewardedInterstitialAd[slot] = ad;
            rewardedIntCallbacksTaken[slot] = taken;
        }
        if (old != null)
        {
            // Must run before the handler arrays are overwritten below: they still hold the old
            // advert's delegates, and with the new ones the removal would do nothing.
            DetachRewardedInterstitial(slot, old);
            old.Destroy();
        }
        rewardedIntOnPresentFullscreenContent[slot] = (sender, _) => RewardedInterstitialAdVisible(sender, slot, taken);
        rewardedIntOnDismissFullscreenContent[slot] = (sender, _) => RewardedInterstitialAdClosed(sender, slot, taken);
        rewardedIntOnAdFailedToPresentFullscreenContent[slot] = (sender, args) => RewardedInterstitialAdFailedToShow(sender, args, slot, taken);
        ad.OnAdDidPresentFullScreenContent += rewardedIntOnPresentFullscreenContent[slot];
        ad.OnAdDidDismissFullScreenContent += rewardedIntOnDismissFullscreenContent[slot];
        ad.OnAdFailedToPresentFullScreenContent += rewardedIntOnAdFailedToPresentFullscreenContent[slot];
        // Comes last, so the handlers are attached before a wanted show can be posted.
        lock (rewardedInts.Gate) RewardedInterstitialAdLoaded(slot);
    }

    private void DetachRewardedInterstitial(int slot, IRewardedInterstitialAd ad)
    {
        ad.OnAdDidPresentFullScreenContent -= rewardedIntOnPresentFullscreenContent[slot];
        ad.OnAdDidDismissFullScreenContent -= rewardedIntOnDismissFullscreenContent[slot];
        ad.OnAdFailedToPresentFullScreenContent -= rewardedIntOnAdFailedToPresentFullscreenContent[slot];
    }

    /// <summary>Whether a callback counts (under the format's gate): the slot's current advert, its first callback of this kind.</summary>
    private bool IsCurrentRewardedInt(object? sender, int slot, AdvertCallbacks taken, AdvertCallback callback) =>
        Alive && isAdMobInitialized && sender != null && ReferenceEquals(adMobRewardedInterstitialAd[slot], sender) && taken.First(callback);

    private void RewardedInterstitialAdLoaded(int slot)
    {
        Debug("Rewarded Interstitial ad loaded");
        FullScreenAdLoaded(rewardedInts, slot, "first_rwint_load", () => OnRewardedInterstitialAdReady?.Invoke(), ShowRewardedInterstitialAd);
    }

    private void RewardedInterstitialAdVisible(object? sender, int slot, AdvertCallbacks taken)
    {
        lock (rewardedInts.Gate)
        {
            // The flag test stands before the callback check, so a callback rejected for its flags
            // does not use up the advert's first Opened.
            if (!rewardedInts.IsReady[slot] || !IsCurrentRewardedInt(sender, slot, taken, AdvertCallback.Opened)) return;
            Debug("Rewarded Interstitial ad visible");
            rewardedInts.IsVisible[slot] = true;
            // A successful opening ends the run of failures that AttemptRetry counts.
            rewardedInts.ShowFailures[slot] = 0;
        }
        RaiseLater(() => OnRewardedInterstitialAdShown?.Invoke());
    }

    private void RewardedInterstitialAdRewarded(object? sender, Reward reward, int slot, AdvertCallbacks taken)
    {
        // No ready or visible flag is tested: closing leaves the advert in its slot, so a reward
        // that follows the close still counts until a new advert replaces it or the slot is
        // destroyed.
        lock (rewardedInts.Gate)
            if (!IsCurrentRewardedInt(sender, slot, taken, AdvertCallback.Rewarded)) return;
        Debug("Rewarded Interstitial ad rewarded");
        RaiseLater(() => OnRewardedInterstitialAdRewarded?.Invoke(reward));
    }

    private void RewardedInterstitialAdClosed(object? sender, int slot, AdvertCallbacks taken)
    {
        lock (rewardedInts.Gate)
        {
            // Either flag is enough, so a close is accepted even if no opening was reported. After
            // a failed show both are false and a close is ignored.
            if (!(rewardedInts.IsReady[slot] || rewardedInts.IsVisible[slot]) || !IsCurrentRewardedInt(sender, slot, taken, AdvertCallback.Closed)) return;
            Debug("Rewarded Interstitial ad closed");
            rewardedInts.IsReady[slot] = false;
            rewardedInts.IsVisible[slot] = false;
            rewardedInts.IsLoading[slot] = false;
        }
        RaiseLater(() => OnRewardedInterstitialAdClosed?.Invoke());
        // Posted because the callback may be on a worker thread.
        Post(() => StartRoutine(DelayedRewardedInterstitialAdReload(slot)));
    }

    private IEnumerator DelayedRewardedInterstitialAdReload(int rewardedIntRefId)
    {
        yield return Runtime.Routines.Wait.RealSeconds(RewardReloadSeconds);
        // Passing false leaves WantedVisible false, so the new advert is not shown on arrival.
        LoadRewardedInterstitialAd(false, rewardedIntRefId, forcedInternalCall: true);
    }

    private void RewardedInterstitialAdFailedToShow(object? sender, AdErrorEventArgs args, int slot, AdvertCallbacks taken)
    {
        lock (rewardedInts.Gate)
        {
            if (!IsCurrentRewardedInt(sender, slot, taken, AdvertCallback.FailedToShow)) return;
            rewardedInts.IsReady[slot] = false;
            rewardedInts.IsLoading[slot] = false;
            rewardedInts.IsVisible[slot] = false;
            // Drives the retry delay and limit. With the default 10 seconds and 5 retries, and no
            // finished passes, the first failure in a row waits 0 seconds, the third 20, and the
            // sixth stops the automatic retries.
            rewardedInts.ShowFailures[slot]++;
        }
        DebugError("Failed to show rewarded interstitial ad! (Ref: " + slot + ", Floor: " + rewardedInts.WantedFloorId + ") " + args.AdError.Message);
        DebugError("Error: " + args.AdError);
        RaiseLater(() => OnRewardedInterstitialAdFailedToShow?.Invoke(args));
        PostFailure("reward_ad_show_failed", args.AdError.Code);
        Post(() => AttemptRewardedInterstitialAdRetry(slot));
    }

    private void RewardedInterstitialAdFailedToLoad(AdFailedToLoadEventArgs? args, int slot)
    {
        var error = args?.LoadAdError;
        if (error != null)
        {
            DebugError("Failed to load reward ad! " + error.Message);
            DebugError("Error: " + error);
            DebugError("Mediation Response: " + error.ResponseInfo);
        }
        rewardedInts.IsReady[slot] = false;
        rewardedInts.IsLoading[slot] = false;
        // Without error details there is nothing to hand to subscribers, so the event is skipped;
        // the analytics failure is still posted, with InternalError as its code.
        if (args != null) RaiseLater(() => OnRewardedInterstitialAdFailedToLoad?.Invoke(args));
        PostFailure("reward_ad_load_failed", error?.Code ?? AdErrorCodes.InternalError);
        Post(() => AttemptRewardedInterstitialAdRetry(slot));
    }

    private void AttemptRewardedInterstitialAdRetry(int rewardIntRefId) => AttemptRetry(rewardedInts, rewardIntRefId, RetryRewardedInterstitialAdLoad);

    /// <summary>
    /// The wish is read when the reload runs, after any wait, so a show requested meanwhile is kept
    /// and a failed show is tried again with the next advert.
    /// </summary>
    private void RetryRewardedInterstitialAdLoad(int rewardIntRefId) => LoadRewardedInterstitialAd(rewardedInts.WantedVisible[rewardIntRefId], rewardIntRefId);
}
