using System.Collections;
using Skarnvale.Game.Analytics;
using Skarnvale.Game.Services;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.CrossPromo;

/// <summary>
/// The cross-promotion manager: fetches the store's feed of the maker's other games, keeps the tree
/// of feed files, slots and adverts across runs, caches the advert images as files, and rotates each
/// slot through its adverts. <see cref="IAS_Handler"/> components show them. Main thread only.
/// Split by task: feed choice, download, lookups, storage, images and rotation.
/// </summary>
public sealed partial class IAS_Manager : Behaviour
{
    /// <summary>Which Google Play feed variant this build reads.</summary>
    public enum Platform
    {
        Standard = 0,
        TV = 1,
    }

    private const int FramesAfterStoreEvent = 20;

    public static IAS_Manager? Instance;

    /// <summary>Raised after the image routine has handled an advert (its picture may now be ready).</summary>
    public static event Action? OnIASImageDownloaded;

    /// <summary>Raised when a refresh asks every on-screen advert to show its slot's advert anew.</summary>
    public static event Action? OnForceChangeWanted;

    /// <summary>For the run report: whether start-up read a stored tree, and each downloaded feed put in use.</summary>
    internal static event Action<bool>? StoredTreeLoaded;
    internal static event Action? FeedPutInUse;

    /// <summary>This app's package id and version, read at creation.</summary>
    public string bundleId = "";
    public string appVersion = "";
    public int internalScriptVersion = 29;
    public Platform platform = Platform.Standard;

    /// <summary>
    /// The hosts of the maker's feed and of its sister brand's feed (deployment settings; --ias-hosts
    /// overrides them). The defaults are served from the game's bundled content, never the network.
    /// </summary>
    public string feedHost = CrossPromoSetup.BundledMakerHost;
    public string sisterFeedHost = CrossPromoSetup.BundledSisterHost;

    /// <summary>The feed URLs chosen at start-up (none or one).</summary>
    public string[] jsonUrls = [];

    /// <summary>The character code of "a": an advert's index in its slot plus this is its letter.</summary>
    public int slotIdDecimalOffset = 97;

    /// <summary>Lower-case package names of the maker's and its sister brand's games on this device.</summary>
    public List<string> installedApps = new();

    /// <summary>Writes the trace lines of the feed, the storage and the rotation.</summary>
    public bool advancedLogging;
    public bool logAdImpressions = true;
    public bool logAdClicks = true;

    /// <summary>How far ahead each slot's images are loaded; a slot without an entry loads only its current advert.</summary>
    public List<AdOffsets> maxOffsetAds = new()
    {
        new AdOffsets { slotid = 1, maxPreloadedAdOffset = 3 },
        new AdOffsets { slotid = 2, maxPreloadedAdOffset = 0 },
    };

    /// <summary>Slot numbers this game never rotates.</summary>
    public List<int> blacklistedSlots = new();

    /// <summary>Frames until the next save; -1 or 0 when none is scheduled.</summary>
    public int framesUntilIASSave = -1;

    /// <summary>A save for the current pause or quit was already made.</summary>
    public bool hasQuitForceSaveBeenCalled;

    /// <summary>True once the active store has a feed. Until then every operation does nothing.</summary>
    public bool storeSupportsIAS;

    /// <summary>The tree in use; its index is the feed file id.</summary>
    public List<AdJsonFileData> advertData = new();

    /// <summary>Images loaded this run, never released while the manager lives; an advert's adTextureId indexes it.</summary>
    public List<Texture> advertTextures = new();

    private bool storeEventSeen;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this)
        {
            DestroySelf();
            return;
        }
        Instance = this;
        bundleId = Engine.Services.App.Identifier;
        appVersion = Engine.Services.App.Version;
        CrossPromoSetup.ApplyHostSettings(this);
        CrossPlatformManager.OnStoreInitializeFinished += StoreEventArrived;
    }

    protected override void OnDestroy()
    {
        CrossPlatformManager.OnStoreInitializeFinished -= StoreEventArrived;
        if (Instance == this) Instance = null;
    }

    private void StoreEventArrived()
    {
        // Once per start-up, even if the event were raised again.
        if (storeEventSeen || IsDestroyed) return;
        storeEventSeen = true;
        StartRoutine(AfterStoreEvent());
    }

    private IEnumerator AfterStoreEvent()
    {
        for (int i = 0; i < FramesAfterStoreEvent; i++) yield return null;
        StoreInitializeFinished();
    }

    protected override void OnUpdate()
    {
        if (!storeSupportsIAS || framesUntilIASSave <= 0) return;
        if (--framesUntilIASSave == 0) SaveIASData(true);
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) ForceSaveOnce();
        else hasQuitForceSaveBeenCalled = false;
    }

    protected override void OnAppQuit() => ForceSaveOnce();

    private void ForceSaveOnce()
    {
        if (!storeSupportsIAS || hasQuitForceSaveBeenCalled) return;
        SaveIASData(true);
        hasQuitForceSaveBeenCalled = true;
    }

    internal static void RaiseImageDownloaded() => Raise(OnIASImageDownloaded, nameof(OnIASImageDownloaded));

    private static void RaiseForceChangeWanted() => Raise(OnForceChangeWanted, nameof(OnForceChangeWanted));

    private static void Raise(Action? subscribers, string name)
    {
        if (subscribers == null) return;
        foreach (Action subscriber in subscribers.GetInvocationList())
        {
            try { subscriber(); }
            catch (Exception e) { Log.Exception(e, $"A subscriber of {name} failed"); }
        }
    }

    /// <summary>A trace line, written only with <see cref="advancedLogging"/> on.</summary>
    private void Trace(string text)
    {
        if (advancedLogging) Log.Info(text);
    }

    /// <summary>An error trace: to the error log, only with <see cref="advancedLogging"/> on.</summary>
    private void TraceError(string text)
    {
        if (advancedLogging) Log.Error(text);
    }

    /// <summary>An error: logged and sent to the crash-reporting log.</summary>
    private static void ReportError(string text)
    {
        Log.Error(text);
        FirebaseAnalyticsManager.LogError(text);
    }

    internal static void ResetStatics()
    {
        Instance = null;
        OnIASImageDownloaded = null;
        OnForceChangeWanted = null;
        StoredTreeLoaded = null;
        FeedPutInUse = null;
    }
}
