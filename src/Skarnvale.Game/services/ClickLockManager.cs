using Skarnvale.Game.Ads;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Services;

/// <summary>
/// The click lock: a full-screen overlay with a short message that swallows taps while the game waits
/// for something outside it (the store's review sheet). Locks nest, newest last; the overlay goes when
/// the last one closes. A lock that may be skipped shows its skip button after 20 seconds up in front.
/// While locks are open the banner advert is hidden, and it comes back when they close.
/// </summary>
public sealed class ClickLockManager : Behaviour
{
    public const float SkipAfterSeconds = 20f;
    private const float TranslucentAlpha = 0.8f;

    public static ClickLockManager? Instance;

    /// <summary>The overlay's root object.</summary>
    public SceneObject? container;

    public UiText? centerText;

    /// <summary>Holds the skip button (command "skip_clicklock").</summary>
    public SceneObject? skipOverlay;

    /// <summary>The full-screen image behind the message.</summary>
    public UiImage? background;

    public readonly List<ActiveClickLockStorage> activeClickLocks = new();

    public bool appInFocus = true;
    public bool appIsPaused;

    /// <summary>The banner was wanted on screen when a lock hid it.</summary>
    public bool wasAdMobBannerVisible;

    /// <summary>Open locks that hid the banner.</summary>
    public int adMobBannerHideDepth;

    public int activeClickLockCount => activeClickLocks.Count;

    public bool isVisible { get; private set; }

    protected override void OnCreate() => Instance ??= this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Opens a lock showing <paramref name="message"/>. <paramref name="silentSkip"/> changes nothing.</summary>
    public void ShowClickLock(string message, bool showSkipAfterTime, bool closeAllPrevious, bool instantlyShowSkip, bool silentSkip, bool opaqueBackground)
    {
        // Closing the earlier locks one by one keeps the banner's overlay count with the advert manager even.
        if (closeAllPrevious)
            while (activeClickLocks.Count > 0) CloseNewest();
        var entry = new ActiveClickLockStorage { centerTextString = message, showSkipAfterTime = showSkipAfterTime };
        activeClickLocks.Add(entry);
        if (centerText != null) centerText.text = message;
        if (background != null)
        {
            var c = background.colour;
            background.colour = new Colour(c.R, c.G, c.B, opaqueBackground ? 1f : TranslucentAlpha);
        }
        skipOverlay?.SetActive(instantlyShowSkip);
        container?.SetActive(true);
        isVisible = true;

        if (AdMob_Manager.instance is { activeBannerWantedVisible: true } ads)
        {
            wasAdMobBannerVisible = true;
            adMobBannerHideDepth++;
            entry.hidBanner = true;
            ads.HideBannerAd(isOverlay: true);
        }
        // A banner already hidden by an open lock still comes back when that lock closes.
        else if (adMobBannerHideDepth == 0) wasAdMobBannerVisible = false;
    }

    /// <summary>Closes the newest lock; the overlay goes with the last one.</summary>
    public void HideClickLock()
    {
        CloseNewest();
        if (activeClickLocks.Count == 0)
        {
            skipOverlay?.SetActive(false);
            container?.SetActive(false);
            isVisible = false;
        }
        else
        {
            // The message stays that of the newest lock shown; the skip button follows the new top lock.
            var top = activeClickLocks[^1];
            skipOverlay?.SetActive(top.showSkipAfterTime && top.visibleTime >= SkipAfterSeconds);
        }
    }

    /// <summary>The skip button: closes the newest lock, if any.</summary>
    public void SkipClickLock()
    {
        if (activeClickLocks.Count > 0) HideClickLock();
    }

    /// <summary>Restarts every lock's 20-second count and hides the skip button.</summary>
    public void ResetTimer()
    {
        foreach (var entry in activeClickLocks) entry.visibleTime = 0;
        skipOverlay?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!isVisible || !appInFocus || appIsPaused) return;
        float dt = Clock.UnscaledDeltaTime;
        bool skippable = false;
        foreach (var entry in activeClickLocks)
        {
            if (!entry.showSkipAfterTime) continue;
            entry.visibleTime += dt;
            skippable |= entry.visibleTime >= SkipAfterSeconds;
        }
        if (skippable && skipOverlay is { ActiveSelf: false }) skipOverlay.SetActive(true);
    }

    protected override void OnAppFocus(bool focused)
    {
        appInFocus = focused;
        ResetTimer();
    }

    protected override void OnAppPause(bool paused)
    {
        appIsPaused = paused;
        ResetTimer();
    }

    /// <summary>Drops the newest lock (if any) and brings the banner back when no open lock keeps it hidden.</summary>
    private void CloseNewest()
    {
        ActiveClickLockStorage? closed = null;
        if (activeClickLocks.Count > 0)
        {
            closed = activeClickLocks[^1];
            activeClickLocks.RemoveAt(activeClickLocks.Count - 1);
        }
        // A lock that did not hide the banner owes it nothing.
        if (closed is { hidBanner: false }) return;
        int before = adMobBannerHideDepth;
        adMobBannerHideDepth = Math.Max(0, before - 1);
        if (before <= 1 && wasAdMobBannerVisible) AdMob_Manager.instance?.ShowBannerAd(forceShow: false);
    }

    internal static void ResetStatics() => Instance = null;
}
