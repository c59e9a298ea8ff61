/*
 * Checks how AdMob_Manager loads, shows, cancels and closes interstitials against the desktop
 * network. Each test builds its own fixture and manager, then alternates calls on the manager with
 * ticks or seconds of engine time, because the effects of a call may arrive in later frames. The
 * assertions compare the manager's per-slot arrays with what the network presents and the requests
 * it recorded. Wanted and visible are separate states: a slot can be wanted before it has an
 * advert, and an advert can stay up after its slot is no longer wanted.
 */
using Skarnvale.Game.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;

namespace Skarnvale.Game.Tests.Ads;

/// <summary>
/// AdMob_Manager's shown and closed events are static, so a manager in another test could raise the
/// counters used here. xUnit does not run classes of one collection in parallel with each other.
/// </summary>
[Collection("Game statics")]
public class InterstitialTests
{
    [Fact]
    public void AReadyInterstitialShowsClosesAndLoadsAgainAtOnce()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager();
        int shown = 0, closed = 0;
        AdMob_Manager.OnInterstitialAdShown += () => shown++;
        AdMob_Manager.OnInterstitialAdClosed += () => closed++;
        Assert.True(manager.intIsReady[0]);

        manager.ShowInterstitialAd(false, 0);
        ads.Tick(3);
        Assert.NotNull(ads.Network.Presenting);
        Assert.True(manager.intIsVisible[0]);
        Assert.True(manager.intWantedVisible[0]);
        Assert.Equal(1, shown);

        Assert.True(ads.Network.CloseFullScreen());
        ads.Tick(3);
        Assert.Equal(1, closed);
        Assert.False(manager.intIsVisible[0]);
        Assert.False(manager.intWantedVisible[0]);
        // One request is the start-up load and the other follows the close; the test itself asks
        // for neither.
        Assert.Equal(2, ads.Requests("interstitial").Count);
        Assert.True(manager.intIsReady[0]);
    }

    [Fact]
    public void LoadingToShowOnAReadySlotShowsAtOnce()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager(waitScreen: false);
        manager.useInterstitialWaitScreen = false;

        manager.LoadInterstitialAd(true, true);
        ads.Tick(3);

        Assert.True(manager.intIsVisible[0]);
        // The one request is the start-up load: a ready slot is shown from what it holds and is
        // not loaded again.
        Assert.Single(ads.Requests("interstitial"));
    }

    [Fact]
    public void LoadingToShowOnALoadingSlotMakesNoSecondRequestAndShowsWhenLoaded()
    {
        // A latency of 1 second keeps the slot loading when the manager has started, which is the
        // state under test.
        using var ads = new AdsFixture(AdsFixture.Quick with { Defaults = new AdUnitBehaviour { Latency = 1 } });
        var manager = ads.StartManager(m => m.useInterstitialWaitScreen = false);
        Assert.True(manager.intIsLoading[0]);

        manager.LoadInterstitialAd(true, true);
        // Runs past the 1 second latency, so the pending load is answered and the remembered wish
        // to show is carried out.
        ads.Seconds(1.2);

        Assert.Single(ads.Requests("interstitial"));
        Assert.True(manager.intIsVisible[0]);
    }

    [Fact]
    public void ACancelBeforeTheLoadSucceedsLeavesTheAdvertLoadedAndUnshown()
    {
        using var ads = new AdsFixture(AdsFixture.Quick with { Defaults = new AdUnitBehaviour { Latency = 1 } });
        var manager = ads.StartManager();

        manager.ShowInterstitialAd(true, 0);
        Assert.True(manager.intWantedVisible[0]);
        // The cancel falls inside the 1 second load. When the answer arrives the slot is no longer
        // wanted, so it becomes ready and nothing is presented.
        manager.CancelInterstitialAd();
        ads.Seconds(1.5);

        Assert.True(manager.intIsReady[0]);
        Assert.False(manager.intWantedVisible[0]);
        Assert.Null(ads.Network.Presenting);
        Assert.Contains("AdMob Debug - Got request to cancel interstitial..", ads.Infos());
    }

    [Fact]
    public void ShowingAVisibleSlotOnlySetsItWanted()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager();
        manager.ShowInterstitialAd(false, 0);
        ads.Tick(3);
        var presenting = ads.Network.Presenting;
        // Counted once the advert is up, so an equal count at the end shows that neither the
        // cancel nor the second show reached the SDK.
        int calls = ads.Network.SdkCalls;

        manager.CancelInterstitialAd(0);
        manager.ShowInterstitialAd(false, 0);
        ads.Tick(3);

        Assert.True(manager.intWantedVisible[0]);
        Assert.Same(presenting, ads.Network.Presenting);
        Assert.Equal(calls, ads.Network.SdkCalls);
    }

    [Fact]
    public void TheWaitScreenCoversTheGameHidesTheBannerAndGoesWhenTheAdvertCloses()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager();
        manager.ShowBannerAd(false);
        ads.Tick(3);
        Assert.True(manager.bannerIsVisible[0]);

        manager.ShowInterstitialAd(true, 0);
        // The wait screen raises the overlay depth and withdraws the banner within the call
        // itself, before any frame has run. Closing the advert brings the depth back to 0 and
        // makes the banner wanted again.
        Assert.Equal(1, manager.bannerOverlayDepth);
        Assert.False(manager.bannerWantedVisible[0]);
        ads.Tick();
        Assert.True(ads.WaitScreen!.ActiveSelf);
        Assert.True(manager.isIntLoadingScreenActive);
        // The advert is held back for about a second behind the wait screen: after one tick and
        // 0.9 s nothing is presented, and 0.2 s later it is.
        ads.Seconds(0.9);
        Assert.Null(ads.Network.Presenting);
        ads.Seconds(0.2);
        Assert.NotNull(ads.Network.Presenting);

        ads.Network.CloseFullScreen();
        ads.Tick(3);
        Assert.False(ads.WaitScreen.ActiveSelf);
        Assert.False(manager.isIntLoadingScreenActive);
        Assert.Equal(0, manager.bannerOverlayDepth);
        Assert.True(manager.bannerWantedVisible[0]);
        ads.Tick(3);
        Assert.True(manager.bannerIsVisible[0]);
    }

    [Fact]
    public void TheWaitScreenGoesThreeSecondsAfterTheShowWhenTheAdvertStaysUp()
    {
        // A countdown of 30 seconds far outlasts the 4.2 seconds this test runs, so the wait
        // screen has to go by its own timer and not because the advert closed.
        using var ads = new AdsFixture(AdsFixture.Quick with { InterstitialCountdown = 30 });
        var manager = ads.StartManager();
        manager.ShowInterstitialAd(true, 0);
        ads.Seconds(1.1);
        Assert.NotNull(ads.Network.Presenting);

        // The show comes about 1 s after the request, so three more seconds end near 4 s. At 1.1 +
        // 2.8 = 3.9 s the screen is still there, and at 4.2 s it is gone.
        ads.Seconds(2.8);
        Assert.True(manager.isIntLoadingScreenActive);
        ads.Seconds(0.3);

        Assert.False(manager.isIntLoadingScreenActive);
        Assert.False(ads.WaitScreen!.ActiveSelf);
        // The slot stops being wanted when the screen goes, although its advert is still
        // presented.
        Assert.False(manager.intWantedVisible[0]);
        Assert.Equal(0, manager.bannerOverlayDepth);
        Assert.NotNull(ads.Network.Presenting);
    }

    [Fact]
    public void WithoutTheWaitScreenNothingCoversTheGameAndTheBannerStays()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager();
        manager.ShowBannerAd(false);
        ads.Tick(3);

        manager.ShowInterstitialAd(false, 0);
        ads.Tick(3);

        // The manager does have a wait screen object here; the false passed to ShowInterstitialAd
        // is what keeps it inactive.
        Assert.False(ads.WaitScreen!.ActiveSelf);
        Assert.Equal(0, manager.bannerOverlayDepth);
        Assert.True(manager.bannerWantedVisible[0]);
        Assert.True(manager.intIsVisible[0]);
    }

    [Fact]
    public void AWaitScreenSwitchWithoutAnObjectSaysSoAndShowsAtOnce()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager(waitScreen: false);

        manager.ShowInterstitialAd(true, 0);
        ads.Tick(3);

        // The missing object is reported but does not stop the show, which comes within three
        // ticks and without the wait screen's one second delay.
        Assert.Contains(ads.Errors(), e => e.Contains("no wait screen object was set", StringComparison.Ordinal));
        Assert.True(manager.intIsVisible[0]);
    }

    [Fact]
    public void AFailedLoadKeepsTheSlotWantedAndTheRetryShowsIt()
    {
        // Only the first floor is unable to fill; the others keep the fixture's quick defaults, so
        // the walk succeeds on the second.
        using var ads = new AdsFixture(AdsFixture.Quick with
        {
            AdUnits = new Dictionary<string, AdUnitBehaviour> { ["int/high"] = new() { Fill = 0, Latency = 0 } },
        });
        var manager = ads.AddManager(m => m.useInterstitialWaitScreen = false);
        // Waiting only for initialisation lets the slot be marked wanted before any floor has
        // filled. The failure on int/high leaves that mark in place, and the fill from int/medium
        // is then shown without another call.
        ads.TickUntil(() => manager.isAdMobInitialized, 60, "start-up");
        manager.ShowInterstitialAd(false, 0);
        Assert.True(manager.intWantedVisible[0]);
        ads.Tick(10);

        Assert.Equal(["int/high", "int/medium"], ads.Requests("interstitial").Select(r => r.AdUnitId));
        Assert.True(manager.intIsVisible[0]);
        Assert.Contains(ads.Errors(), e => e.StartsWith("AdMob Debug - Failed to load interstitial ad! ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The fixture has one interstitial slot, so 1 lies just past the end and -1 before the start.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void ASlotOutOfRangeGetsTheErrorLineAndGoesNoFurther(int slot)
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager();
        // Taken after start-up, so that the manager's own first loads do not count against the two
        // bad calls.
        int requests = ads.Network.Requests.Count;

        manager.LoadInterstitialAd(false, true, slot);
        manager.ShowInterstitialAd(true, slot);
        ads.Tick(3);

        Assert.Contains(slot + " is an invalid interstitial ref id, increase the size of the interstitialId array to increase how many interstitials can be loaded at once.", ads.Errors());
        Assert.Equal(requests, ads.Network.Requests.Count);
    }

    [Fact]
    public void AnEmptyAdUnitIdNeverReachesTheSdk()
    {
        using var ads = new AdsFixture();
        // Three shapes of missing id: a slot whose only floor is empty, a slot with no floors, and
        // an empty floor in front of a usable one. They are set before the manager starts because
        // it loads during start-up.
        ads.Data.interstitialFloorData = [new AdFloorIDs { floorId = [""] }];
        ads.Data.rewardFloorData = [new AdFloorIDs { floorId = [] }];
        ads.Data.bannerFloorData = [new AdFloorIDs { floorId = ["", "ban/all"] }];
        var manager = ads.StartManager();
        manager.ShowInterstitialAd(false, 0);
        manager.ShowRewardAd(0);
        manager.ShowBannerAd(true);
        ads.Tick(5);

        Assert.DoesNotContain(ads.Network.Requests, r => string.IsNullOrEmpty(r.AdUnitId));
        Assert.Empty(ads.Requests("interstitial"));
        Assert.Empty(ads.Requests("rewarded"));
        Assert.Contains(ads.Errors(), e => e.Contains("empty ad unit id at floor 0", StringComparison.Ordinal));
    }
}
