/*
 * Checks which floors the manager requests after failed loads, and when. It tries a slot's floors
 * in order, returns to the first at once, then waits longer in each later round until it gives up.
 * A fill resets the walk, and without a network connection it does not go on at all. The failing
 * units answer with no latency, so the gaps between recorded request times are the manager's own
 * waits.
 */
using Skarnvale.Game.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;
using Skarnvale.Runtime.Web;

namespace Skarnvale.Game.Tests.Ads;

/// <summary>The walk over a slot's floors after failed loads, in real time driven by the engine clock.</summary>
[Collection("Game statics")]
public class RetryTests
{
    /// <summary>
    /// Waits end on a frame, so this step also sets how late a retry may be.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>
    /// A slot with n floors makes 5n + 1 requests: the first n waits are 0, then n waits each of
    /// 10, 20, 30 and 40 s. Three floors give 16 requests and 15 waits.
    /// </summary>
    public static TheoryData<string, string[], int[], double[]> Walks => new()
    {
        // Three floors: 0, 1, 2 at once; floor 0 again at once; then each floor after 10, 20, 30 and 40 s.
        { "interstitial", AdsFixture.InterstitialFloors, [0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2, 0], [0, 0, 0, 10, 10, 10, 20, 20, 20, 30, 30, 30, 40, 40, 40] },
        // One floor: six attempts, 0, 10, 20, 30 and 40 s apart.
        { "rewarded", AdsFixture.RewardFloors, [0, 0, 0, 0, 0, 0], [0, 10, 20, 30, 40] },
        { "banner", AdsFixture.BannerFloors, [0, 1, 0, 1, 0, 1, 0, 1, 0, 1, 0], [0, 0, 10, 10, 20, 20, 30, 30, 40, 40] },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void FailedLoadsWalkTheFloorsWithGrowingWaitsThenStop(string format, string[] floors, int[] expectedFloors, double[] expectedWaits)
    {
        using var ads = new AdsFixture(AdsFixture.Quick with { Defaults = new AdUnitBehaviour { Fill = 0, Latency = 0 } });
        // The other formats are emptied before the start so that only the one under test loads.
        ads.Data.interstitialFloorData = format == "interstitial" ? ads.Data.interstitialFloorData : [];
        ads.Data.rewardFloorData = format == "rewarded" ? ads.Data.rewardFloorData : [];
        ads.Data.bannerFloorData = format == "banner" ? ads.Data.bannerFloorData : [];
        ads.Data.rewardedInterstitialFloorData = [];
        ads.StartManager();

        // The longest walk takes 3 × (10 + 20 + 30 + 40) = 300 s, so 500 s leaves time for an
        // unwanted further request to show up.
        ads.Seconds(500, Frame);

        var requests = ads.Requests(format);
        Assert.Equal(expectedFloors.Select(f => floors[f]), requests.Select(r => r.AdUnitId));
        var waits = requests.Zip(requests.Skip(1), (a, b) => b.Time - a.Time).ToList();
        Assert.Equal(expectedWaits.Length, waits.Count);
        // A retry may never come early, but may be up to four frames, 0.2 s, late.
        for (int i = 0; i < waits.Count; i++)
            Assert.InRange(waits[i], expectedWaits[i], expectedWaits[i] + 4 * Frame + 1e-6);
        Assert.Contains("AdMob Debug - Waiting 40 seconds to retry " + (format == "rewarded" ? "reward" : format) + " ad loading..", ads.Infos());
    }

    [Fact]
    public void WithoutANetworkAFailedLoadIsNotRetried()
    {
        using var ads = new AdsFixture(AdsFixture.Quick with { Defaults = new AdUnitBehaviour { Fill = 0, Latency = 0 } }, reachability: NetworkReachability.NotReachable);
        ads.StartManager();
        ads.Seconds(60, Frame);

        // With a connection the second floor would be tried at once, so a single request shows
        // that even this step is not taken.
        Assert.Single(ads.Requests("interstitial"));
        Assert.Single(ads.Requests("banner"));
    }

    [Fact]
    public void ASuccessStartsTheWalkAgainFromFloorZero()
    {
        using var ads = new AdsFixture(AdsFixture.Quick with
        {
            AdUnits = new Dictionary<string, AdUnitBehaviour> { ["int/high"] = new() { Fill = 0, Latency = 0 }, ["int/medium"] = new() { Fill = 0, Latency = 0 } },
        });
        var manager = ads.StartManager();
        ads.TickUntil(() => manager.intIsReady[0], 30, "the third floor to fill");

        Assert.Equal(0, manager.intWantedFloorId);
        Assert.Equal(0, manager.intFloorGroupAttemptedRetries[0]);
        Assert.Equal(["int/high", "int/medium", "int/all"], ads.Requests("interstitial").Select(r => r.AdUnitId));

        manager.ShowInterstitialAd(false, 0);
        ads.Tick(3);
        Assert.True(ads.Network.CloseFullScreen());
        ads.Tick(3);
        // Index 3 is the reload after the close: it begins at the first floor again, not at
        // int/all, which filled last.
        Assert.Equal("int/high", ads.Requests("interstitial")[3].AdUnitId);
    }
}
