/*
 * Checks the ad manager's path from its first frame to readiness: choosing identifiers for the
 * platform, settling the screen density, initializing the SDK, waiting for mediation adapters,
 * raising OnAdMobReady and issuing the first loads. AddManager is used where a test needs to see
 * the manager before start-up has finished, StartManager where it needs the finished state. Many
 * checks compare log lines, so the wording of those messages is part of what is tested. The
 * manager's instance and events and the log's Written event are static, which is why the class
 * runs in the "Game statics" collection and one test unsubscribes by hand.
 */
using Skarnvale.Game.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;

namespace Skarnvale.Game.Tests.Ads;

[Collection("Game statics")]
public class StartupTests
{
    [Fact]
    public void WithAdMobDisabledTheFirstFrameSaysSoAndTheSdkIsNeverCalled()
    {
        using var ads = new AdsFixture();
        // The callback changes the component's settings before any frame has run, so start-up
        // already sees AdMob switched off.
        var manager = ads.AddManager(m => m.enableAdMob = false);
        ads.Tick(30);

        // Calls from the different formats and the inspector are made on a manager that was never
        // initialized; each has to return without reaching the SDK. The 30 frames after them would
        // bring out work that was merely postponed.
        manager.LoadInterstitialAd(true);
        manager.ShowInterstitialAd(true, 0);
        manager.LoadBannerAd(Platform.Ads.AdSize.Banner, Platform.Ads.AdPosition.Top, true);
        manager.ShowBannerAd(true);
        manager.LoadRewardAd(true);
        manager.ShowRewardedInterstitialAd(0);
        manager.OpenAdInspector();
        ads.Tick(30);

        Assert.Contains("AdMob is not enabled, no adverts will be triggered!", ads.Infos());
        Assert.False(manager.isAdMobInitialized);
        // SdkCalls is checked as well as the request list, since initialization or the inspector
        // would reach the SDK without requesting an advert.
        Assert.Equal(0, ads.Network.SdkCalls);
        Assert.Empty(ads.Network.Requests);
    }

    [Fact]
    public void StartUpIssuesTheFirstLoadsInOrderAndRaisesReadyOnce()
    {
        using var ads = new AdsFixture();
        int ready = 0;
        // The handler is attached before StartManager, because the event is raised during start-up
        // and would otherwise be missed.
        AdMob_Manager.OnAdMobReady += () => ready++;
        var manager = ads.StartManager();
        ads.Tick(30);

        Assert.Equal(1, ready);
        Assert.Equal(1, ads.Network.InitializeCalls);
        Assert.True(ads.Network.AppPauseOnBackground);
        // Floors fill at the first attempt here, so the list holds one request per format and
        // shows the start-up order directly. A failed floor would add a further request.
        Assert.Equal(["rewarded", "rewarded_interstitial", "banner", "interstitial"], ads.Network.Requests.Select(r => r.Format));
        Assert.Equal(["rw/all", "rwi/all", "ban/high", "int/high"], ads.Network.Requests.Select(r => r.AdUnitId));
        Assert.True(manager.intIsReady[0]);
        Assert.True(manager.bannerIsReady[0]);
        Assert.True(manager.rewardIsReady[0]);
        Assert.True(manager.rewardedIntIsReady[0]);
    }

    [Fact]
    public void AStatusWithoutAnAdapterMapCompletesAfterOneWaitedFrame()
    {
        using var ads = new AdsFixture(AdsFixture.Quick with { Adapters = null });
        // A value of -1 stands for "line not seen yet", as real frame counts are not negative.
        long completionStarted = -1;
        // A named function gives += and -= the same target, so the handler can be taken off the
        // static event again; left on, it would keep running in later tests.
        void Note(Runtime.Logging.LogLevel level, string text)
        {
            if (text == "AdMob Debug - AdMob Initialization Complete!") completionStarted = ads.Engine.Clock.FrameCount;
        }
        Runtime.Logging.Log.Written += Note;
        try
        {
            // AddManager is used because the state between the log line and the finished flag has
            // to be observed.
            var manager = ads.AddManager();
            ads.TickUntil(() => completionStarted >= 0, 30, "the completion routine to start");
            Assert.False(manager.isAdMobInitialized);
            ads.Tick();
            Assert.True(manager.isAdMobInitialized);
            // If the completion line is logged in frame 7, the flag is still false then and true
            // after frame 8: one waited frame, even with no adapters to wait for.
            Assert.Equal(completionStarted + 1, ads.Engine.Clock.FrameCount);
        }
        finally
        {
            Runtime.Logging.Log.Written -= Note;
        }
    }

    /// <summary>
    /// ReadyAfter 0 is ready at the first look, giving 0 waited frames and an information line.
    /// With -1 the adapter does not become ready, so the wait stops at 5 frames and logs an error.
    /// </summary>
    [Theory]
    [InlineData(0, "AdMob Debug - Waited 0 frames until AdColony was ready!", false)]
    [InlineData(-1, "Waited 5 frames but AdColony never became ready..", true)]
    public void EachAdapterIsWaitedForAtMostFiveFrames(double readyAfter, string line, bool isError)
    {
        using var ads = new AdsFixture(AdsFixture.Quick with { Adapters = [new AdapterSettings { Name = "AdColony", ReadyAfter = readyAfter }] });
        var manager = ads.StartManager();

        Assert.Contains(line, isError ? ads.Errors() : ads.Infos());
        // An adapter that stays unready uses up its frames but does not hold back initialization.
        Assert.True(manager.isAdMobInitialized);
        Assert.Equal(isError ? 5 : 0, manager.mediationWaitFrames);
    }

    [Fact]
    public void AnAdapterThatTurnsReadyLaterIsWaitedForFrameByFrame()
    {
        // Ready 3 frames after the start-up report, at 60 frames a second.
        using var ads = new AdsFixture(AdsFixture.Quick with { Adapters = [new AdapterSettings { Name = "Chartboost", ReadyAfter = 2.5 / 60 }] });
        var manager = ads.StartManager();

        // Only the two ends of the line are compared, leaving the exact number of waited frames
        // open.
        Assert.Contains(ads.Infos(), l => l.StartsWith("AdMob Debug - Waited ", StringComparison.Ordinal) && l.EndsWith(" frames until Chartboost was ready!", StringComparison.Ordinal));
        // The delay is 2.5 frames, which falls between two frames and so avoids a tie at a frame
        // edge. The range allows for the frame in which counting begins, but excludes both no wait
        // and the limit of 5.
        Assert.InRange(manager.mediationWaitFrames, 1, 4);
        Assert.Empty(ads.Errors());
    }

    /// <summary>
    /// The desktop platforms and Android share one set of identifiers here; iPhone has its own.
    /// </summary>
    [Theory]
    [InlineData("Linux", "int/high")]
    [InlineData("Windows", "int/high")]
    [InlineData("OSX", "int/high")]
    [InlineData("Android", "int/high")]
    [InlineData("iPhone", "ios/int")]
    public void ThePlatformPicksItsIdentifiers(string platform, string firstInterstitial)
    {
        using var ads = new AdsFixture(platform: platform);
        ads.StartManager();

        Assert.Equal(firstInterstitial, ads.Requests("interstitial")[0].AdUnitId);
    }

    [Fact]
    public void AnUnknownPlatformHasNoIdentifiersAndLoadsNothing()
    {
        using var ads = new AdsFixture(platform: "WebGL");
        var manager = ads.StartManager();

        Assert.Contains("Unknown runtime platform! We don't know which admob ids to use!", ads.Errors());
        // With no identifiers there are no slots, so the load calls of start-up have nothing to
        // walk and no request goes out.
        Assert.Equal(0, manager.totalIntSlots);
        Assert.Empty(ads.Network.Requests);
    }

    [Fact]
    public void AMissingDensityFallsBackTo160()
    {
        // A density of 0 is how the fixture presents a screen that reports none.
        using var ads = new AdsFixture(dpi: 0);
        var manager = ads.AddManager();

        Assert.Contains("DPI checks failed! Falling back to default!", ads.Errors());
        Assert.Equal(160, manager.scrDPI);
    }

    [Fact]
    public void ASecondManagerDoesNotReplaceTheInstance()
    {
        using var ads = new AdsFixture();
        var first = ads.AddManager();
        var second = ads.AddManager(name: "LaterAdManager");

        // The instance stays with the manager added first; the later one exists but does not take
        // over.
        Assert.Same(first, AdMob_Manager.instance);
        Assert.NotSame(second, AdMob_Manager.instance);
    }

    [Fact]
    public void TheAdInspectorBeforeStartUpDoesNothing()
    {
        using var ads = new AdsFixture();
        var manager = ads.AddManager(m => m.debugLogging = false);
        // No start-up has completed yet, so the call must return before it switches on debug
        // logging or test mode, not just before it opens the inspector.
        manager.OpenAdInspector();
        ads.Tick(2);

        Assert.False(manager.debugLogging);
        Assert.False(manager.enableTestMode);
        Assert.False(ads.Network.InspectorOpen);
    }

    [Fact]
    public void TheAdInspectorTurnsOnDebugAndTestModeAndListsEverySlot()
    {
        using var ads = new AdsFixture();
        // Debug logging starts off so that the change made by opening the inspector can be seen.
        var manager = ads.StartManager(m => m.debugLogging = false);
        manager.ShowMediationTestSuite();
        ads.Tick(3);

        Assert.True(manager.debugLogging);
        Assert.True(manager.enableTestMode);
        Assert.True(ads.Network.InspectorOpen);
        Assert.Contains("Ad inspector opened successfully!", ads.Infos());
        // InspectorLines is a delegate, called here to build the text from the state at this
        // moment.
        var lines = ads.Network.InspectorLines!();
        // The floor ids of the four formats are joined into one list, and each must end some line
        // of the inspector.
        foreach (var floor in AdsFixture.InterstitialFloors.Concat(AdsFixture.BannerFloors).Concat(AdsFixture.RewardFloors).Concat(AdsFixture.RewardedIntFloors))
            Assert.Contains(lines, l => l.EndsWith(floor, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("interstitial: 1 slot(s)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("overlay depth 0", StringComparison.Ordinal));
    }

    [Fact]
    public void TimeToLoadEventsReachTheEventLog()
    {
        using var ads = new AdsFixture();
        // Analytics has to run first, since the two init labels are sent while the manager starts.
        ads.StartAnalytics();
        ads.StartManager();
        ads.Tick(10);

        // Single also checks that an event carries exactly one parameter, whose key is the label.
        var labels = AdsFixture.SentEvents("admob_ttl").Select(e => e.Parameters.Single().Key).ToList();
        // The load labels follow the order in which start-up issues its requests: rewarded,
        // rewarded interstitial, banner, interstitial.
        Assert.Equal(["init_partial", "init_full", "first_rw_load", "first_rwint_load", "first_ban_load", "first_int_load"], labels);
    }
}
