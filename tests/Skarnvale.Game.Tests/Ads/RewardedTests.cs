/*
 * Drives the ad manager's rewarded and rewarded-interstitial slots through loading, showing,
 * paying, closing, failing and being destroyed, against a simulated ad network. A test builds its
 * own AdsFixture, scripts the network or the floor data before StartManager, calls the manager and
 * then moves time on with Tick (frames) or Seconds. Outcomes are read from the manager's per-slot
 * flags, the network's request list and the advert it is presenting. The manager's events are
 * static, so the class sits in the "Game statics" collection, whose tests xUnit runs one after
 * another.
 */
using Skarnvale.Game.Ads;
using Skarnvale.Game.Platform.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;

namespace Skarnvale.Game.Tests.Ads;

[Collection("Game statics")]
public class RewardedTests
{
    [Fact]
    public void WithoutRewardedFloorsEveryRewardedOperationDoesNothing()
    {
        using var ads = new AdsFixture();
        // The list is emptied before StartManager, which reads it: totalRewardSlots comes out as
        // 0, so slot 0 in the calls below lies outside the range and has to be ignored without an
        // error line.
        ads.Data.rewardFloorData = [];
        var manager = ads.StartManager();

        manager.LoadRewardAd(true);
        manager.ShowRewardAd(0);
        manager.DestroyRewardAd();
        ads.Tick(5);

        Assert.Equal(0, manager.totalRewardSlots);
        Assert.Empty(ads.Requests("rewarded"));
        Assert.Empty(ads.Errors());
    }

    [Fact]
    public void ShowingAnIdleSlotLoadsItAndShowsItWhenItArrives()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager();
        // Start-up has already filled slot 0, so it is destroyed first; otherwise the show would
        // use the preloaded advert and no second load would be seen.
        manager.DestroyRewardAd(0);
        Assert.False(manager.rewardIsReady[0]);

        manager.ShowRewardAd(0);
        ads.Tick(4);

        // One request is the start-up preload, the other is the load that the show itself had to
        // begin.
        Assert.Equal(2, ads.Requests("rewarded").Count);
        Assert.True(manager.rewardIsVisible[0]);
        Assert.Equal("rewarded", ads.Network.Presenting!.Format);
    }

    [Fact]
    public void LoadingToShowOnAReadySlotShowsAtOnceAndPaysTheSdksRewardUnchanged()
    {
        var reward = new Reward("gems", 3.5);
        using var ads = new AdsFixture(AdsFixture.Quick with { Reward = reward, RewardedCountdown = 0.5 });
        var manager = ads.StartManager();
        var paid = new List<Reward>();
        AdMob_Manager.OnRewardAdRewarded += paid.Add;

        manager.LoadRewardAd(true);
        ads.Tick(3);
        // Three frames are about 0.05 s of the 0.5 s countdown: the advert is up, but nothing is
        // paid yet and the network refuses to close it.
        Assert.True(manager.rewardIsVisible[0]);
        Assert.Empty(paid);
        Assert.False(ads.Network.CloseFullScreen());

        ads.Seconds(0.6);
        // The reward arrives once the countdown has run out, while the advert is still open. A
        // fractional amount such as 3.5 would expose any rounding on the way.
        Assert.Equal([reward], paid);
        Assert.Single(ads.Requests("rewarded"));
    }

    [Fact]
    public void AfterACloseTheSlotIsIdleForFiveSecondsThenLoadsUnwanted()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager();
        manager.ShowRewardAd(0);
        ads.Tick(3);
        ads.Network.CloseFullScreen();
        ads.Tick(2);
        Assert.False(manager.rewardIsReady[0] || manager.rewardIsLoading[0] || manager.rewardIsVisible[0]);

        // Two frames plus 4.8 s is about 4.83 s after the close, still short of the five-second
        // wait; the further 0.3 s brings it to about 5.13 s and the reload goes out.
        ads.Seconds(4.8);
        Assert.Single(ads.Requests("rewarded"));
        ads.Seconds(0.3);

        Assert.Equal(2, ads.Requests("rewarded").Count);
        // The reload only refills the slot: with the wanted flag clear, the new advert waits and
        // is not presented.
        Assert.False(manager.rewardWantedVisible[0]);
        Assert.True(manager.rewardIsReady[0]);
        Assert.Null(ads.Network.Presenting);
    }

    [Fact]
    public void AFailedShowOfAWantedRewardedInterstitialIsRetriedAndShownWhenReloaded()
    {
        // The first floor fills at once but its show fails with code 7, so the failure comes from
        // showing and not from loading.
        using var ads = new AdsFixture(AdsFixture.Quick with
        {
            AdUnits = new Dictionary<string, AdUnitBehaviour> { ["rwi/high"] = new() { Latency = 0, ShowFailure = 1, ShowFailureCode = 7 } },
        });
        ads.Data.rewardedInterstitialFloorData = [new AdFloorIDs { floorId = ["rwi/high", "rwi/all"] }];
        var manager = ads.StartManager();
        var failures = new List<int>();
        AdMob_Manager.OnRewardedInterstitialAdFailedToShow += e => failures.Add(e.AdError.Code);

        manager.ShowRewardedInterstitialAd(0);
        ads.Tick(8);

        Assert.Equal([7], failures);
        Assert.Contains("AdMob Debug - Failed to show rewarded interstitial ad! (Ref: 0, Floor: 0) The ad failed to show", ads.Errors());
        // The first id is the preload; after the failed show the reload moves on to the next floor
        // instead of asking for rwi/high again. The wanted flag outlives the failure, which is why
        // the second advert appears without another call.
        Assert.Equal(["rwi/high", "rwi/all"], ads.Requests("rewarded_interstitial").Select(r => r.AdUnitId));
        Assert.True(manager.rewardedIntIsVisible[0]);
        Assert.Equal("rewarded_interstitial", ads.Network.Presenting!.Format);
    }

    [Fact]
    public void ARewardedInterstitialPaysThroughItsShowAndReloadsFiveSecondsAfterItCloses()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager();
        var paid = new List<Reward>();
        AdMob_Manager.OnRewardedInterstitialAdRewarded += paid.Add;

        manager.ShowRewardedInterstitialAd(0);
        ads.Tick(3);
        Assert.True(ads.Network.CloseFullScreen());
        ads.Tick(3);
        Assert.Equal([AdsFixture.Quick.Reward], paid);
        Assert.False(manager.rewardedIntIsReady[0]);

        ads.Seconds(5.1);
        Assert.Equal(2, ads.Requests("rewarded_interstitial").Count);
        Assert.True(manager.rewardedIntIsReady[0]);
    }

    [Fact]
    public void ARewardedInterstitialDestroyedWhileItLoadsStaysDestroyedWhenTheAnswerComes()
    {
        // A latency of 1 s leaves the preload unanswered when StartManager returns, so the destroy
        // below hits a slot that is still loading.
        using var ads = new AdsFixture(AdsFixture.Quick with
        {
            AdUnits = new Dictionary<string, AdUnitBehaviour> { ["rwi/all"] = new() { Latency = 1 } },
        });
        var manager = ads.StartManager();
        Assert.True(manager.rewardedIntIsLoading[0]);

        manager.DestroyRewardedInterstitialAd(0);
        // The answer is due after 1 s, so 1.5 s is enough for it to arrive at the destroyed slot.
        ads.Seconds(1.5);

        Assert.False(manager.rewardedIntIsReady[0]);
        Assert.False(manager.rewardedIntIsLoading[0]);
        // A load begun by this show would need 1 s, so an advert on screen within three frames
        // could only be a late one that the slot had kept.
        manager.ShowRewardedInterstitialAd(0);
        ads.Tick(3);
        Assert.Null(ads.Network.Presenting);
    }

    [Fact]
    public void AReloadedRewardedInterstitialDestroysTheAdvertItReplaces()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager();
        manager.ShowRewardedInterstitialAd(0);
        ads.Tick(3);
        // The reference is taken while the advert is presented, because Presenting no longer leads
        // to it after the close.
        var first = ads.Network.Presenting!.Ad;
        Assert.True(ads.Network.CloseFullScreen());
        ads.Seconds(5.1);

        Assert.True(manager.rewardedIntIsReady[0]);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void ALoadFailureOfARewardedInterstitialPutsNothingInTheSlot()
    {
        using var ads = new AdsFixture(AdsFixture.Quick with
        {
            AdUnits = new Dictionary<string, AdUnitBehaviour> { ["rwi/all"] = new() { Fill = 0, Latency = 0 } },
        });
        var manager = ads.StartManager();
        ads.Tick(5);

        Assert.False(manager.rewardedIntIsReady[0]);
        // The unit gives no fill, so neither the preload nor a load begun by this show can supply
        // an advert.
        manager.ShowRewardedInterstitialAd(0);
        ads.Tick(3);
        Assert.Null(ads.Network.Presenting);
    }
}
