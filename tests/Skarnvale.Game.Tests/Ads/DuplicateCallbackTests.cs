/*
 * Checks that repeated SDK callbacks lead to one manager event each. The network either doubles
 * its own callbacks through DuplicateCallbacks, or a test raises extra rewards by hand on worker
 * threads. Handlers are attached before StartManager, since the first loads finish during it, and
 * the collected events are compared after a few ticks.
 */
using Skarnvale.Game.Ads;
using Skarnvale.Game.Platform.Ads;

namespace Skarnvale.Game.Tests.Ads;

/// <summary>An SDK that delivers every callback twice: each advert still raises each event once and pays once.</summary>
[Collection("Game statics")]
public class DuplicateCallbackTests
{
    private static readonly Reward Coins = new("coins", 10);

    [Fact]
    public void EveryFormatRaisesReadyOnceForOneLoad()
    {
        using var ads = new AdsFixture(AdsFixture.Quick with { DuplicateCallbacks = 1 });
        var raised = new List<string>();
        AdMob_Manager.OnInterstitialAdReady += () => raised.Add("interstitial");
        AdMob_Manager.OnBannerAdReady += () => raised.Add("banner");
        AdMob_Manager.OnRewardAdReady += () => raised.Add("rewarded");
        AdMob_Manager.OnRewardedInterstitialAdReady += () => raised.Add("rewarded interstitial");
        var manager = ads.StartManager();
        ads.Tick(5);

        // Sorted because the formats may become ready in any order; a repeated event would still
        // show as an extra entry.
        Assert.Equal(["banner", "interstitial", "rewarded", "rewarded interstitial"], raised.Order());
        Assert.True(manager.rewardedIntIsReady[0]);
        Assert.Single(ads.Requests("rewarded_interstitial"));
    }

    [Theory]
    [InlineData("rewarded")]
    [InlineData("rewarded interstitial")]
    public void ARewardedAdvertShownOncePaysOnceAndOpensAndClosesOnce(string format)
    {
        using var ads = new AdsFixture(AdsFixture.Quick with { DuplicateCallbacks = 1, Reward = Coins });
        var events = new List<string>();
        // The two rewarded formats raise separate static events, so the handlers and the show call
        // must be chosen for the same format.
        bool rewarded = format == "rewarded";
        if (rewarded)
        {
            AdMob_Manager.OnRewardAdShown += () => events.Add("shown");
            AdMob_Manager.OnRewardAdRewarded += r => events.Add("paid " + r.Amount);
            AdMob_Manager.OnRewardAdClosed += () => events.Add("closed");
        }
        else
        {
            AdMob_Manager.OnRewardedInterstitialAdShown += () => events.Add("shown");
            AdMob_Manager.OnRewardedInterstitialAdRewarded += r => events.Add("paid " + r.Amount);
            AdMob_Manager.OnRewardedInterstitialAdClosed += () => events.Add("closed");
        }
        var manager = ads.StartManager();

        if (rewarded) manager.ShowRewardAd(0);
        else manager.ShowRewardedInterstitialAd(0);
        ads.Tick(3);
        var shown = ads.Network.Presenting!;
        // The SDK pays a third time from another thread while the advert is up.
        AdsFixture.OnWorker(() => shown.Ad.RaiseReward(Coins));
        Assert.True(ads.Network.CloseFullScreen());
        ads.Tick(3);

        // The exact list checks the order as well as the count: one payment of 10, after the
        // opening and before the close, despite the doubled callbacks and the extra reward.
        Assert.Equal(["shown", "paid 10", "closed"], events);
    }

    [Fact]
    public void TwoThreadsDeliveringTheSameRewardAtOnceStillPayOnce()
    {
        // The long countdown holds back the advert's own reward during the few frames of this
        // test, so the payment counted comes from the rewards raised below.
        using var ads = new AdsFixture(AdsFixture.Quick with { RewardedCountdown = 30 });
        int paid = 0;
        AdMob_Manager.OnRewardAdRewarded += _ => paid++;
        var manager = ads.StartManager();
        manager.ShowRewardAd(0);
        ads.Tick(3);
        var shown = ads.Network.Presenting!;

        using var start = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
        {
            // The eight tasks wait at this gate and are released together, to make their calls
            // overlap as far as possible.
            start.Wait();
            shown.Ad.RaiseReward(Coins);
        })).ToArray();
        start.Set();
        // Returns when all eight have delivered, so no frame runs before the last reward is in.
        AdsFixture.OnWorker(() => Task.WaitAll(threads));
        ads.Tick(3);

        Assert.Equal(1, paid);
    }
}
