using System.Globalization;
using Skarnvale.Game.Analytics;
using Skarnvale.Game.Platform.Ads;
using Skarnvale.Game.Services;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Ads;

/// <summary>
/// The one scene component through which the game shows adverts: banners, interstitials, rewarded
/// adverts and rewarded interstitials, each in numbered slots with ordered floors of ad unit ids.
/// Game code reaches it through <see cref="instance"/>. SDK callbacks may arrive on worker threads:
/// they change the slot flags at once and post everything else (events, analytics, retries, further
/// SDK calls) to the main-thread queue. Split into partial files by format.
/// </summary>
public sealed partial class AdMob_Manager : Behaviour, IContentValidated
{
    public const string PREF_PERSONALISATION = "personalisation_granted";
    public const string PREF_MATURE = "mature_user";
    private const string DebugPrefix = "AdMob Debug - ";

    /// <summary>The first manager created; a later one never replaces it.</summary>
    public static AdMob_Manager? instance;

    private static Action<InitializationStatus>? OnInitializationComplete;

    /// <summary>Raised once, on the main thread, when start-up has finished and the first loads are issued.</summary>
    public static event Action? OnAdMobReady;

    /// <summary>Master switch: when false nothing is initialised, loaded or shown.</summary>
    public bool enableAdMob = true;

    /// <summary>Writes the "AdMob Debug - " information lines.</summary>
    public bool debugLogging;

    /// <summary>Adds test devices and runs AdColony in test mode.</summary>
    public bool enableTestMode;

    public PlatformData platformAdData = new();
    public BannerSizeType mainPreloadBannerType = BannerSizeType.SMARTBANNER;
    public bool mainDisplayPreloadBannerImmediately;
    public AdPosition mainPreloadBannerPosition = AdPosition.Top;
    public bool useInterstitialWaitScreen = true;

    /// <summary>Covers the game for <see cref="interstitialWaitTime"/> before an interstitial; only switched on and off.</summary>
    public SceneObject? interstitialWaitScreen;

    /// <summary>Seconds of real time.</summary>
    public float interstitialWaitTime = 1.0f;

    /// <summary>Seconds of real time per finished pass over a slot's floors.</summary>
    public float timeBetweenAdLoadRetry = 10.0f;

    public int maxAutomaticAdLoadRetries = 5;

    /// <summary>Replaces the smart banner by the adaptive full-width size.</summary>
    public bool useCustomSmartBannerSize;

    private volatile bool initialized;
    private volatile bool destroyed;
    private bool startupReported;
    private MainThreadQueue? mainThread;
    private Engine? engine;
    private IMobileAds? sdk;
    private PlatformAdData? cachedPlatformDataRef;
    private bool platformDataChosen;
    private AdSlots interstitials = new("interstitial", []);
    private AdSlots banners = new("banner", []);
    private AdSlots rewards = new("reward", []);
    private AdSlots rewardedInts = new("rewarded interstitial", []);

    public bool isAdMobInitialized
    {
        get => initialized;
        set => initialized = value;
    }

    public bool isGrantedPersonalisation { get; private set; }
    public bool isMatureUser { get; private set; }

    /// <summary>The display density in dots per inch (160 when the device reports none).</summary>
    public float scrDPI { get; private set; } = 160;

    protected override void OnCreate()
    {
        instance ??= this;
        engine = Engine;
        mainThread = Engine.MainThread;
        // The manager serves every scene of the run, so its object outlives scene loads.
        if (instance == this && Transform.Parent == null) SceneObject.KeepAcrossSceneLoads();

        var data = GetPlatformAdData();
        interstitials = new AdSlots("interstitial", data?.interstitialFloorData ?? []);
        banners = new AdSlots("banner", data?.bannerFloorData ?? []);
        rewards = new AdSlots("reward", data?.rewardFloorData ?? []);
        rewardedInts = new AdSlots("rewarded interstitial", data?.rewardedInterstitialFloorData ?? []);
        CreateInterstitialArrays();
        CreateBannerArrays();
        CreateRewardArrays();
        CreateRewardedInterstitialArrays();
        ReportEmptyFloors();

        float density = JarLoader.GetDensity();
        if (density <= 0)
        {
            ReportError("DPI checks failed! Falling back to default!");
            density = 160;
        }
        scrDPI = density;

        var settings = Engine.Services.Settings;
        isGrantedPersonalisation = settings.GetInt(PREF_PERSONALISATION, 0) == 1;
        isMatureUser = settings.GetInt(PREF_MATURE, 0) == 1;
    }

    protected override void OnStart()
    {
        if (!enableAdMob)
        {
            Log.Info("AdMob is not enabled, no adverts will be triggered!");
            return;
        }
        Debug("App ID: " + (GetPlatformAdData()?.appId ?? ""));
        Debug("Child Directed Treatment: " + (GetPlatformAdData()?.tagForChildDirectedTreatment ?? false));
        OnInitializationComplete += OnInitializationFinished;
        Post(() => Sdk.Initialize(status => RaiseLater(() => OnInitializationComplete?.Invoke(status))));
    }

    protected override void OnDestroy()
    {
        destroyed = true;
        OnInitializationComplete -= OnInitializationFinished;
        if (isIntLoadingScreenActive) OnInterstitialAdClosed -= HideInterstitialLoadingScreen;
        if (instance == this) instance = null;
    }

    /// <summary>The identifiers of the platform the game runs on, chosen once (an unknown platform is reported once, as an error).</summary>
    public PlatformAdData? GetPlatformAdData()
    {
        if (platformDataChosen) return cachedPlatformDataRef;
        cachedPlatformDataRef = platformAdData.GetActive(engine?.Services.App.Platform ?? Engine.Services.App.Platform, ReportError);
        platformDataChosen = true;
        return cachedPlatformDataRef;
    }

    public void SetPersonalisationGranted(bool isGranted)
    {
        Engine.Services.Settings.SetInt(PREF_PERSONALISATION, isGranted ? 1 : 0);
        isGrantedPersonalisation = isGranted;
    }

    public bool IsPersonalisationGranted() => isGrantedPersonalisation;

    /// <summary>Stored only; requests do not change with it.</summary>
    public void SetMatureUser(bool isMature)
    {
        Engine.Services.Settings.SetInt(PREF_MATURE, isMature ? 1 : 0);
        isMatureUser = isMature;
    }

    public bool IsMatureUser() => isMatureUser;

    string? IContentValidated.Validate() =>
        !float.IsFinite(interstitialWaitTime) || interstitialWaitTime < 0 ? $"interstitialWaitTime must be 0 or more seconds, not {interstitialWaitTime}"
        : !float.IsFinite(timeBetweenAdLoadRetry) || timeBetweenAdLoadRetry < 0 ? $"timeBetweenAdLoadRetry must be 0 or more seconds, not {timeBetweenAdLoadRetry}"
        : maxAutomaticAdLoadRetries < 0 ? $"maxAutomaticAdLoadRetries must be 0 or more, not {maxAutomaticAdLoadRetries}"
        : null;

    /// <summary>The SDK this manager talks to (main thread).</summary>
    private IMobileAds Sdk => sdk ??= AdsPlatform.For(engine ?? Engine);

    /// <summary>False once the manager's object is gone: late SDK callbacks then change nothing.</summary>
    private bool Alive => !destroyed;

    /// <summary>An "AdMob Debug - " information line, written only with <see cref="debugLogging"/>.</summary>
    private void Debug(string text)
    {
        if (debugLogging) Log.Info(DebugPrefix + text);
    }

    /// <summary>An "AdMob Debug - " error line, written only with <see cref="debugLogging"/>.</summary>
    private void DebugError(string text)
    {
        if (debugLogging) ReportError(DebugPrefix + text);
    }

    /// <summary>An error line, also recorded by crash reporting (through the main thread when called from a worker).</summary>
    private void ReportError(string text)
    {
        Log.Error(text);
        if (engine?.IsMainThread ?? true) FirebaseAnalyticsManager.LogError(text);
        else mainThread?.Post(() => FirebaseAnalyticsManager.LogError(text));
    }

    /// <summary>Runs on the main thread at the next drain, unless the manager has gone by then. Safe from any thread.</summary>
    private void Post(Action action) => mainThread?.Post(() =>
    {
        if (Alive) action();
    });

    /// <summary>Raises a manager event through the main-thread queue. Safe from any thread.</summary>
    private void RaiseLater(Action raise) => Post(raise);

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every empty ad unit id of the scene's floors, named once at creation; such floors are never requested.</summary>
    private void ReportEmptyFloors()
    {
        foreach (var slots in new[] { interstitials, banners, rewards, rewardedInts })
            for (int slot = 0; slot < slots.Count; slot++)
            {
                var floors = slots.FloorData[slot].floorId ?? [];
                if (floors.Length == 0) ReportError($"The {slots.Words} slot {slot} has no ad unit ids; it will never load.");
                for (int floor = 0; floor < floors.Length; floor++)
                    if (string.IsNullOrEmpty(floors[floor])) ReportError($"The {slots.Words} slot {slot} has an empty ad unit id at floor {floor}; that floor will never be requested.");
            }
    }

    /// <summary>Forgets the class-wide state (tests start each run afresh).</summary>
    internal static void ResetStatics()
    {
        instance = null;
        OnInitializationComplete = null;
        OnAdMobReady = null;
        ResetInterstitialEvents();
        ResetBannerEvents();
        ResetRewardEvents();
        ResetRewardedInterstitialEvents();
    }
}
