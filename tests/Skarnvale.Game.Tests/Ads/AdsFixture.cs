using Skarnvale.Game.Ads;
using Skarnvale.Game.Analytics;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Platform;
using Skarnvale.Runtime.Storage;
using Skarnvale.Runtime.Web;

namespace Skarnvale.Game.Tests.Ads;

/// <summary>
/// An engine with the desktop ad network installed as a headless run has it (each frame waits for its
/// callbacks, which run on worker threads), answering at once and always filling unless a test says
/// otherwise, and the log captured. The manager is built from a small default configuration: one
/// interstitial slot of three floors, one banner slot of two, one rewarded and one rewarded-interstitial
/// slot of one floor each. Time moves only with <see cref="Tick"/>, so real-time waits are exact.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public static readonly string[] InterstitialFloors = ["int/high", "int/medium", "int/all"];
    public static readonly string[] BannerFloors = ["ban/high", "ban/all"];
    public static readonly string[] RewardFloors = ["rw/all"];
    public static readonly string[] RewardedIntFloors = ["rwi/all"];

    /// <summary>Immediate answers, every unit filling, adapters ready at once.</summary>
    public static readonly AdNetworkSettings Quick = new()
    {
        InitLatency = 0,
        Defaults = new AdUnitBehaviour { Latency = 0 },
        Adapters = [new AdapterSettings { Name = "AdColony" }, new AdapterSettings { Name = "InMobi" }],
        InterstitialCountdown = 0,
        RewardedCountdown = 0,
    };

    private readonly List<(LogLevel level, string text, bool mainThread)> lines = new();

    public AdsFixture(AdNetworkSettings? network = null, float dpi = 160, string platform = "Linux",
        NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork, IStoredSettings? settings = null,
        bool waitForCallbacks = true)
    {
        ServiceStatics.Reset();
        AdMob_Manager.ResetStatics();
        Log.Written += Capture;
        Engine = new Engine(ContentLibrary.InMemory(), new EngineServices
        {
            Settings = settings ?? new MemorySettings(),
            App = new AppInfo { Platform = platform },
            System = new SystemInfo { Dpi = dpi },
            Web = new WebConnection(new WebSettings { Reachability = reachability }),
        });
        ComponentTypes.Register(typeof(AdMob_Manager).Assembly);
        Network = AdsPlatform.InstallDesktop(Engine, network ?? Quick, waitForCallbacks);
        AdsSetup.ConnectInspector(Network);
    }

    public Engine Engine { get; }
    public DesktopAdNetwork Network { get; }
    public AdMob_Manager? Manager { get; private set; }
    public SceneObject? WaitScreen { get; private set; }

    /// <summary>The floors of each format as <see cref="AddManager"/> uses them; a test may change them first.</summary>
    public PlatformAdData Data { get; } = new()
    {
        interstitialFloorData = [new AdFloorIDs { floorId = InterstitialFloors }],
        bannerFloorData = [new AdFloorIDs { floorId = BannerFloors }],
        rewardFloorData = [new AdFloorIDs { floorId = RewardFloors }],
        rewardedInterstitialFloorData = [new AdFloorIDs { floorId = RewardedIntFloors }],
        bannerId = ["ban/all"],
    };

    /// <summary>A manager configured by <paramref name="configure"/> before it is created; with a wait screen unless told otherwise.</summary>
    public AdMob_Manager AddManager(Action<AdMob_Manager>? configure = null, bool waitScreen = true, string name = "AdManager")
    {
        var obj = new SceneObject(name);
        var manager = obj.AddComponent<AdMob_Manager>();
        manager.debugLogging = true;
        manager.platformAdData = new PlatformData { AndroidAdData = Data, IosAdData = new PlatformAdData { appId = "ios", interstitialFloorData = [new AdFloorIDs { floorId = ["ios/int"] }] } };
        manager.mainPreloadBannerType = BannerSizeType.BANNER;
        manager.mainPreloadBannerPosition = AdPosition.Bottom;
        if (waitScreen)
        {
            WaitScreen = new SceneObject("InterstitialWait");
            WaitScreen.SetActive(false);
            WaitScreen.Transform.SetParent(obj.Transform, keepWorld: false);
            manager.interstitialWaitScreen = WaitScreen;
        }
        configure?.Invoke(manager);
        Engine.Add(obj);
        Manager ??= manager;
        return manager;
    }

    /// <summary>A manager, ticked until start-up has completed and its first loads have answered.</summary>
    public AdMob_Manager StartManager(Action<AdMob_Manager>? configure = null, bool waitScreen = true)
    {
        var manager = AddManager(configure, waitScreen);
        TickUntil(() => manager.isAdMobInitialized, 120, "start-up to complete");
        Tick(3);
        return manager;
    }

    public void Tick(int frames = 1, float frame = Frame)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(frame);
    }

    /// <summary>Advances this many seconds of real time in frames of <paramref name="frame"/>.</summary>
    public void Seconds(double seconds, float frame = Frame) => Tick((int)Math.Round(seconds / frame), frame);

    public void TickUntil(Func<bool> done, int maxFrames, string what, float frame = Frame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Engine.Tick(frame);
        }
        if (!done()) throw new TimeoutException($"{what} did not happen within {maxFrames} frames");
    }

    /// <summary>Runs an SDK callback on a worker thread, as the SDK would, and returns when it has run.</summary>
    public static void OnWorker(Action callback) => Task.Run(callback).GetAwaiter().GetResult();

    /// <summary>The requests the network received for one format, oldest first.</summary>
    public List<AdRequestRecord> Requests(string format) => Network.Requests.Where(r => r.Format == format).ToList();

    public List<string> Errors() => Lines(LogLevel.Error);
    public List<string> Infos() => Lines(LogLevel.Info);

    /// <summary>Whether a line containing <paramref name="text"/> was written on a worker thread.</summary>
    public bool WrittenOffMainThread(string text)
    {
        lock (lines) return lines.Any(l => l.text.Contains(text, StringComparison.Ordinal) && !l.mainThread);
    }

    private List<string> Lines(LogLevel level)
    {
        lock (lines) return lines.Where(l => l.level == level).Select(l => l.text).ToList();
    }

    private void Capture(LogLevel level, string text)
    {
        bool main = Engine?.IsMainThread ?? true;
        lock (lines) lines.Add((level, text, main));
    }

    /// <summary>A started analytics manager whose queue has been replayed, so the ads' events reach the event log.</summary>
    public void StartAnalytics()
    {
        var obj = new SceneObject("FirebaseManager");
        obj.AddComponent<FirebaseManager>();
        Engine.Add(obj);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!FirebaseManager.IsInitialised())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the analytics service never became ready");
            Engine.Tick(Frame);
            Thread.Sleep(1);
        }
        Tick(4);
    }

    /// <summary>The events the analytics stand-in was asked to send, by name.</summary>
    public static List<Platform.Analytics.EventLogEntry> SentEvents(string name) =>
        ServicePlatform.EventLog.Recent().Where(e => e.Kind == "event" && e.Name == name).ToList();

    /// <summary>The lines crash reporting was given, oldest first.</summary>
    public static List<string> Crashes() =>
        ServicePlatform.EventLog.Recent().Where(e => e.Kind == "crash_log").Select(e => e.Name).ToList();

    public void Dispose()
    {
        Log.Written -= Capture;
        StandInTiming.WaitForIdle(TimeSpan.FromSeconds(10));
        Engine.Dispose();
        AdMob_Manager.ResetStatics();
        ServiceStatics.Reset();
    }
}
