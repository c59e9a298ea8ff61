/*
 * Checks that the manager's flags and reloads survive SDK callbacks arriving on worker threads at
 * awkward moments. OnWorker raises a callback off the main thread and returns once it has run, and
 * the ticks after it let the manager act on it. Request counts then show how many loads the
 * callbacks caused.
 */
using Skarnvale.Game.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;

namespace Skarnvale.Game.Tests.Ads;

/// <summary>SDK callbacks come on worker threads, late, twice or out of order; the flags stay consistent.</summary>
[Collection("Game statics")]
public class CallbackTests
{
    [Fact]
    public void HandlersRunOnWorkerThreadsAndTheManagersEventsOnTheMainThread()
    {
        using var ads = new AdsFixture();
        var raisedOnMain = new List<bool>();
        AdMob_Manager.OnInterstitialAdReady += () => raisedOnMain.Add(ads.Engine.IsMainThread);
        AdMob_Manager.OnBannerAdReady += () => raisedOnMain.Add(ads.Engine.IsMainThread);
        ads.StartManager();

        Assert.True(ads.WrittenOffMainThread("AdMob Debug - Interstitial ad loaded"));
        Assert.True(ads.WrittenOffMainThread("AdMob Debug - Banner ad loaded"));
        // One entry for each event: a false would mean a handler ran on a worker, a third entry
        // that an event was raised twice.
        Assert.Equal([true, true], raisedOnMain);
    }

    [Fact]
    public void AClosedBeforeItsOpeningLeavesTheSlotClosed()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager();
        manager.ShowInterstitialAd(false, 0);
        ads.Tick();
        // The show has been made; its opening is on its way. The close overtakes it.
        var shown = ads.Network.Presenting!;
        AdsFixture.OnWorker(shown.Ad.RaiseClosed);
        ads.Tick(3);

        Assert.False(manager.intIsVisible[0]);
        Assert.False(manager.intWantedVisible[0]);
        // Ready again because the close started a reload: the second request below is that load,
        // the first being the one made at start-up.
        Assert.True(manager.intIsReady[0]);
        Assert.Equal(2, ads.Requests("interstitial").Count);
    }

    [Fact]
    public void AClosedTwiceReloadsOnce()
    {
        using var ads = new AdsFixture();
        var manager = ads.StartManager();
        manager.ShowInterstitialAd(false, 0);
        ads.Tick(3);
        var shown = ads.Network.Presenting!;

        AdsFixture.OnWorker(() =>
        {
            shown.Ad.RaiseClosed();
            shown.Ad.RaiseClosed();
        });
        ads.Tick(3);

        // The start-up load and one reload; a second reload would make it three.
        Assert.Equal(2, ads.Requests("interstitial").Count);
        Assert.False(manager.intIsVisible[0]);
    }

    [Fact]
    public void CallbacksAfterTheManagerIsGoneChangeNothingAndThrowNothing()
    {
        using var ads = new AdsFixture(AdsFixture.Quick with { Defaults = new AdUnitBehaviour { Latency = 0.5 } });
        var manager = ads.StartManager();
        Assert.True(manager.intIsLoading[0]);
        int errors = ads.Errors().Count;

        manager.SceneObject.Destroy();
        ads.Seconds(1);

        Assert.Null(AdMob_Manager.instance);
        Assert.False(manager.intIsReady[0]);
        // The late answer must not touch a destroyed manager, so the flag stays as it was at the
        // destroy.
        Assert.True(manager.intIsLoading[0]);
        Assert.Equal(errors, ads.Errors().Count);
        // Nothing is pending, so the late answers were delivered and the checks above did not pass
        // merely for want of a callback.
        Assert.Equal(0, ads.Network.PendingCallbacks);
    }
}
