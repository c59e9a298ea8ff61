/*
 * Runs the ad manager against the simulated desktop network and reads back the analytics events it
 * sent. One test makes a unit of each format fail with its own error code, the other sets known
 * latencies and checks the reported times against them. In both, analytics starts before the
 * manager, so the events of its start-up are captured too.
 */
using System.Globalization;
using Skarnvale.Game.Platform.Ads.Desktop;

namespace Skarnvale.Game.Tests.Ads;

/// <summary>What the adverts tell analytics: every load-failure event with its error code, and the time-to-load values.</summary>
[Collection("Game statics")]
public class AdsAnalyticsTests
{
    [Fact]
    public void EachFormatsFailedLoadSendsItsEventWithTheSdksErrorCode()
    {
        // A fill of 0 makes these loads fail, and four different codes would expose a format that
        // reported another's error.
        var units = new Dictionary<string, AdUnitBehaviour>
        {
            ["int/high"] = new() { Fill = 0, Latency = 0, ErrorCode = 3 },
            ["ban/high"] = new() { Fill = 0, Latency = 0, ErrorCode = 2 },
            ["rw/all"] = new() { Fill = 0, Latency = 0, ErrorCode = 0 },
            ["rwi/all"] = new() { Fill = 0, Latency = 0, ErrorCode = 1 },
        };
        using var ads = new AdsFixture(AdsFixture.Quick with { AdUnits = units });
        ads.StartAnalytics();
        // Without retries each format fails once, which the single-entry lists below depend on.
        ads.StartManager(m => m.maxAutomaticAdLoadRetries = 0);
        ads.Tick(10);

        Assert.Equal(["3"], AdsFixture.SentEvents("interstitial_ad_load_failed").Select(e => e["error"]));
        Assert.Equal(["2"], AdsFixture.SentEvents("banner_ad_load_failed").Select(e => e["error"]));
        // Both rewarded formats report under one name.
        Assert.Equal(["0", "1"], AdsFixture.SentEvents("reward_ad_load_failed").Select(e => e["error"]).Order());
        // ...and write the same first error line.
        Assert.Equal(2, ads.Errors().Count(e => e.StartsWith("AdMob Debug - Failed to load reward ad! ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TimeToLoadValuesAreTheSecondsSinceStartWhenEachStepHappened()
    {
        using var ads = new AdsFixture(AdsFixture.Quick with { InitLatency = 0.5, Defaults = new AdUnitBehaviour { Latency = 0.25 } });
        ads.StartAnalytics();
        double started = ads.Engine.Clock.RealTime;
        ads.StartManager();
        ads.Seconds(1);

        // Single and ToDictionary also act as checks: an event with more than one parameter, or a
        // step reported twice, throws.
        var ttl = AdsFixture.SentEvents("admob_ttl").ToDictionary(
            e => e.Parameters.Single().Key,
            e => double.Parse(e.Parameters.Single().Value, CultureInfo.InvariantCulture));
        double frame = AdsFixture.Frame;
        Assert.InRange(ttl["init_partial"], started + 0.5, started + 0.5 + 3 * frame);
        // Both adapters are ready at once: the completion waits its one frame, then reports.
        Assert.InRange(ttl["init_full"] - ttl["init_partial"], frame * 0.99, 3 * frame);
        // Each first load is timed from full initialisation: the 0.25 s latency is the floor, and
        // four frames are allowed for callbacks to be noticed.
        foreach (string first in new[] { "first_int_load", "first_ban_load", "first_rw_load", "first_rwint_load" })
            Assert.InRange(ttl[first] - ttl["init_full"], 0.25, 0.25 + 4 * frame);
    }
}
