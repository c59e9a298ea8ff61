/*
 * Drives a ClickLockManager wired by hand to a bare overlay, skip object, image and text, inside
 * the engine of an AdsFixture, so that the lock and the desktop banner run on the same frames. The
 * tests open and close locks directly, then run frames or seconds before they read the scene
 * objects and the counters. Two counts have to stay in step: the lock's adMobBannerHideDepth and
 * the ad manager's bannerOverlayDepth, both back at zero once the last lock over a wanted banner
 * closes. The lock's static state is cleared before and after each test.
 */
using Skarnvale.Game.Ads;
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Services;
using Skarnvale.Game.Tests.Ads;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.Services.Prompts;

/// <summary>The click lock over the desktop ad network: nesting, the banner it hides, the 20-second skip.</summary>
[Collection("Game statics")]
public sealed class ClickLockTests : IDisposable
{
    private readonly AdsFixture ads = new();
    private readonly ClickLockManager clickLock;
    private readonly SceneObject overlay, skip;
    private readonly UiImage background;

    public ClickLockTests()
    {
        ClickLockManager.ResetStatics();
        var root = new SceneObject("ClickLock");
        overlay = new SceneObject("Overlay");
        overlay.Transform.SetParent(root.Transform);
        overlay.SetActive(false);
        background = overlay.AddComponent<UiImage>();
        background.colour = new Runtime.Mathematics.Colour(0.1f, 0.2f, 0.3f, 0.5f);
        skip = new SceneObject("Skip");
        skip.Transform.SetParent(overlay.Transform);
        skip.SetActive(false);
        clickLock = root.AddComponent<ClickLockManager>();
        clickLock.container = overlay;
        clickLock.skipOverlay = skip;
        clickLock.background = background;
        clickLock.centerText = root.AddComponent<UiText>();
        // Added last, so the engine runs no frame on the lock before its container, skip,
        // background and text are set.
        ads.Engine.Add(root);
    }

    public void Dispose()
    {
        ads.Dispose();
        ClickLockManager.ResetStatics();
    }

    /// <summary>
    /// Proves the banner is up before a test hides it; without this a later "not on screen" would
    /// pass for the wrong reason.
    /// </summary>
    private AdMob_Manager ShownBanner()
    {
        var manager = ads.StartManager();
        manager.ShowBannerAd(false);
        ads.Tick(3);
        Assert.Single(ads.Network.VisibleBanners);
        return manager;
    }

    private void Lock(string message = "Hold on!", bool skipAfterTime = true, bool closeAll = false, bool instantSkip = false, bool opaque = false) =>
        clickLock.ShowClickLock(message, skipAfterTime, closeAll, instantSkip, false, opaque);

    /// <summary>
    /// Runs three frames first, so a show or hide has time to reach the network. More than one
    /// visible banner counts as false too.
    /// </summary>
    private bool BannerOnScreen()
    {
        ads.Tick(3);
        return ads.Network.VisibleBanners.Count == 1;
    }

    [Fact]
    public void TwoLocksOverAWantedBannerBringItBackOnlyAfterTheSecondClose()
    {
        var manager = ShownBanner();
        Lock("first");
        Lock("second");
        Assert.False(BannerOnScreen());
        Assert.Equal("second", clickLock.centerText!.text);

        // One lock is still open after this close, so the overlay and the hidden banner must both
        // stay as they are.
        clickLock.HideClickLock();
        Assert.True(clickLock.isVisible);
        Assert.False(BannerOnScreen());

        clickLock.HideClickLock();
        Assert.False(clickLock.isVisible);
        Assert.False(overlay.ActiveSelf);
        Assert.True(BannerOnScreen());
        Assert.Equal(0, manager.bannerOverlayDepth);
        Assert.Equal(0, clickLock.adMobBannerHideDepth);
    }

    [Fact]
    public void ALockThatClosesAllBeforeItKeepsTheBannerCountEven()
    {
        var manager = ShownBanner();
        Lock("first");
        // closeAll drops the first lock before the second opens, so the count is 1 and not 2. The
        // first lock's hold on the banner has to go with it, or the single close below would leave
        // the depth at 1 and the banner hidden.
        Lock("second", closeAll: true);
        Assert.Equal(1, clickLock.activeClickLockCount);
        Assert.False(BannerOnScreen());

        clickLock.HideClickLock();
        Assert.True(BannerOnScreen());
        Assert.Equal(0, manager.bannerOverlayDepth);
    }

    [Fact]
    public void ALockOverAHiddenBannerLeavesItHidden()
    {
        var manager = ShownBanner();
        // Hidden by the game and not by a lock, so the lock must note that there is nothing to
        // bring back.
        manager.HideBannerAd(false);
        Lock();
        clickLock.HideClickLock();
        Assert.False(BannerOnScreen());
        Assert.False(clickLock.wasAdMobBannerVisible);
    }

    [Fact]
    public void ClosingWithNoLockOpenHidesTheOverlayAndCountsNothing()
    {
        ShownBanner();
        clickLock.HideClickLock();
        Assert.False(clickLock.isVisible);
        Assert.Equal(0, clickLock.adMobBannerHideDepth);
        Assert.True(BannerOnScreen());

        // A lock closed earlier leaves its note that the banner was wanted: another close shows it again.
        Lock();
        clickLock.HideClickLock();
        ads.Manager!.HideBannerAd(false);
        Assert.False(BannerOnScreen());
        clickLock.HideClickLock();
        Assert.True(BannerOnScreen());
    }

    [Theory]
    [InlineData(false, 0.8f)]
    [InlineData(true, 1f)]
    public void TheBackgroundKeepsItsColourWithTheAlphaTheLockAsks(bool opaque, float alpha)
    {
        Lock(opaque: opaque);
        // The alpha was 0.5 at set-up and is replaced by 0.8 or 1, while green stays at 0.2.
        Assert.Equal(alpha, background.colour.A, 3);
        Assert.Equal(0.2f, background.colour.G, 3);
    }

    [Fact]
    public void TheSkipButtonComesAfterTwentySecondsInFrontAndTheCountRestartsOnAFocusChange()
    {
        Lock();
        ads.Seconds(19);
        Assert.False(skip.ActiveSelf);
        ads.Engine.NotifyFocus(false);
        ads.Seconds(30);
        Assert.False(skip.ActiveSelf);
        ads.Engine.NotifyFocus(true);
        // 19 s before the focus change and 19.5 s after would make 38.5 s if the count went on.
        // The skip is still hidden here, so the count began again; 0.6 s more makes 20.1 s and
        // shows it.
        ads.Seconds(19.5);
        Assert.False(skip.ActiveSelf);
        ads.Seconds(0.6);
        Assert.True(skip.ActiveSelf);

        ads.Engine.NotifyPause(true);
        Assert.False(skip.ActiveSelf);
        Assert.All(clickLock.activeClickLocks, l => Assert.Equal(0, l.visibleTime));
    }

    [Fact]
    public void TheSkipCommandClosesTheNewestLockAndTheSkipFollowsTheLockBeneath()
    {
        Lock("waited");
        ads.Seconds(21);
        // Opening a lock hides the skip at first, even though the one beneath has already waited
        // 21 s.
        Lock("new", skipAfterTime: false);
        Assert.False(skip.ActiveSelf);
        ads.Seconds(1);
        // Every lock counts, not only the newest: the one beneath is past 20 s.
        Assert.True(skip.ActiveSelf);

        var button = new SceneObject("Skip button").AddComponent<UICONTROL>();
        // The click is routed by this name; the button needs no place in the engine's scene.
        button.ScreenName = "skip_clicklock";
        button.click();
        Assert.Equal(1, clickLock.activeClickLockCount);
        // The lock left open is "waited", already past its 20 s, so its skip stays up.
        Assert.True(skip.ActiveSelf);
        button.click();
        // The second click closes the last lock, and this third one finds none open and must do no
        // harm.
        button.click();
        Assert.False(clickLock.isVisible);
        Assert.False(skip.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void OnlyASkippableOrInstantlySkippableLockShowsItsSkip(bool skipAfterTime, bool instantSkip, bool shownAfterAMinute)
    {
        Lock(skipAfterTime: skipAfterTime, instantSkip: instantSkip);
        // Only instantSkip shows the skip with no time passed; skipAfterTime alone needs the wait
        // below.
        Assert.Equal(instantSkip, skip.ActiveSelf);
        ads.Seconds(60);
        Assert.Equal(shownAfterAMinute, skip.ActiveSelf);
    }
}
