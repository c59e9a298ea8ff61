/*
 * Loads, shows, hides and destroys banner adverts held in numbered slots, one of which is active.
 * A public load passes BeginBannerLoad, which records whether the slot is wanted on screen, then
 * has a view built and an advert requested; when the advert arrives, the wanted flag decides
 * whether it is shown. Ready, loading, visible and wanted flags live per slot in banners, and the
 * activeBanner properties copy those of the active slot, so code that changes one must change the
 * other. Flags change at once, while shows, hides and destroys of a view are posted to run later.
 * CreateBannerArrays must run before a slot is used.
 */
using System.Collections;
using Skarnvale.Game.Platform.Ads;

namespace Skarnvale.Game.Ads;

// Banners: one active slot, nested overlay hides, the size and position each slot was loaded with.
public sealed partial class AdMob_Manager
{
    private const int BannerReloadFrames = 10;

    /// <summary>
    /// What each slot was last asked to load, kept apart from the view so that a reload or a retry
    /// can repeat the request after the view is gone. The Set flags tell a remembered value from an
    /// array default.
    /// </summary>
    private AdSize?[] bannerInMemorySize = [];
    private AdPosition[] bannerInMemoryPosition = [];
    private IntVector2[] bannerInMemoryPositionXY = [];
    private bool[] bannerInMemorySizeSet = [];
    private bool[] bannerInMemoryPositionSet = [];
    /// <summary>
    /// Chooses which remembered place counts: true means the x/y pair, false the anchor. Loading by
    /// x/y also writes TopLeft into the anchor array, so the anchor alone does not tell the two
    /// forms apart.
    /// </summary>
    private bool[] bannerInMemoryUseXYPosition = [];

    public static event Action? OnBannerAdReady;
    public static event Action? OnBannerAdShown;
    public static event Action? OnBannerAdClosed;
    public static event Action<AdFailedToLoadEventArgs>? OnBannerAdFailedToLoad;

    public int totalBannerSlots => banners.Count;
    public IReadOnlyList<int> totalBannerFloors => banners.FloorsView;
    public IReadOnlyList<bool> bannerIsReady => banners.ReadyView;
    public IReadOnlyList<bool> bannerIsLoading => banners.LoadingView;
    public IReadOnlyList<bool> bannerIsVisible => banners.VisibleView;
    public IReadOnlyList<bool> bannerWantedVisible => banners.WantedView;
    public int bannerWantedFloorId => banners.WantedFloorId;

    /// <summary>
    /// Copies of the active slot's entries in banners, not computed from them. SetActiveBannerRefId
    /// refreshes them all, and other code that changes a slot's flags must update them when that
    /// slot is active.
    /// </summary>
    public int activeBannerRefId { get; private set; }
    public bool activeBannerIsReady { get; private set; }
    public bool activeBannerIsLoading { get; private set; }
    public bool activeBannerIsVisible { get; private set; }
    public bool activeBannerWantedVisible { get; private set; }

    /// <summary>How many overlays are hiding the banner now.</summary>
    public int bannerOverlayDepth { get; set; }

    /// <summary>The active slot's wanted flag when the first overlay came.</summary>
    public bool bannerPrevState { get; private set; }

    /// <summary>Per slot: what the start-up preload loads, whether it shows at once, and where.</summary>
    public BannerSizeType[] preloadBannerType { get; private set; } = [];
    public bool[] displayPreloadBannerImmediately { get; private set; } = [];
    public AdPosition[] preloadBannerPosition { get; private set; } = [];

    /// <summary>
    /// Sizes the per-slot arrays from banners.Count so that one slot number indexes them all.
    /// Existing contents are replaced, so remembered sizes and views are lost on a second call.
    /// </summary>
    private void CreateBannerArrays()
    {
        int n = banners.Count;
        preloadBannerType = new BannerSizeType[n];
        displayPreloadBannerImmediately = new bool[n];
        preloadBannerPosition = new AdPosition[n];
        if (n > 0)
        {
            // Only slot 0 takes the main preload settings; the other slots start with the array
            // defaults.
            preloadBannerType[0] = mainPreloadBannerType;
            displayPreloadBannerImmediately[0] = mainDisplayPreloadBannerImmediately;
            preloadBannerPosition[0] = mainPreloadBannerPosition;
        }
        bannerInMemorySize = new AdSize?[n];
        bannerInMemoryPosition = new AdPosition[n];
        bannerInMemoryPositionXY = new IntVector2[n];
        bannerInMemorySizeSet = new bool[n];
        bannerInMemoryPositionSet = new bool[n];
        bannerInMemoryUseXYPosition = new bool[n];
        CreateBannerViewArrays(n);
    }

    /// <summary>
    /// The events are static and so outlive the manager instance; clearing them drops the
    /// subscribers, which would otherwise stay referenced and be called by a later instance.
    /// </summary>
    private static void ResetBannerEvents()
    {
        OnBannerAdReady = null;
        OnBannerAdShown = null;
        OnBannerAdClosed = null;
        OnBannerAdFailedToLoad = null;
    }

    /// <summary>Loads (or re-places, or reloads for another size) a banner at an anchor.</summary>
    public void LoadBannerAd(AdSize adSize, AdPosition adPosition, bool displayImmediately = false, int bannerRefId = 0)
    {
        if (!enableAdMob) return;
        Debug("LoadBannerAd(" + adSize + ", " + adPosition + ", " + displayImmediately + ", " + bannerRefId + ")");
        if (!BeginBannerLoad(bannerRefId, displayImmediately)) return;
        int slot = bannerRefId;
        if (banners.IsBusy(slot))
        {
            if (bannerInMemorySizeSet[slot] && bannerInMemorySize[slot] == adSize)
            {
                // With the same size at the same anchor there is nothing to move, so the only work
                // left is showing the banner if that was asked.
                if (bannerInMemoryPositionSet[slot] && !bannerInMemoryUseXYPosition[slot] && bannerInMemoryPosition[slot] == adPosition)
                {
                    if (!displayImmediately) return;
                }
                else
                {
                    // The new anchor is remembered before the start-up check, so it is kept even
                    // when no SDK call can be made yet.
                    bannerInMemoryPosition[slot] = adPosition;
                    bannerInMemoryPositionSet[slot] = true;
                    bannerInMemoryUseXYPosition[slot] = false;
                    if (!isAdMobInitialized) return;
                    Debug("Repositioning AdMob Banner to " + adPosition);
                    adMobBanner[slot]?.SetPosition(adPosition);
                    if (!displayImmediately) return;
                }
                if (banners.IsVisible[slot]) return;
                // Activation hides every banner and clears the wanted flags, this slot's included,
                // so the forced show must follow it to set the flag again. If the advert is still
                // loading, the show just leaves it wanted and the loaded handler displays it.
                SetActiveBannerRefId(slot);
                ShowBannerAd(true);
                return;
            }
            DebugSizeMismatch(slot, adSize);
            // A view keeps the size it was created with here, so another size needs a new view.
            // The routine destroys the active slot, which is this one because BeginBannerLoad has
            // just activated it.
            StartRoutine(ReloadBannerAd(adSize, adPosition, displayImmediately, slot));
            return;
        }
        if (isAdMobInitialized)
        {
            // Setup returns false when the slot's current floor has no ad unit id, and
            // RequestBanner then moves on past that floor. displayImmediately is not passed along:
            // the wanted flag already carries it to the loaded handler.
            RequestBanner(slot, SetupBannerAdCallbacks(adSize, adPosition, slot));
            return;
        }
        // Before start-up only the slot's preload can follow the request.
        if (adSize.Kind != AdSizeKind.Smart) preloadBannerType[slot] = BannerSizeType.NONE;
        else preloadBannerPosition[slot] = adPosition;
    }

    /// <summary>Loads (or moves, or reloads for another size) a banner whose top-left corner is at x/y.</summary>
    public void LoadBannerAd(AdSize adSize, int xPos, int yPos, bool displayImmediately = false, int bannerRefId = 0)
    {
        if (!enableAdMob) return;
        Debug("LoadBannerAd(" + adSize + ", " + xPos + ", " + yPos + ", " + displayImmediately + ", " + bannerRefId + ")");
        if (!BeginBannerLoad(bannerRefId, displayImmediately)) return;
        int slot = bannerRefId;
        if (banners.IsBusy(slot))
        {
            if (bannerInMemorySizeSet[slot] && bannerInMemorySize[slot] == adSize)
            {
                if (!isAdMobInitialized) return;
                Debug("Repositioning AdMob Banner to " + xPos + ", " + yPos);
                // Remembered too, so a reload after a forced destroy comes back where the banner was moved to.
                RememberBannerXY(slot, xPos, yPos);
                // The view is looked up when the posted step runs, so if the slot has been given
                // another view by then, that one is moved.
                Post(() => InternalSetBannerPosition(slot, xPos, yPos));
                if (!displayImmediately || banners.IsVisible[slot]) return;
                SetActiveBannerRefId(slot);
                ShowBannerAd(true);
                return;
            }
            DebugSizeMismatch(slot, adSize);
            StartRoutine(ReloadBannerAd(adSize, xPos, yPos, displayImmediately, slot));
            return;
        }
        if (isAdMobInitialized)
        {
            RequestBanner(slot, SetupBannerAdCallbacks(adSize, xPos, yPos, slot));
            return;
        }
        // The preload settings hold no coordinates, so a smart banner asked for at x 20, y 50
        // before start-up is preloaded at the top anchor. Another size sets NONE, which makes
        // PreloadBannerAd skip the slot.
        if (adSize.Kind != AdSizeKind.Smart) preloadBannerType[slot] = BannerSizeType.NONE;
        else preloadBannerPosition[slot] = AdPosition.Top;
    }

    /// <summary>A custom size, width × height dp, at an anchor, slot 0.</summary>
    public void LoadBannerAd(int width, int height, AdPosition adLayout, bool displayImmediately = false)
    {
        if (!enableAdMob) return;
        LoadBannerAd(new AdSize(width, height), adLayout, displayImmediately, 0);
    }

    /// <summary>A custom size, width × height dp, at x/y.</summary>
    public void LoadBannerAd(int width, int height, int xPos, int yPos, bool displayImmediately = false, int bannerRefId = 0)
    {
        if (!enableAdMob) return;
        LoadBannerAd(new AdSize(width, height), xPos, yPos, displayImmediately, bannerRefId);
    }

    /// <summary>The steps both load forms share: the slot made active and its wanted flag set.</summary>
    private bool BeginBannerLoad(int slot, bool displayImmediately)
    {
        if (!CheckBannerSlot(slot)) return false;
        // Must come before the wanted flag is set, because activation clears that flag for every
        // slot. When the slot is already active this is skipped, so a banner on screen is not
        // hidden just to be moved.
        if (slot != activeBannerRefId) SetActiveBannerRefId(slot);
        banners.WantedVisible[slot] = displayImmediately;
        activeBannerWantedVisible = displayImmediately;
        // An immediate display overrides open overlays: with a depth of 2 it drops to 0, and the
        // next plain ShowBannerAd shows at once instead of counting down.
        if (displayImmediately) bannerOverlayDepth = 0;
        return true;
    }

    /// <summary>
    /// Logs height before width, so a banner 320 wide and 50 high appears as 50x320.
    /// </summary>
    private void DebugSizeMismatch(int slot, AdSize wanted)
    {
        if (bannerInMemorySizeSet[slot] && bannerInMemorySize[slot] is { } loaded)
            Debug("Loaded banner size: " + loaded.Height + "x" + loaded.Width + " does not match wanted: " + wanted.Height + "x" + wanted.Width);
        else
            Debug("Banner in memory size not set..");
    }

    /// <summary>
    /// Runs the public load again after the wait, which also sets the wanted flag again, since the
    /// destroy cleared it.
    /// </summary>
    private IEnumerator ReloadBannerAd(AdSize adSize, AdPosition adPosition, bool displayImmediately, int bannerRefId)
    {
        yield return DestroyAndWait();
        LoadBannerAd(adSize, adPosition, displayImmediately, bannerRefId);
    }

    private IEnumerator ReloadBannerAd(AdSize adSize, int xPos, int yPos, bool displayImmediately, int bannerRefId)
    {
        yield return DestroyAndWait();
        LoadBannerAd(adSize, xPos, yPos, displayImmediately, bannerRefId);
    }

    /// <summary>The reloads' first half: the active slot (the one being loaded) destroyed, then 10 frames.</summary>
    private IEnumerator DestroyAndWait()
    {
        Debug("Reloading banner ad..");
        // Acts on whichever slot is active when this runs, so the slot to reload has to be active
        // by then. The view's own destroy is only posted, and the frames that follow give it time
        // to run before the new load.
        DestroyBannerAd(true);
        for (int i = 0; i < BannerReloadFrames; i++) yield return null;
    }

    /// <summary>Shows the active slot; during an overlay a non-forced show only counts one overlay down.</summary>
    public void ShowBannerAd(bool forceShow = false)
    {
        if (!enableAdMob) return;
        Debug("ShowBannerAd(" + forceShow + ")");
        // Two overlays over a wanted banner give depth 2 and bannerPrevState true. The first plain
        // show lowers the depth to 1 and returns; the second reaches 0, restores the wanted flag
        // to true and goes on to show. Had the banner not been wanted before, the restored false
        // would end the call at the slot check below.
        if (bannerOverlayDepth <= 0 || forceShow)
        {
            SetActiveWanted(true);
            bannerOverlayDepth = 0;
        }
        else
        {
            Debug("bannerOverlayDepth was " + bannerOverlayDepth);
            bannerOverlayDepth--;
            if (bannerOverlayDepth > 0) return;
            Debug("bannerOverlayDepth is now " + bannerOverlayDepth + " setting wanted visible state to " + bannerPrevState);
            SetActiveWanted(bannerPrevState);
            Debug("Banner wanted set to prev state: " + bannerPrevState);
        }
        int slot = activeBannerRefId;
        if (!banners.IsSlot(slot) || !banners.WantedVisible[slot] || banners.IsVisible[slot]) return;
        if (!banners.IsReady[slot])
        {
            // Picks the private overload that repeats the remembered request; it does nothing if
            // the slot has never had a size.
            if (!banners.IsLoading[slot]) LoadBannerAd(true, true, slot);
            else Debug("Banner already loading, now we wait..");
            return;
        }
        // The slot is read when the posted step runs, so the banner shown is the one active then.
        // IsVisible stays false until the SDK reports the view opening.
        if (isAdMobInitialized) Post(() => InternalShowBanner(activeBannerRefId));
    }

    /// <summary>Makes the slot active, then shows as <see cref="ShowBannerAd(bool)"/>.</summary>
    public void ShowBannerAd(int bannerRefId, bool forceShow = false)
    {
        if (!CheckBannerSlot(bannerRefId)) return;
        SetActiveBannerRefId(bannerRefId);
        ShowBannerAd(forceShow);
    }

    /// <summary>
    /// Keeps the slot's wanted flag and its active copy in step.
    /// </summary>
    private void SetActiveWanted(bool wanted)
    {
        if (banners.IsSlot(activeBannerRefId)) banners.WantedVisible[activeBannerRefId] = wanted;
        activeBannerWantedVisible = wanted;
    }

    /// <summary>Loads a slot again with the size and position it was last loaded with.</summary>
    private void LoadBannerAd(bool displayImmediately, bool forcedInternalCall, int bannerRefId)
    {
        int slot = bannerRefId;
        if (!enableAdMob || !banners.IsSlot(slot) || !bannerInMemorySizeSet[slot] || bannerInMemorySize[slot] is not { } size) return;
        // A forced call passes false so that BeginBannerLoad leaves the overlay depth alone and
        // the load does not call ShowBannerAd again. That also sets the wanted flag to false,
        // which is why it is written once more after the load.
        bool show = forcedInternalCall ? false : displayImmediately;
        if (bannerInMemoryUseXYPosition[slot])
            LoadBannerAd(size, bannerInMemoryPositionXY[slot].x, bannerInMemoryPositionXY[slot].y, show, slot);
        else
            LoadBannerAd(size, bannerInMemoryPosition[slot], show, slot);
        if (!forcedInternalCall) return;
        // Forced: loaded without touching the overlay depth, then wanted as asked.
        banners.WantedVisible[slot] = displayImmediately;
        if (slot == activeBannerRefId) activeBannerWantedVisible = displayImmediately;
    }

    /// <summary>Hides every banner; with <paramref name="isOverlay"/> one more overlay is counted.</summary>
    public void HideBannerAd(bool isOverlay = false)
    {
        Debug("HideBannerAd(" + isOverlay + ")");
        // Counted before the loop, because CountOverlay reads the wanted flag that the loop
        // clears.
        if (isOverlay) CountOverlay();
        Debug("bannerOverlayDepth is now " + bannerOverlayDepth);
        for (int slot = 0; slot < banners.Count; slot++)
        {
            // Slots neither wanted nor visible are skipped, so a second overlay usually only
            // raises the depth.
            if (!banners.WantedVisible[slot] && !banners.IsVisible[slot]) continue;
            banners.WantedVisible[slot] = false;
            banners.IsVisible[slot] = false;
            // A for loop has one variable shared by its lambdas; without this copy the posted
            // hides would all see its final value, banners.Count, which is no slot.
            int hidden = slot;
            if (adMobBanner[slot] != null && isAdMobInitialized) Post(() => InternalHideBanner(hidden));
        }
        activeBannerIsVisible = false;
        activeBannerWantedVisible = false;
    }

    /// <summary>Hides one slot; an overlay counts only on the active slot.</summary>
    public void HideBannerAd(int bannerRefId, bool isOverlay)
    {
        Debug("HideBannerAd(" + bannerRefId + ", " + isOverlay + ")");
        if (!CheckBannerSlot(bannerRefId)) return;
        int slot = bannerRefId;
        // Has to precede the clearing of the wanted flag below, which would otherwise be
        // remembered as false.
        if (isOverlay && slot == activeBannerRefId) CountOverlay();
        Debug("bannerOverlayDepth is now " + bannerOverlayDepth);
        banners.WantedVisible[slot] = false;
        banners.IsVisible[slot] = false;
        if (slot == activeBannerRefId)
        {
            activeBannerIsVisible = false;
            activeBannerWantedVisible = false;
        }
        if (adMobBanner[slot] != null && isAdMobInitialized) Post(() => InternalHideBanner(slot));
    }

    private void CountOverlay()
    {
        // Only the first overlay saves the wanted flag. The hide that follows clears it, so saving
        // again at the second overlay would store false and the banner would stay hidden after the
        // last one closed.
        if (bannerOverlayDepth <= 0) bannerPrevState = banners.IsSlot(activeBannerRefId) && banners.WantedVisible[activeBannerRefId];
        bannerOverlayDepth++;
    }

    /// <summary>Hides every banner, then makes the slot active with its flags.</summary>
    public void SetActiveBannerRefId(int bannerRefId)
    {
        if (!CheckBannerSlot(bannerRefId)) return;
        // Clears the wanted and visible flags of the new slot too, so the copies below normally
        // get false for both. A caller that wants the banner on screen must set the wanted flag
        // afterwards.
        HideBannerAd(false);
        activeBannerRefId = bannerRefId;
        activeBannerIsReady = banners.IsReady[bannerRefId];
        activeBannerIsLoading = banners.IsLoading[bannerRefId];
        activeBannerIsVisible = banners.IsVisible[bannerRefId];
        activeBannerWantedVisible = banners.WantedVisible[bannerRefId];
    }

    /// <summary>Hides the active slot's banner and keeps it loaded; forced, destroys it.</summary>
    public void DestroyBannerAd(bool forceDestroy = false)
    {
        Debug("DestroyBannerAd(" + forceDestroy + ")");
        int slot = activeBannerRefId;
        if (!banners.IsSlot(slot)) return;
        var view = adMobBanner[slot];
        if (view != null && !forceDestroy)
        {
            HideBannerAd(false);
            return;
        }
        // The SDK handlers take the same lock and compare their sender with the slot's view, so a
        // late callback from the old view finds the slot empty and changes nothing. The remembered
        // size and place are kept, so a later show can load the slot again.
        lock (banners.Gate)
        {
            banners.Clear(slot);
            // Out of the slot now: a load in the same frame gets a view of its own, which the posted destroy leaves alone.
            adMobBanner[slot] = null;
        }
        activeBannerIsReady = activeBannerIsLoading = activeBannerIsVisible = activeBannerWantedVisible = false;
        if (view == null) return;
        // Unsubscribes with the handlers stored for the slot, so it must happen before another
        // load overwrites them with new ones.
        DetachBanner(slot, view);
        Post(view.Destroy);
    }

    /// <summary>Makes the slot active, then as <see cref="DestroyBannerAd(bool)"/>.</summary>
    public void DestroyBannerAd(int bannerRefId, bool forceDestroy = false)
    {
        if (!CheckBannerSlot(bannerRefId)) return;
        SetActiveBannerRefId(bannerRefId);
        DestroyBannerAd(forceDestroy);
    }

    /// <summary>Loads every slot that has a preload size, shown when marked to or already wanted (start-up completion).</summary>
    public void PreloadBannerAd()
    {
        for (int slot = 0; slot < banners.Count; slot++)
        {
            if (SizeOf(preloadBannerType[slot]) is not { } size) continue;
            // The wanted flag is read before the call, as loading a slot that is not active clears
            // the flags of all slots. It holds a display request made before start-up. With
            // several preloads, the last slot loaded ends up active.
            LoadBannerAd(size, preloadBannerPosition[slot], displayPreloadBannerImmediately[slot] || banners.WantedVisible[slot], slot);
        }
    }

    /// <summary>
    /// Null means that nothing is preloaded; NONE and values not listed give it.
    /// </summary>
    private static AdSize? SizeOf(BannerSizeType type) => type switch
    {
        BannerSizeType.SMARTBANNER => AdSize.SmartBanner,
        BannerSizeType.BANNER => AdSize.Banner,
        BannerSizeType.LEADERBOARD => AdSize.Leaderboard,
        BannerSizeType.MEDIUMRECTANGLE => AdSize.MediumRectangle,
        _ => null,
    };

    /// <summary>
    /// Reports a bad slot number as an error and lets the caller return before it changes anything.
    /// Paths that may meet a missing slot in normal use call banners.IsSlot instead, which reports
    /// nothing here.
    /// </summary>
    private bool CheckBannerSlot(int bannerRefId)
    {
        if (banners.IsSlot(bannerRefId)) return true;
        ReportError(bannerRefId + " is an invalid banner ref id, increase the size of the bannerId array to increase how many banners can be loaded at once.");
        return false;
    }
}
