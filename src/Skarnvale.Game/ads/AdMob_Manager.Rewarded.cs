using System.Collections;
using Skarnvale.Game.Platform.Ads;

namespace Skarnvale.Game.Ads;

// Rewarded adverts: like interstitials, but a failed show is retried like a failed load and a closed
// advert is loaded again only after 5 s.
public sealed partial class AdMob_Manager
{
    private const float RewardReloadSeconds = 5f;

    private IRewardedAd?[] adMobRewardedAd = [];
    private EventHandler<EventArgs>?[] rewardOnAdLoadedCallback = [];
    private EventHandler<EventArgs>?[] rewardOnAdOpeningCallback = [];
    private EventHandler<EventArgs>?[] rewardOnAdClosedCallback = [];
    private EventHandler<Reward>?[] rewardOnUserEarnedRewardCallback = [];
    private EventHandler<AdFailedToLoadEventArgs>?[] rewardOnAdFailedToLoadCallback = [];
    private EventHandler<AdErrorEventArgs>?[] rewardOnAdFailedToShowCallback = [];

    public static event Action? OnRewardAdReady;
    public static event Action? OnRewardAdShown;
    public static event Action? OnRewardAdClosed;
    public static event Action<Reward>? OnRewardAdRewarded;
    public static event Action<AdErrorEventArgs>? OnRewardAdFailedToShow;
    public static event Action<AdFailedToLoadEventArgs>? OnRewardAdFailedToLoad;

    public int totalRewardSlots => rewards.Count;
    public int[] totalRewardFloors => rewards.TotalFloors;
    public bool[] rewardIsReady => rewards.IsReady;
    public bool[] rewardIsLoading => rewards.IsLoading;
    public bool[] rewardIsVisible => rewards.IsVisible;
    public bool[] rewardWantedVisible => rewards.WantedVisible;
    public int[] rewardFloorGroupAttemptedRetries => rewards.FloorGroupAttemptedRetries;
    public int rewardWantedFloorId => rewards.WantedFloorId;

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
        for (int slot = 0; slot < rewards.Count; slot++) LoadRewardAd(false, slot);
    }

    public void LoadRewardAd(bool displayImmediately, int rewardRefId)
    {
        if (!enableAdMob || !isAdMobInitialized || rewards.Count == 0) return;
        Debug("LoadRewardAd(" + displayImmediately + ")");
        if (!CheckRewardedSlot(rewards, rewardRefId)) return;
        int slot = rewardRefId;
        if (rewards.IsBusy(slot))
        {
            Debug("Reward ad already pending/ready!");
            if (!displayImmediately) return;
            Debug("Reward ad load wanted force show, so showing reward ad now!");
            ShowRewardAd(slot);
            return;
        }
        Debug("Reward ad loading!");
        if (!SetupRewardAdCallbacks(slot)) return;
        rewards.IsLoading[slot] = true;
        rewards.WantedVisible[slot] = displayImmediately;
        Post(() => adMobRewardedAd[slot]?.LoadAd(GenerateAdRequest()));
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
        rewards.Clear(rewardRefId);
        Debug("DestroyRewardAd()");
        if (adMobRewardedAd[rewardRefId] is not { } ad) return;
        // Out of the slot now, so a late callback of the destroyed advert finds nothing to change.
        adMobRewardedAd[rewardRefId] = null;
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

    /// <summary>A new SDK rewarded advert for the slot's current floor in place of the previous one, with its six handlers.</summary>
    private bool SetupRewardAdCallbacks(int rewardRefId)
    {
        int slot = rewardRefId;
        string adUnitId = rewards.CurrentAdUnitId(slot);
        if (adUnitId.Length == 0)
        {
            ReportError($"The reward slot {slot} has no ad unit id at floor {rewards.WantedFloorId}, nothing is requested.");
            return false;
        }
        var ad = Sdk.CreateRewardedAd(adUnitId);
        adMobRewardedAd[slot] = ad;
        rewardOnAdClosedCallback[slot] = (sender, _) => RewardAdClosed(sender, slot);
        rewardOnAdLoadedCallback[slot] = (sender, _) => RewardAdLoaded(sender, slot);
        rewardOnAdOpeningCallback[slot] = (sender, _) => RewardAdVisible(sender, slot);
        rewardOnUserEarnedRewardCallback[slot] = (sender, reward) => RewardAdRewarded(sender, reward, slot);
        rewardOnAdFailedToLoadCallback[slot] = (sender, args) => RewardAdFailedToLoad(sender, args, slot);
        rewardOnAdFailedToShowCallback[slot] = (sender, args) => RewardAdFailedToShow(sender, args, slot);
        ad.OnAdClosed += rewardOnAdClosedCallback[slot];
        ad.OnAdLoaded += rewardOnAdLoadedCallback[slot];
        ad.OnAdOpening += rewardOnAdOpeningCallback[slot];
        ad.OnUserEarnedReward += rewardOnUserEarnedRewardCallback[slot];
        ad.OnAdFailedToLoad += rewardOnAdFailedToLoadCallback[slot];
        ad.OnAdFailedToShow += rewardOnAdFailedToShowCallback[slot];
        return true;
    }

    private bool IsCurrentReward(object? sender, int slot) =>
        Alive && isAdMobInitialized && sender != null && ReferenceEquals(adMobRewardedAd[slot], sender);

    private void RewardAdLoaded(object? sender, int slot)
    {
        if (!IsCurrentReward(sender, slot)) return;
        Debug("Reward ad loaded");
        FullScreenAdLoaded(rewards, slot, "first_rw_load", () => OnRewardAdReady?.Invoke(), ShowRewardAd);
    }

    private void RewardAdVisible(object? sender, int slot)
    {
        if (!IsCurrentReward(sender, slot) || !rewards.IsReady[slot]) return;
        Debug("Reward ad visible");
        rewards.IsVisible[slot] = true;
        RaiseLater(() => OnRewardAdShown?.Invoke());
    }

    private void RewardAdRewarded(object? sender, Reward reward, int slot)
    {
        if (!IsCurrentReward(sender, slot)) return;
        Debug("Reward ad rewarded");
        RaiseLater(() => OnRewardAdRewarded?.Invoke(reward));
    }

    private void RewardAdClosed(object? sender, int slot)
    {
        if (!IsCurrentReward(sender, slot) || !(rewards.IsReady[slot] || rewards.IsVisible[slot])) return;
        Debug("Reward ad closed");
        rewards.IsReady[slot] = false;
        rewards.IsVisible[slot] = false;
        rewards.IsLoading[slot] = false;
        RaiseLater(() => OnRewardAdClosed?.Invoke());
        Post(() => StartRoutine(DelayedRewardAdReload(slot)));
    }

    private IEnumerator DelayedRewardAdReload(int rewardRefId)
    {
        yield return Runtime.Routines.Wait.RealSeconds(RewardReloadSeconds);
        LoadRewardAd(false, rewardRefId, forcedInternalCall: true);
    }

    private void RewardAdFailedToShow(object? sender, AdErrorEventArgs args, int slot)
    {
        if (!IsCurrentReward(sender, slot)) return;
        DebugError("Failed to show reward ad! " + args.AdError.Message);
        DebugError("Error: " + args.AdError);
        rewards.IsReady[slot] = false;
        rewards.IsLoading[slot] = false;
        RaiseLater(() => OnRewardAdFailedToShow?.Invoke(args));
        PostFailure("reward_ad_show_failed", args.AdError.Code);
        Post(() => AttemptRewardAdRetry(slot));
    }

    private void RewardAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args, int slot)
    {
        if (!IsCurrentReward(sender, slot)) return;
        var error = args.LoadAdError;
        DebugError("Failed to load reward ad! " + error.Message);
        DebugError("Error: " + error);
        if (error.ResponseInfo is { } response) DebugError("Mediation Response: " + response);
        rewards.IsReady[slot] = false;
        rewards.IsLoading[slot] = false;
        RaiseLater(() => OnRewardAdFailedToLoad?.Invoke(args));
        PostFailure("reward_ad_load_failed", error.Code);
        Post(() => AttemptRewardAdRetry(slot));
    }

    private void AttemptRewardAdRetry(int rewardRefId) => AttemptRetry(rewards, rewardRefId, RetryRewardAdLoad);

    private void RetryRewardAdLoad(int rewardRefId) => LoadRewardAd(rewards.WantedVisible[rewardRefId], rewardRefId);
}
