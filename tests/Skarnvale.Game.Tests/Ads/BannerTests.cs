/*
 * Follows one banner slot through overlays, moves, size changes, destroys and calls made before
 * start-up has finished. Most tests begin with ShownBanner, which starts the manager and puts the
 * preloaded banner on screen, then make a call, tick a few frames and compare the manager's flags
 * with the network's visible banners. The number of banner requests tells a reused banner from a
 * reloaded one. Tests of early calls use AddManager instead, which does not tick, so that their
 * calls arrive before initialization.
 */
using Skarnvale.Game.Ads;
using Skarnvale.Game.Platform.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;

namespace Skarnvale.Game.Tests.Ads;

/// <summary>
/// The manager keeps static state, so these classes share one xUnit collection, whose tests do not
/// run in parallel with each other.
/// </summary>
[Collection("Game statics")]
public class BannerTests
{
    /// <summary>A manager whose slot-0 banner (a standard banner at the bottom) is loaded and on screen.</summary>
    private static AdMob_Manager ShownBanner(AdsFixture ads)
    {
        var manager = ads.StartManager();
        manager.ShowBannerAd(false);
        ads.Tick(3);
        // Checked here so that a test which later finds no visible banner knows that its own calls
        // removed it.
        Assert.True(manager.bannerIsVisible[0]);
        Assert.Single(ads.Network.VisibleBanners);
        return manager;
    }

    [Fact]
    public void TwoOverlaysNeedTwoShowsBeforeTheBannerReturns()
    {
        using var ads = new AdsFixture();
        var manager = ShownBanner(ads);

        // Each hide with true adds one to the overlay depth and each unforced show takes one away,
        // so the depth goes 2, 1, 0 and the banner returns only at 0.
        manager.HideBannerAd(true);
        manager.HideBannerAd(true);
        ads.Tick(3);
        Assert.Empty(ads.Network.VisibleBanners);

        manager.ShowBannerAd(false);
        ads.Tick(3);
        Assert.Equal(1, manager.bannerOverlayDepth);
        Assert.Empty(ads.Network.VisibleBanners);

        manager.ShowBannerAd(false);
        ads.Tick(3);
        Assert.Equal(0, manager.bannerOverlayDepth);
        Assert.True(manager.bannerIsVisible[0]);
        Assert.Single(ads.Network.VisibleBanners);
    }

    [Fact]
    public void AnOverlayOverAHiddenBannerLeavesItHidden()
    {
        using var ads = new AdsFixture();
        var manager = ShownBanner(ads);
        manager.HideBannerAd(false);
        ads.Tick(3);

        // The overlay records the state it covers, here hidden, in bannerPrevState. The show that
        // ends the overlay restores that state, so it does not bring up a banner that was hidden
        // before.
        manager.HideBannerAd(true);
        manager.ShowBannerAd(false);
        ads.Tick(3);

        Assert.False(manager.bannerPrevState);
        Assert.False(manager.bannerWantedVisible[0]);
        Assert.Empty(ads.Network.VisibleBanners);
    }

    [Fact]
    public void AForcedShowDuringAnOverlayShowsAtOnceAndResetsTheDepth()
    {
        using var ads = new AdsFixture();
        var manager = ShownBanner(ads);
        manager.HideBannerAd(true);
        manager.HideBannerAd(true);
        ads.Tick(3);

        // True forces the show: the depth drops from 2 to 0 in one call, where unforced shows
        // would need two.
        manager.ShowBannerAd(true);
        ads.Tick(3);

        Assert.Equal(0, manager.bannerOverlayDepth);
        Assert.True(manager.bannerIsVisible[0]);
    }

    [Fact]
    public void ANewAnchorOnALoadedSlotMovesItWithoutReloading()
    {
        using var ads = new AdsFixture();
        var manager = ShownBanner(ads);
        // Counted after the banner is up, so any later rise can only come from the call under
        // test.
        int requests = ads.Requests("banner").Count;

        manager.LoadBannerAd(AdSize.Banner, AdPosition.Top, true);
        ads.Tick(3);

        Assert.Equal(requests, ads.Requests("banner").Count);
        Assert.Equal(AdPosition.Top, ads.Network.VisibleBanners.Single().Anchor);
        Assert.Contains("AdMob Debug - Repositioning AdMob Banner to Top", ads.Infos());
    }

    [Fact]
    public void ANewSizeOnALoadedSlotDestroysItWaitsTenFramesAndLoadsAnew()
    {
        using var ads = new AdsFixture();
        var manager = ShownBanner(ads);
        var old = ads.Network.VisibleBanners.Single();

        manager.LoadBannerAd(AdSize.Leaderboard, AdPosition.Bottom, true);
        // The log gives height before width: 50x320 is the standard banner and 90x728 the
        // leaderboard. The line is written during the call, before any frame runs.
        Assert.Contains("AdMob Debug - Loaded banner size: 50x320 does not match wanted: 90x728", ads.Infos());
        ads.Tick(1);
        Assert.True(old.IsDestroyed);
        Assert.False(manager.bannerIsReady[0]);
        // The destroy has run by the end of the one frame above, so the wait is counted from here.
        // The range allows 10 to 12 frames, and the limit of 20 makes a missing reload fail.
        long destroyedAt = ads.Engine.Clock.FrameCount;
        int requests = ads.Requests("banner").Count;

        ads.TickUntil(() => ads.Requests("banner").Count > requests, 20, "the reload");
        Assert.InRange(ads.Engine.Clock.FrameCount - destroyedAt, 10, 12);
        ads.Tick(3);
        Assert.Equal(AdSize.Leaderboard, ads.Network.VisibleBanners.Single().Size);
    }

    [Fact]
    public void DestroyWithoutForceHidesButKeepsTheBannerLoaded()
    {
        using var ads = new AdsFixture();
        var manager = ShownBanner(ads);
        int requests = ads.Requests("banner").Count;

        manager.DestroyBannerAd(false);
        ads.Tick(3);
        Assert.Empty(ads.Network.VisibleBanners);
        // The slot stays ready although nothing is visible, which is why the next show needs no
        // new request.
        Assert.True(manager.bannerIsReady[0]);

        manager.ShowBannerAd(false);
        ads.Tick(3);
        Assert.True(manager.bannerIsVisible[0]);
        Assert.Equal(requests, ads.Requests("banner").Count);
    }

    [Fact]
    public void ASmartBannerAskedForBeforeStartUpMovesThePreloadAndShowsIt()
    {
        using var ads = new AdsFixture();
        var manager = ads.AddManager(m =>
        {
            m.mainPreloadBannerType = BannerSizeType.SMARTBANNER;
            m.mainPreloadBannerPosition = AdPosition.Top;
        });
        // The manager is not initialized yet. The size matches the preload's type, so the call
        // moves the preload from Top to Bottom at once and its request to show is kept; no
        // separate show follows.
        manager.LoadBannerAd(AdSize.SmartBanner, AdPosition.Bottom, true);
        Assert.Equal(AdPosition.Bottom, manager.preloadBannerPosition[0]);
        ads.TickUntil(() => manager.isAdMobInitialized, 60, "start-up");
        ads.Tick(4);

        var banner = ads.Network.VisibleBanners.Single();
        Assert.Equal(AdPosition.Bottom, banner.Anchor);
        Assert.Equal(AdSize.SmartBanner, banner.Size);
    }

    [Fact]
    public void ALeaderboardAskedForBeforeStartUpCancelsThePreload()
    {
        using var ads = new AdsFixture();
        var manager = ads.AddManager(m => m.mainPreloadBannerType = BannerSizeType.SMARTBANNER);
        manager.LoadBannerAd(AdSize.Leaderboard, AdPosition.Bottom, true);
        // A leaderboard does not match the smart banner preload, so the preload is dropped at
        // once, and start-up then sends no banner request at all.
        Assert.Equal(BannerSizeType.NONE, manager.preloadBannerType[0]);
        ads.TickUntil(() => manager.isAdMobInitialized, 60, "start-up");
        ads.Tick(4);

        Assert.Empty(ads.Requests("banner"));
    }

    [Fact]
    public void AShowBeforeStartUpIsKeptAndThePreloadShowsTheBanner()
    {
        using var ads = new AdsFixture();
        var manager = ads.AddManager();
        // Nothing is loaded at this point, so the wish to show has to outlast start-up and be
        // applied once the preload has arrived.
        manager.ShowBannerAd(false);
        ads.TickUntil(() => manager.isAdMobInitialized, 60, "start-up");
        ads.Tick(4);

        Assert.True(manager.bannerIsVisible[0]);
        Assert.True(manager.activeBannerIsVisible);
    }

    [Fact]
    public void TheCustomSmartSizeIsTheAdaptiveFullWidthSize()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager(m =>
        {
            m.useCustomSmartBannerSize = true;
            m.mainPreloadBannerType = BannerSizeType.SMARTBANNER;
            m.mainDisplayPreloadBannerImmediately = true;
        });

        var banner = ads.Network.VisibleBanners.Single();
        Assert.Equal(AdSizeKind.AnchoredAdaptive, banner.Size.Kind);
        // The width is compared with the screen's width in density-independent pixels, not in raw
        // pixels.
        Assert.Equal(ads.Network.Screen.WidthDp, banner.Size.Width);
    }

    [Fact]
    public void AnXyBannerIsPlacedAtItsPointAndMovedWithoutReloading()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager(m => m.mainPreloadBannerType = BannerSizeType.NONE);
        manager.LoadBannerAd(AdSize.MediumRectangle, 40, 60, true);
        ads.Tick(4);
        var banner = ads.Network.VisibleBanners.Single();
        Assert.Null(banner.Anchor);
        Assert.Equal((40, 60), (banner.X, banner.Y));

        manager.LoadBannerAd(AdSize.MediumRectangle, 100, 20, true);
        ads.Tick(3);
        // The same banner object is read again, so this shows that it was moved and not replaced.
        Assert.Equal((100, 20), (banner.X, banner.Y));
        Assert.Single(ads.Requests("banner"));
    }

    [Fact]
    public void PixelsBecomeDensityIndependentPixelsAndPoints()
    {
        // At 320 dpi a density-independent pixel, defined at 160 dpi, is two pixels: 480 px become
        // 240 dp, and the point factor is 160 / 320 = 0.5. The fixture's default of 160 would give
        // a factor of 1 and hide a missing conversion.
        using var ads = new AdsFixture(dpi: 320);
        var manager = ads.StartManager();

        Assert.Equal(240f, manager.PxToDp(480));
        Assert.Equal(0.5f, manager.GetPixelToPointFactor());
        Assert.Equal(240f, manager.PxToPt(480));
        Assert.True(manager.pointScaleFactorSet);
    }

    [Fact]
    public void ABannerSlotOutOfRangeGetsTheErrorLine()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager();

        // The fixture configures a single banner slot, so index 3 is out of range. The call must
        // log the error and return without throwing.
        manager.LoadBannerAd(AdSize.Banner, 0, 0, true, 3);

        Assert.Contains("3 is an invalid banner ref id, increase the size of the bannerId array to increase how many banners can be loaded at once.", ads.Errors());
    }
}
