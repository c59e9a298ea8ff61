/*
 * Loads rewarded adverts ahead into numbered slots, shows them on request and reports their
 * progress through static events. A load has SetupRewardAdCallbacks put a new SDK advert in the
 * slot and attach its handlers, then queues the SDK load. The handlers run on the SDK's threads:
 * they change the flags in rewards under its Gate and queue the follow-up work, such as a retry or
 * the reload after a close. CreateRewardArrays must have run before the first load, because the
 * arrays here are indexed by the slot numbers of rewards.
 */
using System.Collections;
using Skarnvale.Game.Platform.Ads;

namespace Skarnvale.Game.Ads;

// Rewarded adverts: like interstitials, but a failed show is retried like a failed load and a closed
// advert is loaded again only after 5 s.
public sealed partial class AdMob_Manager
{
    private const float RewardReloadSeconds = 5f;

    /// <summary>
    /// The advert each slot owns now. Its identity decides whether a callback counts, so replacing
    /// or clearing an entry silences the advert that was there.
    /// </summary>
    private IRewardedAd?[] adMobRewardedAd = [];
    /// <summary>
    /// The handler arrays keep the exact delegates that were attached: removing a handler needs the
    /// same delegate, and a freshly written lambda would not match.
    /// </summary>
    private EventHandler<EventArgs>?[] rewardOnAdLoadedCallback = [];
    private EventHandler<EventArgs>?[] rewardOnAdOpeningCallback = [];
    private EventHandler<EventArgs>?[] rewardOnAdClosedCallback = [];
    private EventHandler<Reward>?[] rewardOnUserEarnedRewardCallback = [];
    private EventHandler<AdFailedToLoadEventArgs>?[] rewardOnAdFailedToLoadCallback = [];
    private EventHandler<AdErrorEventArgs>?[] rewardOnAdFailedToShowCallback = [];

    /// <summary>
    /// These events are static, so subscribers outlive a manager instance until ResetRewardEvents
    /// drops them.
    /// </summary>
    public static event Action? OnRewardAdReady;
    public static event Action? OnRewardAdShown;
    public static event Action? OnRewardAdClosed;
    public static event Action<Reward>? OnRewardAdRewarded;
    public static event Action<AdErrorEventArgs>? OnRewardAdFailedToShow;
    public static event Action<AdFailedToLoadEventArgs>? OnRewardAdFailedToLoad;

    public int totalRewardSlots => rewards.Count;
    public IReadOnlyList<int> totalRewardFloors => rewards.FloorsView;
    public IReadOnlyList<bool> rewardIsReady => rewards.ReadyView;
    public IReadOnlyList<bool> rewardIsLoading => rewards.LoadingView;
    public IReadOnlyList<bool> rewardIsVisible => rewards.VisibleView;
    public IReadOnlyList<bool> rewardWantedVisible => rewards.WantedView;
    public IReadOnlyList<int> rewardFloorGroupAttemptedRetries => rewards.RetriesView;
    public int rewardWantedFloorId => rewards.WantedFloorId;

    /// <summary>
    /// Sizes the arrays from rewards.Count, so the slots must be set up first. Until this runs the
    /// arrays have length zero and indexing slot 0 would throw.
    /// </summary>
    private void CreateRewardArrays()
    {
        int n = rewards.Count;
        adMobRewardedAd = new IRewardedAd?[n];
        rewardOnAdLoadedCallback = new EventHandler<EventArgs>?[n];
        rewardOnAdOpeningCallback = new EventHandler<EventArgs>?[n];
        rewardOnAdClosedCallback = new EventHandler<EventArgs>?[n];
        rewardOnUserEarnedRewardCallback = new EventHandler<Reward>?[n];
        rewardOnAdFailedToLoadCallback = new EventHandler<AdFailedToLoadEventArgs>?[n];
        rewardOnAdFailedToShowCallback = new EventHandler<AdErrorEventArgs>?[n];
    }

    private static void ResetRewardEvents()
    {
        OnRewardAdReady = null;
        OnRewardAdShown = null;
        OnRewardAdClosed = null;
        OnRewardAdRewarded = null;
        OnRewardAdFailedToShow = null;
        OnRewardAdFailedToLoad = null;
    }

    /// <summary>With <paramref name="displayImmediately"/>: load slot 0 and show it when ready; without: load every slot.</summary>
    public void LoadRewardAd(bool displayImmediately = false)
    {
        if (displayImmediately)
        {
            LoadRewardAd(true, 0);
            return;
        }
        // A slot that is already loading or loaded is left as it is, so repeating the preload does
        // not discard an advert.
        for (int slot = 0; slot < rewards.Count; slot++) LoadRewardAd(false, slot);
    }

    public void LoadRewardAd(bool displayImmediately, int rewardRefId)
    {
        // Having no slots at all is a quiet return; without the count test, the default slot 0
        // would be reported as an invalid id.
        if (!enableAdMob || !isAdMobInitialized || rewards.Count == 0) return;
        Debug("LoadRewardAd(" + displayImmediately + ")");
        if (!CheckRewardedSlot(rewards, rewardRefId)) return;
        int slot = rewardRefId;
        // A busy slot gets no second advert. If slot 0 is still loading and a show is asked for,
        // ShowRewardAd(0) goes to the forced load, which comes back here with false, returns, and
        // then marks the slot wanted. Passing false is what keeps the two methods from calling
        // each other endlessly.
        if (rewards.IsBusy(slot))
        {
            Debug("Reward ad already pending/ready!");
            if (!displayImmediately) return;
            Debug("Reward ad load wanted force show, so showing reward ad now!");
            ShowRewardAd(slot);
            return;
        }
        Debug("Reward ad loading!");
        // Set before the setup, because RetryRewardAdLoad reads this flag when an empty floor is
        // skipped and would otherwise lose the request to show.
        rewards.WantedVisible[slot] = displayImmediately;
        if (!SetupRewardAdCallbacks(slot))
        {
            SkipEmptyFloor(rewards, slot, RetryRewardAdLoad);
            return;
        }
        // The queued action holds this advert itself, so it does not pick up another one that
        // takes over the slot before the queue runs.
        var ad = adMobRewardedAd[slot];
        Post(() => ad?.LoadAd(GenerateAdRequest()));
    }

    /// <summary>Loads every slot, not showing (start-up completion).</summary>
    public void PreloadRewardAd() => LoadRewardAd(false);

    /// <summary>The private forced load: ignored when the slot's current floor has no id; with the flag, wanted as asked.</summary>
    private void LoadRewardAd(bool displayImmediately, int rewardRefId, bool forcedInternalCall)
    {
        if (!enableAdMob || !isAdMobInitialized || !rewards.IsSlot(rewardRefId) || rewards.CurrentAdUnitId(rewardRefId).Length == 0) return;
        if (!forcedInternalCall)
        {
            LoadRewardAd(displayImmediately, rewardRefId);
            return;
        }
        // The order matters: the load writes false into WantedVisible on an idle slot, so the
        // requested value has to be written afterwards. On a busy slot the load does nothing and
        // the flag is still updated.
        LoadRewardAd(false, rewardRefId);
        rewards.WantedVisible[rewardRefId] = displayImmediately;
    }

    /// <summary>Shows the slot now if ready, else loads it and shows it when it has loaded.</summary>
    public void ShowRewardAd(int rewardRefId = 0)
    {
        if (!enableAdMob || !isAdMobInitialized || rewards.Count == 0) return;
        Debug("ShowRewardAd()");
        if (!CheckRewardedSlot(rewards, rewardRefId)) return;
        int slot = rewardRefId;
        rewards.WantedVisible[slot] = true;
        // An advert already on screen is not shown a second time.
        if (rewards.IsVisible[slot]) return;
        if (!rewards.IsReady[slot])
        {
            LoadRewardAd(true, slot, forcedInternalCall: true);
            return;
        }
        if (adMobRewardedAd[slot] is { } ad) Post(ad.Show);
    }

    public void DestroyRewardAd(int rewardRefId)
    {
        if (!CheckRewardedSlot(rewards, rewardRefId)) return;
        IRewardedAd? ad;
        // Flags and advert change under one lock, so a callback sees the slot either before or
        // after the removal, not halfway.
        lock (rewards.Gate)
        {
            rewards.Clear(rewardRefId);
            // Out of the slot now, so a late callback of the destroyed advert finds nothing to change.
            ad = adMobRewardedAd[rewardRefId];
            adMobRewardedAd[rewardRefId] = null;
        }
        Debug("DestroyRewardAd()");
        if (ad == null) return;
        DetachReward(rewardRefId, ad);
        // Called directly, not queued through Post, so it runs on the caller's thread.
        ad.Destroy();
    }

    public void DestroyRewardAd()
    {
        for (int slot = 0; slot < rewards.Count; slot++) DestroyRewardAd(slot);
    }

    /// <summary>The slot-number check both rewarded formats share.</summary>
    private bool CheckRewardedSlot(AdSlots format, int refId)
    {
        if (format.IsSlot(refId)) return true;
        ReportError(refId + " is an invalid " + format.Words + " ref id, increase the size of the floor data array to increase how many " + format.Words + " ads can be loaded at once.");
        return false;
    }

    /// <summary>
    /// A new SDK rewarded advert for the slot's current floor in place of the previous one, which is
    /// destroyed with its handlers detached; the slot loading. False when the floor has no id.
    /// </summary>
    private bool SetupRewardAdCallbacks(int rewardRefId)
    {
        int slot = rewardRefId;
        string adUnitId = rewards.CurrentAdUnitId(slot);
        // Leaves before anything is touched: with an empty floor the previous advert and the flags
        // stay as they were.
        if (adUnitId.Length == 0) return false;
        var ad = Sdk.CreateRewardedAd(adUnitId);
        // One record per advert, shared by its handlers, so each kind of callback is accepted once
        // for this advert and a new advert starts afresh.
        var taken = new AdvertCallbacks();
        IRewardedAd? old;
        lock (rewards.Gate)
        {
            old = adMobRewardedAd[slot];
            adMobRewardedAd[slot] = ad;
            rewards.IsLoading[slot] = true;
        }
        // Must come before the assignments below: DetachReward reads the handler arrays, which
        // still hold the old advert's delegates at this point.
        if (old != null)
        {
            DetachReward(slot, old);
            old.Destroy();
        }
        rewardOnAdClosedCallback[slot] = (sender, _) => RewardAdClosed(sender, slot, taken);
        rewardOnAdLoadedCallback[slot] = (sender, _) => RewardAdLoaded(sender, slot, taken);
        rewardOnAdOpeningCallback[slot] = (sender, _) => RewardAdVisible(sender, slot, taken);
        rewardOnUserEarnedRewardCallback[slot] = (sender, reward) => RewardAdRewarded(sender, reward, slot, taken);
        rewardOnAdFailedToLoadCallback[slot] = (sender, args) => RewardAdFailedToLoad(sender, args, slot, taken);
        rewardOnAdFailedToShowCallback[slot] = (sender, args) => RewardAdFailedToShow(sender, args, slot, taken);
        ad.OnAdClosed += rewardOnAdClosedCallback[slot];
        ad.OnAdLoaded += rewardOnAdLoadedCallback[slot];
        ad.OnAdOpening += rewardOnAdOpeningCallback[slot];
        ad.OnUserEarnedReward += rewardOnUserEarnedRewardCallback[slot];
        ad.OnAdFailedToLoad += rewardOnAdFailedToLoadCallback[slot];
        ad.OnAdFailedToShow += rewardOnAdFailedToShowCallback[slot];
        return true;
    }

    /// <summary>
    /// Removes whatever delegates the arrays hold for the slot, so it works for the advert they
    /// were last attached to.
    /// </summary>
    private void DetachReward(int slot, IRewardedAd ad)
    {
        ad.OnAdClosed -= rewardOnAdClosedCallback[slot];
        ad.OnAdLoaded -= rewardOnAdLoadedCallback[slot];
        ad.OnAdOpening -= rewardOnAdOpeningCallback[slot];
        ad.OnUserEarnedReward -= rewardOnUserEarnedRewardCallback[slot];
        ad.OnAdFailedToLoad -= rewardOnAdFailedToLoadCallback[slot];
        ad.OnAdFailedToShow -= rewardOnAdFailedToShowCallback[slot];
    }

    /// <summary>
    /// Whether a callback counts (call under the format's gate): its advert is still the slot's, the
    /// manager is running, and it is the advert's first callback of this kind.
    /// </summary>
    private bool IsCurrentReward(object? sender, int slot, AdvertCallbacks taken, AdvertCallback callback) =>
        Alive && isAdMobInitialized && sender != null && ReferenceEquals(adMobRewardedAd[slot], sender) && taken.First(callback);

    private void RewardAdLoaded(object? sender, int slot, AdvertCallbacks taken)
    {
        lock (rewards.Gate)
        {
            if (!IsCurrentReward(sender, slot, taken, AdvertCallback.Loaded)) return;
            Debug("Reward ad loaded");
            FullScreenAdLoaded(rewards, slot, "first_rw_load", () => OnRewardAdReady?.Invoke(), ShowRewardAd);
        }
    }

    private void RewardAdVisible(object? sender, int slot, AdvertCallbacks taken)
    {
        lock (rewards.Gate)
        {
            // Readiness is tested first, so an opening that arrives while the slot is not ready
            // does not use up the advert's one accepted Opened callback.
            if (!rewards.IsReady[slot] || !IsCurrentReward(sender, slot, taken, AdvertCallback.Opened)) return;
            Debug("Reward ad visible");
            rewards.IsVisible[slot] = true;
            // A successful opening ends the run of failed shows: after two failures the count goes
            // from 2 back to 0.
            rewards.ShowFailures[slot] = 0;
        }
        RaiseLater(() => OnRewardAdShown?.Invoke());
    }

    private void RewardAdRewarded(object? sender, Reward reward, int slot, AdvertCallbacks taken)
    {
        // No ready or visible test here: closing clears those flags but leaves the advert in its
        // slot, so a reward reported after the close still counts until the reload replaces the
        // advert.
        lock (rewards.Gate)
            if (!IsCurrentReward(sender, slot, taken, AdvertCallback.Rewarded)) return;
        Debug("Reward ad rewarded");
        RaiseLater(() => OnRewardAdRewarded?.Invoke(reward));
    }

    private void RewardAdClosed(object? sender, int slot, AdvertCallbacks taken)
    {
        lock (rewards.Gate)
        {
            // Ready or visible is enough, so a close still counts when its opening was not
            // recorded.
            if (!(rewards.IsReady[slot] || rewards.IsVisible[slot]) || !IsCurrentReward(sender, slot, taken, AdvertCallback.Closed)) return;
            Debug("Reward ad closed");
            rewards.IsReady[slot] = false;
            rewards.IsVisible[slot] = false;
            rewards.IsLoading[slot] = false;
        }
        RaiseLater(() => OnRewardAdClosed?.Invoke());
        // The routine is started from the queue, since this handler runs on an SDK thread.
        Post(() => StartRoutine(DelayedRewardAdReload(slot)));
    }

    private IEnumerator DelayedRewardAdReload(int rewardRefId)
    {
        yield return Runtime.Routines.Wait.RealSeconds(RewardReloadSeconds);
        // Loads without showing. If another load has begun during the wait, the slot is busy and
        // keeps that advert.
        LoadRewardAd(false, rewardRefId, forcedInternalCall: true);
    }

    private void RewardAdFailedToShow(object? sender, AdErrorEventArgs args, int slot, AdvertCallbacks taken)
    {
        lock (rewards.Gate)
        {
            if (!IsCurrentReward(sender, slot, taken, AdvertCallback.FailedToShow)) return;
            // The advert is spent. Ready and loading are both cleared so the retry does not find
            // the slot busy; WantedVisible is left alone, so a show that was asked for is still
            // honoured once the replacement loads.
            rewards.IsReady[slot] = false;
            rewards.IsLoading[slot] = false;
            // Not on screen either: visible without being ready would be a slot nobody can show or close.
            rewards.IsVisible[slot] = false;
            rewards.ShowFailures[slot]++;
        }
        DebugError("Failed to show reward ad! " + args.AdError.Message);
        DebugError("Error: " + args.AdError);
        RaiseLater(() => OnRewardAdFailedToShow?.Invoke(args));
        PostFailure("reward_ad_show_failed", args.AdError.Code);
        Post(() => AttemptRewardAdRetry(slot));
    }

    private void RewardAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args, int slot, AdvertCallbacks taken)
    {
        lock (rewards.Gate)
        {
            if (!IsCurrentReward(sender, slot, taken, AdvertCallback.FailedToLoad)) return;
            rewards.IsReady[slot] = false;
            // Cleared before the retry is queued, or the reload would be turned away as already
            // pending.
            rewards.IsLoading[slot] = false;
        }
        var error = args.LoadAdError;
        DebugError("Failed to load reward ad! " + error.Message);
        DebugError("Error: " + error);
        if (error.ResponseInfo is { } response) DebugError("Mediation Response: " + response);
        RaiseLater(() => OnRewardAdFailedToLoad?.Invoke(args));
        PostFailure("reward_ad_load_failed", error.Code);
        Post(() => AttemptRewardAdRetry(slot));
    }

    /// <summary>
    /// AttemptRetry holds the retry rules shared with interstitials; this supplies the rewarded
    /// slots and the reload to run.
    /// </summary>
    private void AttemptRewardAdRetry(int rewardRefId) => AttemptRetry(rewards, rewardRefId, RetryRewardAdLoad);

    /// <summary>
    /// Reads the flag when the reload runs, not when the failure happened, so a show requested in
    /// between is respected.
    /// </summary>
    private void RetryRewardAdLoad(int rewardRefId) => LoadRewardAd(rewards.WantedVisible[rewardRefId], rewardRefId);
}
