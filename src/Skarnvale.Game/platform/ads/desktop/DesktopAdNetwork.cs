namespace Skarnvale.Game.Platform.Ads.Desktop;

/// <summary>
/// The advertising SDK on the desktop: adverts are the maker's own house adverts, drawn in the game
/// window by <see cref="AdNetworkOverlay"/>. Fill, latency, error codes and show failures come from
/// <see cref="AdNetworkSettings"/> per ad unit id, drawn from a seeded random source. Every callback is
/// delivered on a worker thread by <see cref="DeliverDueCallbacks"/>, which the engine calls once per frame.
/// Each request is recorded with what the mediation networks were told.
/// </summary>
public sealed class DesktopAdNetwork : IMobileAds
{
    private const int EventsKept = 24;

    private readonly object gate = new();

    /// <summary>Guards the random source alone; taken last, inside any other lock, and never holding one.</summary>
    private readonly object randomGate = new();
    private readonly Func<double> clock;
    private readonly bool waitForCallbacks;
    private readonly AdCallbackQueue callbacks;
    private readonly Random random;
    private readonly List<AdRequestRecord> requests = new();
    private readonly List<string> events = new();
    private readonly List<DesktopBannerView> banners = new();
    private readonly Dictionary<string, double> lastShown = new();
    private readonly List<double> shownAt = new();
    private int liveAdverts;
    private RequestConfiguration configuration = new();
    private FullScreenPresentation? presenting;
    private volatile bool initialized;
    private int initializeCalls;
    private int sdkCalls;

    /// <param name="clock">Seconds of real time; the engine's real time, so headless runs and tests keep one timeline.</param>
    /// <param name="waitForCallbacks">Whether each frame waits for its callbacks to finish on their worker thread (tests, headless runs).</param>
    public DesktopAdNetwork(AdNetworkSettings settings, Func<double> clock, bool waitForCallbacks)
    {
        Settings = settings;
        this.clock = clock;
        this.waitForCallbacks = waitForCallbacks;
        random = new Random(settings.Seed);
        callbacks = new AdCallbackQueue(settings.CallbackThreads);
    }

    public AdNetworkSettings Settings { get; }
    public MediationConsent Mediation { get; } = new();
    /// <summary>The network's time: real time, held still while the game is paused.</summary>
    public double Now => pauses > 0 ? pausedAt - pausedFor : clock() - pausedFor;

    private int pauses;
    private double pausedAt, pausedFor;

    /// <summary>
    /// Holds (true) or releases (false) the network's time, so a full-screen advert's countdown and
    /// pending callbacks wait while the game is paused. Holds nest: the window's minimising and the
    /// pause screen may overlap.
    /// </summary>
    public void Pause(bool paused)
    {
        if (paused)
        {
            if (pauses++ == 0) pausedAt = clock();
        }
        else if (pauses > 0 && --pauses == 0) pausedFor += clock() - pausedAt;
    }

    /// <summary>The window's size and density; the overlay refreshes it every frame.</summary>
    public ScreenMetrics Screen { get; set; } = ScreenMetrics.Default;

    public int FullScreenWidthDp => Screen.WidthDp;

    /// <summary>Every request received so far, oldest first.</summary>
    public IReadOnlyList<AdRequestRecord> Requests
    {
        get { lock (gate) return requests.ToArray(); }
    }

    /// <summary>The latest SDK events ("load banner ...", "filled ...", "closed ..."), oldest first.</summary>
    public IReadOnlyList<string> RecentEvents
    {
        get { lock (gate) return events.ToArray(); }
    }

    public RequestConfiguration Configuration
    {
        get { lock (gate) return configuration; }
    }

    public int InitializeCalls => Volatile.Read(ref initializeCalls);

    /// <summary>How many SDK operations the game has called (start-up, configuration, adverts, inspector).</summary>
    public int SdkCalls => Volatile.Read(ref sdkCalls);

    public bool? AppPauseOnBackground { get; private set; }

    public bool InspectorOpen { get; set; }

    /// <summary>What the inspector overlay lists; the ad manager supplies it.</summary>
    public Func<IReadOnlyList<string>>? InspectorLines { get; set; }

    public int PendingCallbacks => callbacks.Count;

    /// <summary>No callback is waiting or still running on a worker.</summary>
    public bool CallbacksIdle => callbacks.Idle;

    /// <summary>The full-screen advert on screen, if any.</summary>
    public FullScreenPresentation? Presenting
    {
        get { lock (gate) return presenting; }
    }

    public IReadOnlyList<DesktopBannerView> Banners
    {
        get { lock (gate) return banners.Where(b => !b.IsDestroyed).ToArray(); }
    }

    /// <summary>The banners drawn now: loaded, shown and not destroyed.</summary>
    public IReadOnlyList<DesktopBannerView> VisibleBanners
    {
        get
        {
            var visible = new List<DesktopBannerView>();
            CopyVisibleBanners(visible);
            return visible;
        }
    }

    /// <summary>Replaces the contents of <paramref name="into"/> by <see cref="VisibleBanners"/>, allocating nothing (the overlay, every frame).</summary>
    public void CopyVisibleBanners(List<DesktopBannerView> into)
    {
        into.Clear();
        lock (gate)
            foreach (var banner in banners)
                if (banner.IsOnScreen) into.Add(banner);
    }

    /// <summary>Hands the callbacks that are due to a worker thread. Once per frame, from the main thread.</summary>
    public void DeliverDueCallbacks() => callbacks.Deliver(Now, waitForCallbacks);

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        Count();
        Interlocked.Increment(ref initializeCalls);
        Note("initialize");
        double now = Now;
        Dictionary<string, AdapterStatus>? map = null;
        if (Settings.Adapters is { } adapters)
        {
            map = new Dictionary<string, AdapterStatus>();
            foreach (var adapter in adapters)
            {
                var status = new AdapterStatus($"{adapter.Name} desktop adapter",
                    adapter.ReadyAfter == 0 ? AdapterState.Ready : AdapterState.NotReady);
                map[adapter.Name] = status;
                if (adapter.ReadyAfter > 0) callbacks.Schedule(now + Settings.InitLatency + adapter.ReadyAfter, status.MarkReady);
            }
        }
        var report = new InitializationStatus(map);
        callbacks.Schedule(now + Settings.InitLatency, () =>
        {
            initialized = true;
            Note("initialized");
            onComplete(report);
        });
    }

    public void SetRequestConfiguration(RequestConfiguration requestConfiguration)
    {
        Count();
        lock (gate) configuration = requestConfiguration;
    }

    public void SetiOSAppPauseOnBackground(bool pause)
    {
        Count();
        AppPauseOnBackground = pause;
    }

    public void OpenAdInspector(Action<AdInspectorError?> onClosed)
    {
        Count();
        if (!initialized)
        {
            callbacks.Schedule(Now, () => onClosed(new AdInspectorError(AdErrorCodes.InternalError, "The SDK has not been initialised")));
            return;
        }
        InspectorOpen = true;
        Note("ad inspector opened");
        callbacks.Schedule(Now, () => onClosed(null));
    }

    /// <summary>How many full-screen adverts have been put on screen in this run.</summary>
    public int FullScreenShown { get; private set; }

    /// <summary>When each full-screen advert went on screen (network clock, seconds), oldest first.</summary>
    public IReadOnlyList<double> FullScreenShownAt
    {
        get { lock (gate) return shownAt.ToArray(); }
    }


    public IInterstitialAd CreateInterstitialAd(string adUnitId)
    {
        Count();
        Interlocked.Increment(ref liveAdverts);
        return new DesktopInterstitialAd(this, adUnitId);
    }


    /// <summary>Full-screen advert objects the game holds and has not destroyed (a leak shows here).</summary>
    public int LiveFullScreenAds => Volatile.Read(ref liveAdverts);

    internal void AdvertDestroyed() => Interlocked.Decrement(ref liveAdverts);

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => AddBanner(new DesktopBannerView(this, adUnitId, size, position, 0, 0));

    public IBannerView CreateBannerView(string adUnitId, AdSize size, int x, int y) => AddBanner(new DesktopBannerView(this, adUnitId, size, null, x, y));

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        Count();
        Interlocked.Increment(ref liveAdverts);
        return new DesktopRewardedAd(this, adUnitId);
    }

    public void LoadRewardedInterstitialAd(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, AdFailedToLoadEventArgs?> onLoaded)
    {
        Count();
        var ad = new DesktopRewardedInterstitialAd(this, adUnitId);
        // Nobody holds the advert before it has loaded, so nobody can have destroyed it.
        LoadAdvert("rewarded_interstitial", adUnitId, request, () => false,
            error => onLoaded(null, new AdFailedToLoadEventArgs(error)),
            advert =>
            {
                // Handed over: from now on the game holds it and must destroy it.
                if (!ad.IsLoaded) Interlocked.Increment(ref liveAdverts);
                onLoaded(ad.MarkLoaded(advert), null);
            });
    }

    public AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        Count();
        return new AdSize(width, Screen.AdaptiveHeightDp(width), AdSizeKind.AnchoredAdaptive);
    }

    /// <summary>Closes the full-screen advert as its close button does; refused while its countdown runs.</summary>
    public bool CloseFullScreen()
    {
        FullScreenPresentation? closing;
        lock (gate)
        {
            if (presenting == null || !presenting.CanClose(Now)) return false;
            closing = presenting;
            presenting = null;
        }
        Note($"closed {closing.Format} {closing.Ad.AdUnitId}");
        ScheduleAdvertCallback(0, closing.Ad.RaiseClosed);
        return true;
    }

    internal void Count() => Interlocked.Increment(ref sdkCalls);

    internal void Note(string text)
    {
        lock (gate)
        {
            events.Add($"{Now,7:0.00}s {text}");
            if (events.Count > EventsKept) events.RemoveAt(0);
        }
    }

    /// <summary>An advert's callback after <paramref name="delay"/> seconds; with the duplicate chance, delivered twice.</summary>
    internal void ScheduleAdvertCallback(double delay, Action action)
    {
        double due = Now + delay;
        callbacks.Schedule(due, action);
        if (Settings.DuplicateCallbacks <= 0) return;
        bool twice;
        lock (randomGate) twice = random.NextDouble() < Settings.DuplicateCallbacks;
        if (twice) callbacks.Schedule(due, action);
    }

    /// <summary>Records a request and answers it after the unit's latency: null when it filled, else the error.</summary>
    internal void Load(string format, string adUnitId, AdRequest request, Action<LoadAdError?> answer)
    {
        var unit = Settings.For(adUnitId);
        LoadAdError? error;
        lock (gate)
        {
            requests.Add(new AdRequestRecord(format, adUnitId, new Dictionary<string, string>(request.Extras), request.Keywords.ToArray(),
                configuration, Mediation.Snapshot(), Now));
            error = string.IsNullOrEmpty(adUnitId) ? new LoadAdError(AdErrorCodes.InvalidRequest, "Invalid request: the ad unit id is empty", null)
                : Settings.Off ? new LoadAdError(AdErrorCodes.NetworkError, "Network error: the ad network cannot be reached", null)
                : IsCapped(adUnitId, unit) ? new LoadAdError(AdErrorCodes.NoFill, MessageFor(AdErrorCodes.NoFill), new ResponseInfo("DesktopAdNetwork", $"capped-{requests.Count}"))
                : Draw() < unit.Fill ? null
                : new LoadAdError(unit.ErrorCode, MessageFor(unit.ErrorCode), new ResponseInfo("DesktopAdNetwork", $"response-{requests.Count}"));
        }
        Note($"load {format} {adUnitId}");
        ScheduleAdvertCallback(unit.Latency, () =>
        {
            Note(error == null ? $"filled {format} {adUnitId}" : $"failed {format} {adUnitId} ({error.Code})");
            answer(error);
        });
    }

    /// <summary>Whether the unit's cap group showed an advert less than its cap ago (call under the gate).</summary>
    private bool IsCapped(string adUnitId, AdUnitBehaviour unit) =>
        unit.Cap > 0 && lastShown.TryGetValue(CapGroupOf(adUnitId, unit), out double shown) && Now - shown < unit.Cap;

    private static string CapGroupOf(string adUnitId, AdUnitBehaviour unit) => unit.CapGroup.Length > 0 ? unit.CapGroup : adUnitId;

    /// <summary>
    /// Loads for one advert object: when the answer comes, nothing if it has been destroyed meanwhile,
    /// else <paramref name="failed"/> with the error, or <paramref name="filled"/> with the house advert it shows.
    /// </summary>
    internal void LoadAdvert(string format, string adUnitId, AdRequest request, Func<bool> destroyed, Action<LoadAdError> failed, Action<HouseAdvert> filled) =>
        Load(format, adUnitId, request, error =>
        {
            if (destroyed()) return;
            if (error != null) failed(error);
            else filled(PickAdvert());
        });

    /// <summary>Whether a show of this unit fails on purpose (its show-failure chance).</summary>
    internal bool DrawShowFailure(string adUnitId)
    {
        double chance = Settings.For(adUnitId).ShowFailure;
        if (chance <= 0) return false;
        return Draw() < chance;
    }

    private double Draw()
    {
        lock (randomGate) return random.NextDouble();
    }

    private HouseAdvert PickAdvert()
    {
        lock (randomGate) return Settings.HouseAdverts[random.Next(Settings.HouseAdverts.Count)];
    }

    /// <summary>Puts a full-screen advert on screen; false when another one is up.</summary>
    internal bool Present(DesktopFullScreenAd ad, string format, double countdown, bool pays)
    {
        FullScreenPresentation shown;
        lock (gate)
        {
            if (presenting != null) return false;
            shown = new FullScreenPresentation(ad, format, ad.Advert, Now, countdown, pays);
            presenting = shown;
            lastShown[CapGroupOf(ad.AdUnitId, Settings.For(ad.AdUnitId))] = Now;
            shownAt.Add(Now);
            FullScreenShown++;
        }
        Note($"showing {format} {ad.AdUnitId}");
        ScheduleAdvertCallback(0, ad.RaiseOpening);
        if (pays)
            ScheduleAdvertCallback(countdown, () =>
            {
                if (Presenting != shown) return;
                Note($"reward {format} {ad.AdUnitId}");
                ad.RaiseReward(Settings.Reward);
            });
        if (Settings.AutoClose)
            callbacks.Schedule(Now + countdown, () => { if (Presenting == shown) CloseFullScreen(); });
        return true;
    }

    private IBannerView AddBanner(DesktopBannerView view)
    {
        Count();
        lock (gate)
        {
            banners.RemoveAll(b => b.IsDestroyed);
            banners.Add(view);
        }
        return view;
    }

    private static string MessageFor(int code) => code switch
    {
        AdErrorCodes.NoFill => "No fill: the ad request was successful, but no ad was returned",
        AdErrorCodes.NetworkError => "Network error",
        AdErrorCodes.InvalidRequest => "Invalid request",
        _ => "Internal error",
    };
}

/// <summary>A full-screen advert on screen: which advert, since when, and how long its countdown runs.</summary>
public sealed record FullScreenPresentation(DesktopFullScreenAd Ad, string Format, HouseAdvert Advert, double Started, double Countdown, bool Pays)
{
    public double Remaining(double now) => Math.Max(0, Started + Countdown - now);
    public bool CanClose(double now) => Remaining(now) <= 0;
}
