/*
 * Exercises the desktop ad network without starting a manager: its YAML settings and their checks,
 * command-line overrides, seeded fill, the timing and thread of its answers, pausing, error codes
 * and banner placement. Settings tests look at the parsed AdNetworkSettings, whose For gives the
 * behaviour of one unit. Network tests hand DesktopAdNetwork a clock function they control, attach
 * handlers, call LoadAd and then DeliverDueCallbacks, which raises the answers that are due. They
 * pass waitForCallbacks so that results can be asserted straight after that call. Placement tests
 * work on ScreenMetrics alone.
 */
using Skarnvale.Game.Ads;
using Skarnvale.Game.Platform.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Tests;

namespace Skarnvale.Game.Tests.Ads;

/// <summary>The desktop ad network on its own: its settings file, the command line, fill, latency and drawing places.</summary>
[Collection("Game statics")]
public class NetworkTests
{
    [Fact]
    public void TheSettingsFileIsReadWithDefaultsUnderEveryUnit()
    {
        var settings = AdNetworkSettingsFile.Parse("""
            seed: 3
            adUnits:
              "a": { fill: 0.25 }
            defaults: { latency: 2, errorCode: 2 }
            adapters: none
            houseAdverts:
              - { title: "One", tagline: "first", background: "#102030", accent: "#FFFFFF" }
            """);

        Assert.Equal(3, settings.Seed);
        // Unit "a" sets only its fill and takes latency 2 and error code 2 from the defaults, even
        // though those come later in the file. The merge must therefore not depend on the order of
        // the keys.
        Assert.Equal(new AdUnitBehaviour { Fill = 0.25, Latency = 2, ErrorCode = 2 }, settings.For("a"));
        Assert.Equal(new AdUnitBehaviour { Latency = 2, ErrorCode = 2 }, settings.For("other"));
        // The word none is read as null, not as an empty list.
        Assert.Null(settings.Adapters);
        Assert.Equal("One", settings.HouseAdverts.Single().Title);
    }

    /// <summary>
    /// Each row pairs a bad text with a part of the message it must give. Where a position is
    /// expected, it names network.yaml although only a text was passed in.
    /// </summary>
    [Theory]
    [InlineData("fill: 1", "network.yaml:1: unknown key 'fill'")]
    [InlineData("defaults: { fill: 2 }", "fill must be from 0 to 1, not 2")]
    [InlineData("adUnits:\n  \"a\": { latency: -1 }", "latency must be 0 or more seconds, not -1")]
    [InlineData("houseAdverts: []", "houseAdverts needs at least one advert")]
    [InlineData("seed: many", "network.yaml:1: expected a whole number, got 'many'")]
    [InlineData("defaults: { cap: -5 }", "cap must be 0 or more seconds, not -5")]
    [InlineData("duplicateCallbacks: 2", "duplicateCallbacks must be from 0 to 1, not 2")]
    [InlineData("callbackThreads: 0", "callbackThreads must be 1 or more, not 0")]
    public void ABadSettingsFileIsRefusedWithWhereAndWhy(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => AdNetworkSettingsFile.Parse(text));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void ABrokenContentFileIsNamedRelativeToTheContentFolderAsSceneErrorsAre()
    {
        string root = Directory.CreateTempSubdirectory("skarnvale-content-").FullName;
        // The using locals belong to this block, so the engine and the log capture are disposed
        // before the finally deletes the folder, also when an assertion fails.
        try
        {
            File.WriteAllText(Path.Combine(root, "build.yaml"), "scenes: [start]\n");
            Directory.CreateDirectory(Path.Combine(root, "ads"));
            // The unknown key stands on the second line, which is the line number the logged
            // message has to carry.
            File.WriteAllText(Path.Combine(root, AdsSetup.SettingsFile), "seed: 1\nfill: 1\n");
            using var engine = new Runtime.Frame.Engine(Runtime.Content.ContentLibrary.Load(root));
            using var errors = new LoggedLines();

            // ReadSettings does not throw on a bad file: it logs a single line and returns
            // settings with the default seed.
            Assert.Equal(new AdNetworkSettings().Seed, AdsSetup.ReadSettings(engine).Seed);

            string line = Assert.Single(errors.Containing("network.yaml"));
            Assert.Contains("ads/network.yaml:2: unknown key 'fill'", line);
            // The path must be relative to the content folder, so the temporary root may not
            // appear in it.
            Assert.DoesNotContain(root, line);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void TheRealSettingsFileIsValid()
    {
        // Reads the content's real file, so this test fails when an edit makes that file invalid,
        // lowers this unit's fill or leaves fewer than two house adverts.
        var settings = AdNetworkSettingsFile.Load(Path.Combine(Runtime.Content.ContentLibrary.FindDefaultRoot(), AdsSetup.SettingsFile), AdsSetup.SettingsFile);
        Assert.Equal(1, settings.For("skarnvale/interstitial/all").Fill);
        Assert.True(settings.HouseAdverts.Count > 1);
    }

    [Fact]
    public void TheCommandLineOverridesFillAndLatencyForEveryUnitOrTurnsTheNetworkOff()
    {
        var settings = new AdNetworkSettings { AdUnits = new Dictionary<string, AdUnitBehaviour> { ["a"] = new() { Fill = 1, Latency = 0.1, ErrorCode = 0 } } };
        var changed = settings.WithOverrides(fill: 0.5, latency: 2, off: true);

        // Fill and latency are replaced but the unit's own error code of 0 stays. Unit "b" has no
        // entry, so its fill shows that the override reaches the defaults too.
        Assert.Equal(new AdUnitBehaviour { Fill = 0.5, Latency = 2, ErrorCode = 0 }, changed.For("a"));
        Assert.Equal(0.5, changed.For("b").Fill);
        Assert.True(changed.Off);
    }

    [Theory]
    [InlineData("1.5", null)]
    [InlineData("half", null)]
    [InlineData("0.25", 0.25)]
    public void AdsFillTakesOnlyAFraction(string text, double? expected)
    {
        // Null stands for an option that is not usable: "half" is no number, and "1.5" is one but
        // lies above 1.
        Assert.Equal(expected, AdsSetup.Fraction(text, "--ads-fill"));
    }

    [Fact]
    public void ABadOptionIsNamedAndIgnored()
    {
        using var ads = new AdsFixture();
        // One bad and one good option together: the latency of -3 is reported and dropped, while
        // the fill of 0 is still applied.
        var options = new LaunchOptions { Headless = true, Game = new Dictionary<string, string> { ["ads-latency"] = "-3", ["ads-fill"] = "0" } };
        var network = AdsSetup.Configure(ads.Engine, options);

        Assert.Contains("--ads-latency expects a number of seconds, 0 or more, not '-3'; the setting is ignored.", ads.Errors());
        Assert.Equal(0, network.Settings.For("any").Fill);
        Assert.True(network.Settings.AutoClose);
    }

    [Fact]
    public void TheSameSeedFillsTheSameRequests()
    {
        // Each call builds a new network, so the fill sequence starts again from the seed. With
        // the clock fixed at 0 and no latency, an answer is due as soon as it is asked for, and
        // delivering inside the loop keeps the list in request order.
        static List<bool> Fills(int seed)
        {
            var network = new DesktopAdNetwork(new AdNetworkSettings { Seed = seed, Defaults = new AdUnitBehaviour { Fill = 0.5, Latency = 0 } }, () => 0, waitForCallbacks: true);
            var fills = new List<bool>();
            for (int i = 0; i < 40; i++)
            {
                var ad = network.CreateInterstitialAd("a");
                ad.OnAdLoaded += (_, _) => fills.Add(true);
                ad.OnAdFailedToLoad += (_, _) => fills.Add(false);
                ad.LoadAd(new AdRequest());
                network.DeliverDueCallbacks();
            }
            return fills;
        }

        var first = Fills(11);
        Assert.Equal(first, Fills(11));
        // Both outcomes have to occur, or a network that ignored the fill fraction and gave one
        // constant answer would pass the comparison above.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }

    [Fact]
    public void AnswersComeAfterTheUnitsLatencyOnAWorkerThread()
    {
        // The lambda captures this variable, so assigning to it moves the network's clock without
        // any real waiting.
        double now = 0;
        var network = new DesktopAdNetwork(new AdNetworkSettings { Defaults = new AdUnitBehaviour { Latency = 2 } }, () => now, waitForCallbacks: true);
        int mainThread = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        var ad = network.CreateRewardedAd("a");
        ad.OnAdLoaded += (_, _) => answeredOn = Environment.CurrentManagedThreadId;
        ad.LoadAd(new AdRequest());

        now = 1.9;
        network.DeliverDueCallbacks();
        Assert.Null(answeredOn);
        // An answer is due at exactly its latency, not only after it.
        now = 2;
        network.DeliverDueCallbacks();
        Assert.NotNull(answeredOn);
        // Handlers run away from the thread that called DeliverDueCallbacks, so code that
        // subscribes cannot count on being on the main thread.
        Assert.NotEqual(mainThread, answeredOn);
    }

    [Fact]
    public void APausedGameHoldsTheNetworksTimeAndItsPendingAnswers()
    {
        double now = 0;
        var network = new DesktopAdNetwork(new AdNetworkSettings { Defaults = new AdUnitBehaviour { Latency = 2 } }, () => now, waitForCallbacks: true);
        bool answered = false;
        var ad = network.CreateRewardedAd("a");
        ad.OnAdLoaded += (_, _) => answered = true;
        ad.LoadAd(new AdRequest());

        // Pauses nest, and time resumes only when each has been undone. The network stops at 1 s;
        // the first Pause(false) at clock 10 leaves it there, and the second at clock 11 starts it
        // again, 10 s behind. Clock 11.9 is then network time 1.9, still short of the 2 s latency,
        // and clock 12 is network time 2, when the answer is due.
        now = 1;
        network.Pause(true);
        network.Pause(true); // the window minimised over the pause screen
        now = 10;
        network.DeliverDueCallbacks();
        Assert.False(answered);
        Assert.Equal(1, network.Now);
        network.Pause(false);
        now = 11;
        Assert.Equal(1, network.Now);
        network.Pause(false);
        now = 11.9;
        network.DeliverDueCallbacks();
        Assert.False(answered);
        now = 12;
        network.DeliverDueCallbacks();
        Assert.True(answered);
    }

    [Theory]
    [InlineData(false, AdErrorCodes.NoFill)]
    [InlineData(true, AdErrorCodes.NetworkError)]
    public void AnUnfilledLoadCarriesItsErrorCode(bool off, int code)
    {
        var network = new DesktopAdNetwork(new AdNetworkSettings { Off = off, Defaults = new AdUnitBehaviour { Fill = 0, Latency = 0 } }, () => 0, waitForCallbacks: true);
        LoadAdError? error = null;
        var banner = network.CreateBannerView("a", AdSize.Banner, AdPosition.Top);
        banner.OnAdFailedToLoad += (_, e) => error = e.LoadAdError;
        banner.LoadAd(new AdRequest());
        network.DeliverDueCallbacks();

        Assert.Equal(code, error!.Code);
        // A network that is on but does not fill still gives a ResponseInfo; one that is turned
        // off gives none.
        Assert.Equal(!off, error.ResponseInfo != null);
    }

    /// <summary>
    /// Rectangles are x, y, width and height with y counted down from the top. BottomRight gives
    /// 1280 - 320 = 960 and 720 - 50 = 670, and the centred leaderboard (1280 - 728) / 2 = 276. A
    /// null anchor uses the given point as the top left corner.
    /// </summary>
    public static TheoryData<AdSize, AdPosition?, int, int, Rect> Places => new()
    {
        // 160 dpi in a 1280×720 window: one dp is one reference pixel; a 720 dp high screen has 50 dp smart banners.
        { AdSize.Banner, AdPosition.Top, 0, 0, new Rect(480, 0, 320, 50) },
        { AdSize.Banner, AdPosition.BottomRight, 0, 0, new Rect(960, 670, 320, 50) },
        { AdSize.Leaderboard, AdPosition.Bottom, 0, 0, new Rect(276, 630, 728, 90) },
        { AdSize.MediumRectangle, AdPosition.Center, 0, 0, new Rect(490, 235, 300, 250) },
        { AdSize.SmartBanner, AdPosition.Top, 0, 0, new Rect(0, 0, 1280, 50) },
        { AdSize.Banner, null, 40, 60, new Rect(40, 60, 320, 50) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void BannersArePlacedAtTheirAnchorOrPointInDensityIndependentPixels(AdSize size, AdPosition? anchor, int x, int y, Rect expected)
    {
        Assert.Equal(expected, ScreenMetrics.Default.Place(size, anchor, x, y));
    }

    [Fact]
    public void DensityAndWindowSizeScaleTheBanner()
    {
        // 320 dpi: two window pixels a dp; a 2560×1440 window shows the reference screen at twice its size.
        var screen = new ScreenMetrics(2560, 1440, 320);
        // The result is in reference pixels: 320 dp are 640 window pixels, which the doubled scale
        // brings back to 320, and the left edge at (2560 - 640) / 2 = 960 becomes 480.
        Assert.Equal(new Rect(480, 0, 320, 50), screen.Place(AdSize.Banner, AdPosition.Top, 0, 0));
        Assert.Equal(1280, screen.WidthDp);
    }

    [Theory]
    [InlineData(96)]
    [InlineData(160)]
    public void ADesktopWindowsBannerScalesWithTheInterfaceAndKeepsItsTagline(float dpi)
    {
        // The four windows are all 16:9, so they differ only in scale and the banner must keep one
        // height in reference pixels, whatever the dpi.
        var heights = new[] { (1280, 720), (1920, 1080), (1024, 576), (2560, 1440) }
            .Select(s => ScreenMetrics.ForWindow(s.Item1, s.Item2, dpi).Place(AdSize.SmartBanner, AdPosition.Bottom, 0, 0))
            .Select(r => r.Height)
            .ToList();
        Assert.All(heights, h => Assert.Equal(heights[0], h, 0.01f));
        // Ties the banner to the overlay's drawing: a greater TaglineHeight needs a banner that is
        // high enough for it.
        Assert.True(heights[0] >= AdNetworkOverlay.TaglineHeight, $"{heights[0]} reference pixels: no room for the tagline");
    }
}
