/*
 * Plays the game's real scenes without a window and checks when banners and interstitials appear.
 * The constructor builds the engine as a headless launch does and counts the interstitials shown;
 * each test then loads scene 0, clicks through the UI and waits with Until for a state to be
 * reached. Ticks runs a fixed number of frames where the point is that nothing more happens.
 * Dispose ends the engine and resets the statics, which the next test in the collection would
 * otherwise inherit.
 */
using Skarnvale.Game.Ads;
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Tests;

namespace Skarnvale.Game.Tests.Ads;

/// <summary>
/// The real content played headless from the start scene into level 3 and back to the menu, with the
/// ad network as a headless run has it (answers waited for each frame, full-screen adverts closing by themselves).
/// </summary>
[Collection("Game statics")]
public sealed class GameFlowAdsTests : IDisposable
{
    private readonly LoggedLines errors;
    private readonly RunReport report = new();
    private readonly Engine engine;
    private readonly DesktopAdNetwork network;
    private int interstitialsShown;

    public GameFlowAdsTests()
    {
        GameStatics.Reset();
        // Logging is captured before the content is loaded, so errors from loading and set-up also
        // reach AssertNone.
        errors = new LoggedLines();
        RunReport.Current = report;
        engine = new Engine(ContentLibrary.Load(ContentLibrary.FindDefaultRoot()));
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        // The cast holds because the headless launch options install the desktop network.
        network = (DesktopAdNetwork)AdsPlatform.For(engine);
        AdMob_Manager.OnInterstitialAdShown += () => interstitialsShown++;
    }

    [Fact]
    public void TheBannerShowsInMenusAndHidesInPlayAndTheRunsInterstitialsComeWhereTheGameAsks()
    {
        Assert.NotNull(engine.Scenes.Load(0));
        // Until returns true only once the manager exists, so the instance can be taken as
        // non-null; a timeout throws here.
        var ads = Until(() => AdMob_Manager.instance is { isAdMobInitialized: true, activeBannerIsVisible: true }, "the banner on the start screen")
            ? AdMob_Manager.instance! : throw new InvalidOperationException();
        Assert.Single(network.VisibleBanners);

        // Title "Play": the once-per-run advert step, then the menu.
        Click("Menu/Play");
        Assert.True(Until(() => engine.Scenes.GetLoaded("menu") != null, "the menu"));
        // All three must hold in the same frame: the advert counted, nothing on screen any more,
        // and the banner back.
        Assert.True(Until(() => interstitialsShown == 1 && network.Presenting == null && ads.activeBannerIsVisible, "the interstitial to close and the banner to return"));
        Assert.Equal(0, ads.bannerOverlayDepth);

        engine.Find("level 3")!.GetComponent<MenuControl>()!.Run();
        // The level's scene can be loaded while the loading scene still covers it, so both are
        // checked before clicking.
        Assert.True(Until(() => engine.Scenes.GetLoaded("3") != null && engine.FindWithTag(tik.LoadingScene) == null, "level 3"));
        Assert.True(Until(() => ads.activeBannerIsVisible, "the banner over the level's menu"));

        // The level's "Play": the play routine hides the banner; the run's interstitial has been shown already.
        Click("Level/LevelUI/Menu/Panel/Play");
        // An advert that must not come cannot be waited for, so the test gives it 300 frames, 5 s
        // of game time, to appear by mistake.
        Ticks(300);
        Assert.False(ads.activeBannerWantedVisible);
        Assert.Empty(network.VisibleBanners);
        Assert.Equal(1, interstitialsShown);

        // Back to the level's menu within the network's 90 s cap: the banner returns, no second advert fills.
        Click("Level/LevelUI/Game/Pause");
        Assert.True(Until(() => network.Presenting == null && ads.activeBannerIsVisible, "the banner over the level's menu again"));
        Ticks(300);
        Assert.Equal(1, interstitialsShown);
        // The failed request shows that the game did ask and the network refused; the unchanged
        // count alone could also mean that nobody asked.
        Assert.Contains(network.RecentEvents, e => e.Contains("failed interstitial skarnvale/interstitial/", StringComparison.Ordinal));

        Ticks(60);
        var built = report.Build(engine, 0, 0);
        // The run report keeps its own count, which must agree with the one kept by this class.
        Assert.Equal(1, (int)built["adsInterstitialsShown"]!);
        var banner = built["adsBannerVisibleByScene"]!.AsObject();
        Assert.True((bool)banner["start"]!);
        Assert.True((bool)banner["menu"]!);
        errors.AssertNone();
    }

    [Fact]
    public void StartingInALevelThePlayRoutineShowsTheOncePerRunInterstitial()
    {
        Assert.NotNull(engine.Scenes.Load(0));
        Assert.True(Until(() => AdMob_Manager.instance is { isAdMobInitialized: true } m && m.intIsReady[0], "an interstitial to be ready"));
        // Loading the level directly skips the menu and its advert step, so the run's interstitial
        // is still due when Play is clicked.
        tik.Instance!.loadLevel("3");
        Assert.True(Until(() => engine.Scenes.GetLoaded("3") != null && engine.FindWithTag(tik.LoadingScene) == null, "level 3"));

        Click("Level/LevelUI/Menu/Panel/Play");
        Assert.True(Until(() => interstitialsShown == 1, "the play routine's interstitial"));
        Assert.True(Until(() => whichoff.show, "the play routine to mark the run's interstitial done"));
        Assert.True(Until(() => network.Presenting == null, "the interstitial to close"));
        Ticks(120);
        Assert.Equal(1, interstitialsShown);
        Assert.Empty(network.VisibleBanners);

        // Single also requires that each of these events carries exactly one parameter, whose key
        // names the milestone reached.
        var ttl = ServicePlatform.EventLog.Recent().Where(e => e.Kind == "event" && e.Name == "admob_ttl").Select(e => e.Parameters.Single().Key).ToList();
        Assert.Contains("init_full", ttl);
        Assert.Contains("first_int_load", ttl);
    }

    /// <summary>Holds the back key down for the frame after each <see cref="Press"/>.</summary>
    private sealed class BackKey : IInputSource
    {
        private bool next;

        public void Press() => next = true;

        public void Poll(InputState input, Clock clock)
        {
            // The key is set on each poll, also to false, so it is released one poll after a press
            // and the second Press counts as a new one.
            input.SetKey(Key.Escape, next);
            next = false;
        }
    }

    [Fact]
    public void ClosingTheQuitPromptOnTheTitleScreenBringsTheBannerBack()
    {
        var back = new BackKey();
        engine.InputSource = back;
        Assert.NotNull(engine.Scenes.Load(0));
        Assert.True(Until(() => AdMob_Manager.instance is { isAdMobInitialized: true, activeBannerIsVisible: true }, "the banner on the start screen"));
        var ads = AdMob_Manager.instance!;

        back.Press();
        Assert.True(Until(() => preCloseWindow.Instance != null, "the quit prompt"));
        // Read from the network rather than the manager, so the banner must really have left the
        // screen.
        Assert.True(Until(() => network.VisibleBanners.Count == 0, "the banner to hide under the prompt"));

        back.Press();
        Assert.True(Until(() => preCloseWindow.Instance == null, "the prompt to close"));
        Assert.True(Until(() => ads.activeBannerIsVisible && network.VisibleBanners.Count == 1, "the banner to come back"));
        errors.AssertNone();
    }

    /// <summary>
    /// Fails the test if the object does not accept the click, so a wrong step is reported here and
    /// not as a later timeout.
    /// </summary>
    private void Click(string path) => Assert.True(engine.Find(path)!.Invoke("UICONTROL.click"));

    private void Ticks(int frames)
    {
        for (int i = 0; i < frames; i++) engine.Tick(HeadlessHost.FrameTime);
    }

    /// <summary>Runs frames (at most 20 s of game time) until the condition holds; the analytics stand-in answers in real time, so each frame lets it breathe.</summary>
    private bool Until(Func<bool> condition, string what = "")
    {
        // 1200 frames at 60 a second make the 20 s. The condition is tested before each frame and
        // once more after the last, so a change in the final frame still counts.
        for (int i = 0; i < 1200; i++)
        {
            if (condition()) return true;
            engine.Tick(HeadlessHost.FrameTime);
            if (i % 10 == 0) Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose()
    {
        // Callbacks still running on worker threads are waited for first, so that they do not
        // reach a disposed engine or statics already reset for the next test.
        StandInTiming.WaitForIdle(TimeSpan.FromSeconds(10));
        engine.Dispose();
        errors.Dispose();
        RunReport.Current = null;
        GameStatics.Reset();
        AdMob_Manager.ResetStatics();
        ServiceStatics.Reset();
    }
}
