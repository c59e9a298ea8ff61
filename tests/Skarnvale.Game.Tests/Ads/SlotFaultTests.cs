/*
 * Puts ad slots into awkward states and checks that they walk their floor lists in order, limit
 * their retries and give up adverts they no longer hold. Trouble is scripted through
 * AdUnitBehaviour entries keyed by ad unit id, or made by leaving an interstitial on screen so
 * that other shows are refused. The tests then compare the order and times of requests, the slot
 * flags and LiveFullScreenAds, which rises if a replaced advert is not destroyed. The last two
 * tests look at error reporting for an unknown platform and at write protection of the manager's
 * lists.
 */
using Skarnvale.Game.Ads;
using Skarnvale.Game.Platform.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;

namespace Skarnvale.Game.Tests.Ads;

/// <summary>Floors without ids, advert objects replaced by reloads, and the platform record: the walk goes on and nothing leaks.</summary>
[Collection("Game statics")]
public class SlotFaultTests
{
    /// <summary>
    /// Fill 0 turns each request down and latency 0 does so without delay, so a walk over several
    /// floors fits into the one second the tests wait.
    /// </summary>
    private static readonly AdUnitBehaviour NoFill = new() { Fill = 0, Latency = 0 };

    /// <summary>
    /// A row holds the format, the floors given to its slot and the ids that should reach the
    /// network, in order. Where the first floor has an id, that unit is scripted to fail, so the
    /// walk must get past a failure and then a gap; in the other rows the gap comes first.
    /// </summary>
    public static TheoryData<string, string[], string[]> EmptyFloors => new()
    {
        // The first floor fails, the empty one is skipped as a failed attempt, the third fills.
        { "interstitial", ["int/high", "", "int/all"], ["int/high", "int/all"] },
        { "banner", ["", "ban/all"], ["ban/all"] },
        { "rewarded", ["", "rw/all"], ["rw/all"] },
        { "rewarded_interstitial", ["rwi/high", "", "rwi/all"], ["rwi/high", "rwi/all"] },
    };

    [Theory]
    [MemberData(nameof(EmptyFloors))]
    public void AnEmptyFloorIsSkippedAndTheWalkGoesOnToTheNextFloor(string format, string[] floors, string[] expected)
    {
        // Both failing units are scripted in each case. The other formats keep their own floors
        // and may meet them too, but the request check filters by format, so that does not disturb
        // the result.
        using var ads = new AdsFixture(AdsFixture.Quick with
        {
            AdUnits = new Dictionary<string, AdUnitBehaviour> { ["int/high"] = NoFill, ["rwi/high"] = NoFill },
        });
        var slot = new[] { new AdFloorIDs { floorId = floors } };
        switch (format)
        {
            case "interstitial": ads.Data.interstitialFloorData = slot; break;
            case "banner": ads.Data.bannerFloorData = slot; break;
            case "rewarded": ads.Data.rewardFloorData = slot; break;
            default: ads.Data.rewardedInterstitialFloorData = slot; break;
        }
        // The floors must be in place by now, as start-up issues the first loads.
        var manager = ads.StartManager();
        ads.Seconds(1);

        Assert.Equal(expected, ads.Requests(format).Select(r => r.AdUnitId));
        bool ready = format switch
        {
            "interstitial" => manager.intIsReady[0],
            "banner" => manager.bannerIsReady[0],
            "rewarded" => manager.rewardIsReady[0],
            _ => manager.rewardedIntIsReady[0],
        };
        Assert.True(ready);
        // This looks at the requests of all formats together: an empty id must be skipped inside
        // the manager and not sent to be refused by the network.
        Assert.DoesNotContain(ads.Network.Requests, r => r.AdUnitId.Length == 0);
    }

    [Fact]
    public void AfterTheWalkLandsOnAFilledFloorLaterShowsStillRequest()
    {
        using var ads = new AdsFixture(AdsFixture.Quick with { AdUnits = new Dictionary<string, AdUnitBehaviour> { ["int/high"] = NoFill } });
        // The gap sits between a failing and a filling floor, so the walk ends on the third entry
        // before the first show.
        ads.Data.interstitialFloorData = [new AdFloorIDs { floorId = ["int/high", "", "int/all"] }];
        var manager = ads.StartManager();
        ads.Seconds(1);
        manager.ShowInterstitialAd(false, 0);
        ads.Tick(3);
        Assert.True(ads.Network.CloseFullScreen());
        ads.Seconds(1);

        // The preload asks for int/high, skips the gap and fills from int/all. After the close the
        // slot starts again at the top, which gives the same pair a second time; staying on the
        // filled floor would give int/all alone.
        Assert.Equal(["int/high", "int/all", "int/high", "int/all"], ads.Requests("interstitial").Select(r => r.AdUnitId));
        Assert.True(manager.intIsReady[0]);
    }

    [Fact]
    public void ClosesFailedShowsAndRetriesDestroyTheAdvertTheyReplace()
    {
        // The 30 s countdown keeps the interstitial up long enough for a rewarded show to be
        // refused further down.
        using var ads = new AdsFixture(AdsFixture.Quick with { InterstitialCountdown = 30 });
        var manager = ads.StartManager();
        int held = ads.Network.LiveFullScreenAds;
        // One advert each for the interstitial, rewarded and rewarded-interstitial slots; banners
        // are not full-screen and do not count.
        Assert.Equal(3, held);

        for (int round = 0; round < 3; round++)
        {
            manager.ShowRewardAd(0);
            ads.Tick(3);
            Assert.True(ads.Network.CloseFullScreen());
            // The rewarded slot reloads five seconds after a close, so 5.5 s leaves it filled
            // again for the next round.
            ads.Seconds(5.5);
            Assert.True(manager.rewardIsReady[0]);
        }
        // If the closed adverts were not destroyed, three rounds would have raised the count from
        // 3 to 6.
        Assert.Equal(held, ads.Network.LiveFullScreenAds);

        // A show refused because an interstitial is up fails, is retried, and shows once the way is clear.
        manager.ShowInterstitialAd(false, 0);
        ads.Tick(3);
        manager.ShowRewardAd(0);
        ads.Tick(3);
        Assert.Equal("interstitial", ads.Network.Presenting!.Format);
        Assert.False(manager.rewardIsReady[0] && manager.rewardIsVisible[0]);
        // The countdown is 30 s, so after 31 s the network accepts the close.
        ads.Seconds(31);
        Assert.True(ads.Network.CloseFullScreen());
        // The retry may still be waiting out its delay, so up to 3600 frames, one minute at 60 a
        // second, are allowed.
        ads.TickUntil(() => manager.rewardIsVisible[0], 60 * 60, "the retried rewarded advert to show");

        Assert.Equal("rewarded", ads.Network.Presenting!.Format);
        // The preload, three reloads after the rounds and at least one reload after the refused
        // show make 5.
        Assert.True(ads.Requests("rewarded").Count >= 5);
        // On screen: the interstitial slot's next one, the rewarded one shown and the rewarded interstitial.
        Assert.Equal(held, ads.Network.LiveFullScreenAds);
    }

    [Fact]
    public void AShowThatKeepsFailingIsRetriedWithGrowingWaitsThenLeftAlone()
    {
        // With a countdown of 1000 s the interstitial outlasts the whole 300 s run.
        using var ads = new AdsFixture(AdsFixture.Quick with { InterstitialCountdown = 1000 });
        var manager = ads.StartManager();
        manager.ShowInterstitialAd(false, 0);
        ads.Tick(3);

        // The interstitial stays up, so every show of the wanted rewarded advert fails.
        manager.ShowRewardAd(0);
        // Steps of 0.25 s make this 1200 frames. The measured waits add up to 100 to 108 s, so
        // plenty of time is left for an unwanted seventh request to turn up.
        ads.Seconds(300, 0.25f);

        var requests = ads.Requests("rewarded");
        // The preload, then one reload after each of the first five failed shows; the sixth ends it.
        Assert.Equal(6, requests.Count);
        // The preload is dropped, since the gap after it depends on when the test asked for the
        // show. Five reloads remain, and pairing each with the next gives four gaps.
        var waits = requests.Skip(1).Zip(requests.Skip(2), (a, b) => b.Time - a.Time).ToList();
        Assert.Equal(4, waits.Count);
        // The gaps grow by ten seconds: 10 to 12, 20 to 22, 30 to 32 and 40 to 42. The 2 s of
        // slack take up the coarse frame step and the load itself.
        for (int i = 0; i < waits.Count; i++) Assert.InRange(waits[i], 10 * (i + 1), 10 * (i + 1) + 2);
        // Giving up ends the requests but leaves the wanted flag set.
        Assert.True(manager.rewardWantedVisible[0]);
        Assert.Equal("interstitial", ads.Network.Presenting!.Format);
    }

    [Fact]
    public void DestroyingAnInterstitialClearsItsFlags()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager();
        // Emptying the preloaded slot makes the following show start a load, so one frame later
        // the slot is both loading and wanted.
        manager.DestroyInterstitialAd(0);
        manager.ShowInterstitialAd(false, 0);
        ads.Tick();
        Assert.True(manager.intIsLoading[0] && manager.intWantedVisible[0]);

        manager.DestroyInterstitialAd(0);

        Assert.False(manager.intIsReady[0] || manager.intIsLoading[0] || manager.intIsVisible[0] || manager.intWantedVisible[0]);
        // These frames give the abandoned load time to answer; its advert must be neither shown
        // nor kept.
        ads.Tick(3);
        Assert.Null(ads.Network.Presenting);
        // Just the rewarded and rewarded-interstitial adverts are left, so the late interstitial
        // did not stay alive.
        Assert.Equal(2, ads.Network.LiveFullScreenAds);
    }

    [Fact]
    public void AnUnknownPlatformIsReportedOnceAsAnErrorThatReachesCrashReporting()
    {
        using var ads = new AdsFixture(platform: "WebGL");
        // Analytics starts before the manager so that crash reporting is already running when
        // start-up logs the error.
        ads.StartAnalytics();
        // Debug logging is off to show that this error does not depend on it.
        ads.StartManager(m => m.debugLogging = false);
        ads.Tick(5);

        Assert.Single(ads.Errors(), e => e == "Unknown runtime platform! We don't know which admob ids to use!");
        Assert.Single(AdsFixture.Crashes(), c => c == "Unknown runtime platform! We don't know which admob ids to use!");
    }

    [Fact]
    public void TheFlagListsCannotBeWrittenByOtherComponents()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager();

        // One list is taken per format. A plain List handed out as a read-only interface could be
        // cast back and written; these must throw on assignment even after the cast.
        foreach (var flags in new[] { manager.intIsReady, manager.bannerIsVisible, manager.rewardWantedVisible, manager.rewardedIntIsLoading })
            Assert.Throws<NotSupportedException>(() => ((IList<bool>)flags)[0] = !flags[0]);
        Assert.Throws<NotSupportedException>(() => ((IList<int>)manager.intFloorGroupAttemptedRetries)[0] = 9);
    }
}
