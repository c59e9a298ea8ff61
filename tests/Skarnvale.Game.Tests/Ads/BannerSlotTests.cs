/*
 * Drives a manager with banner slots and compares its flags with the banners the network reports
 * as visible. Show and destroy calls without a slot number act on the active slot, so several
 * tests change the active slot and then check which banner was touched. TwoSlots sets the floors
 * before Start runs, because the fixture hands its Data to the manager on creation. Calls take
 * effect over later frames, so each test ticks before it looks at the network.
 */
using Skarnvale.Game.Ads;
using Skarnvale.Game.Platform.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;

namespace Skarnvale.Game.Tests.Ads;

/// <summary>Two banner slots: which one is active and shown, their wanted flags and overlays, and destroys posted to the next frame.</summary>
[Collection("Game statics")]
public class BannerSlotTests
{
    /// <summary>Two banner slots, no preload; slot 1's first floor fills only as <paramref name="slot1High"/> says.</summary>
    private static AdsFixture TwoSlots(AdUnitBehaviour? slot1High = null)
    {
        var units = new Dictionary<string, AdUnitBehaviour>();
        // A unit with no entry here keeps Quick's defaults, so ban2/all still fills at once when
        // ban2/high is told to fail.
        if (slot1High != null) units["ban2/high"] = slot1High;
        var ads = new AdsFixture(AdsFixture.Quick with { AdUnits = units });
        ads.Data.bannerFloorData = [new AdFloorIDs { floorId = AdsFixture.BannerFloors }, new AdFloorIDs { floorId = ["ban2/high", "ban2/all"] }];
        return ads;
    }

    /// <summary>
    /// With the preload off, slot 0 stays empty until a test loads it, and the banner requests come
    /// from the test's own calls.
    /// </summary>
    private static AdMob_Manager Start(AdsFixture ads) => ads.StartManager(m => m.mainPreloadBannerType = BannerSizeType.NONE);

    [Fact]
    public void AForcedDestroyAndALoadInOneFrameLeaveTheNewBannerShown()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager();
        manager.ShowBannerAd(false);
        ads.Tick(3);
        var old = ads.Network.VisibleBanners.Single();

        manager.DestroyBannerAd(true);
        // No frame runs between these two calls, so the destroy is still pending when the load is
        // asked for; it must take the old banner and not the new one.
        manager.LoadBannerAd(AdSize.Banner, AdPosition.Bottom, true);
        ads.Tick(4);

        Assert.True(old.IsDestroyed);
        var now = ads.Network.VisibleBanners.Single();
        Assert.NotSame(old, now);
        Assert.True(manager.bannerIsVisible[0]);
        Assert.False(manager.bannerIsLoading[0]);
        manager.ShowBannerAd(false);
        // The log is searched from the fixture's creation on, so a loading flag left set by the
        // destroy would show here.
        Assert.DoesNotContain("AdMob Debug - Banner already loading, now we wait..", ads.Infos());
    }

    [Fact]
    public void AForcedDestroyOfOneSlotLeavesTheSlotShownInTheSameFrameAlone()
    {
        using var ads = TwoSlots();
        var manager = Start(ads);
        manager.LoadBannerAd(AdSize.Banner, AdPosition.Top, false, 1);
        manager.LoadBannerAd(AdSize.Banner, AdPosition.Bottom, true, 0);
        ads.Tick(4);
        var slot0 = ads.Network.VisibleBanners.Single();

        // Slot 0 is active at this call and slot 1 after the next, so the destroy must hold on to
        // its own slot instead of looking up the active one when it runs.
        manager.DestroyBannerAd(true);
        manager.ShowBannerAd(1, true);
        ads.Tick(4);

        Assert.True(slot0.IsDestroyed);
        Assert.Equal(1, manager.activeBannerRefId);
        Assert.True(manager.bannerIsReady[1] && manager.bannerIsVisible[1]);
        Assert.False(ads.Network.VisibleBanners.Single().IsDestroyed);
        Assert.Equal(AdPosition.Top, ads.Network.VisibleBanners.Single().Anchor);
    }

    [Fact]
    public void ARetryOfAHiddenSlotChangesNeitherTheActiveSlotNorWhatIsShown()
    {
        // Four frames are about 0.07 s, so slot 1's first floor is still unanswered when slot 0
        // goes up. Its failure at 0.5 s and the retry on ban2/all fall within the 60 frames of
        // Seconds(1).
        using var ads = TwoSlots(new AdUnitBehaviour { Fill = 0, Latency = 0.5 });
        var manager = Start(ads);
        manager.LoadBannerAd(AdSize.Banner, AdPosition.Top, false, 1);
        manager.LoadBannerAd(AdSize.Banner, AdPosition.Bottom, true, 0);
        ads.Tick(4);
        Assert.True(manager.bannerIsVisible[0]);

        ads.Seconds(1);

        Assert.Equal(["ban2/high", "ban2/all"], ads.Requests("banner").Where(r => r.AdUnitId.StartsWith("ban2", StringComparison.Ordinal)).Select(r => r.AdUnitId));
        Assert.Equal(0, manager.activeBannerRefId);
        Assert.True(manager.activeBannerIsVisible);
        Assert.True(manager.bannerIsVisible[0] && manager.bannerWantedVisible[0]);
        Assert.True(manager.bannerIsReady[1]);
        Assert.False(manager.bannerIsVisible[1] || manager.bannerWantedVisible[1]);
        Assert.Equal(AdPosition.Bottom, ads.Network.VisibleBanners.Single().Anchor);
    }

    [Fact]
    public void AnOverlayCountsOnTheActiveSlotOnlyAndGivesItBack()
    {
        using var ads = TwoSlots();
        var manager = Start(ads);
        manager.LoadBannerAd(AdSize.Banner, AdPosition.Bottom, false, 0);
        manager.LoadBannerAd(AdSize.Banner, AdPosition.Top, true, 1);
        ads.Tick(4);
        Assert.Equal(1, manager.activeBannerRefId);

        // Slot 0 is not active, so this overlay is not counted and the depth stays 0. The same
        // call on slot 1 makes it 1 and records that the banner was showing.
        manager.HideBannerAd(0, true);
        Assert.Equal(0, manager.bannerOverlayDepth);
        manager.HideBannerAd(1, true);
        Assert.Equal(1, manager.bannerOverlayDepth);
        Assert.True(manager.bannerPrevState);
        ads.Tick(3);
        Assert.Empty(ads.Network.VisibleBanners);

        manager.ShowBannerAd(false);
        ads.Tick(3);

        Assert.Equal(0, manager.bannerOverlayDepth);
        Assert.True(manager.bannerIsVisible[1] && manager.bannerWantedVisible[1]);
        Assert.False(manager.bannerIsVisible[0] || manager.bannerWantedVisible[0]);
        Assert.Equal(AdPosition.Top, ads.Network.VisibleBanners.Single().Anchor);
    }

    [Fact]
    public void ABannerMovedByXyComesBackWhereItWasMovedToAfterAForcedDestroy()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager(m => m.mainPreloadBannerType = BannerSizeType.NONE);
        manager.LoadBannerAd(AdSize.MediumRectangle, 40, 60, true);
        ads.Tick(4);
        manager.LoadBannerAd(AdSize.MediumRectangle, 100, 20, true);
        ads.Tick(3);

        manager.DestroyBannerAd(true);
        ads.Tick(2);
        manager.ShowBannerAd(true);
        ads.Tick(4);

        var banner = ads.Network.VisibleBanners.Single();
        Assert.Equal((100, 20), (banner.X, banner.Y));
        // One request is the first load and one the reload after the destroy; the move to (100,
        // 20) adds none.
        Assert.Equal(2, ads.Requests("banner").Count);
    }
}
