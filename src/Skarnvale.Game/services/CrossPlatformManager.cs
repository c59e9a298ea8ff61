using System.Globalization;
using Skarnvale.Game.Analytics;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Store;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Services;

/// <summary>
/// Which store this copy runs for: maps the build's store to the active store, reads the portal's
/// "udp.json" for portal builds, starts the portal client, reports the store to analytics and tells
/// the game when store start-up has finished. The first manager created is <see cref="instance"/>.
/// </summary>
public sealed class CrossPlatformManager : Behaviour, IInitListener
{
    private static readonly CultureInfo UsEnglish = CultureInfo.GetCultureInfo("en-US");

    private static Action? onStoreInitializeFinished;
    private static Action? onStoreInitializeSuccessful;
    private static Action<string>? onStoreInitializeFailed;

    public static CrossPlatformManager? instance;

    /// <summary>The store this build targets, set on the scene object (or by the desktop's --store).</summary>
    public AndroidStore targetAndroidStore;

    /// <summary>The portal's configuration; empty until "udp.json" is read.</summary>
    public AppAttributes udpStoreInfo = new();

    /// <summary>Size and time of the "udp.json" last loaded, so an unchanged file is read only once.</summary>
    private (long Length, DateTime Written)? loadedFileStamp;

    /// <summary>True once store start-up succeeded.</summary>
    public bool hasInitialized;

    /// <summary>Raised once store start-up has finished, successfully or not (after the specific event).</summary>
    public static event Action? OnStoreInitializeFinished
    {
        add => AtomicSubscribers.Add(ref onStoreInitializeFinished, value);
        remove => AtomicSubscribers.Remove(ref onStoreInitializeFinished, value);
    }

    public static event Action? OnStoreInitializeSuccessful
    {
        add => AtomicSubscribers.Add(ref onStoreInitializeSuccessful, value);
        remove => AtomicSubscribers.Remove(ref onStoreInitializeSuccessful, value);
    }

    /// <summary>Raised with the portal's error text.</summary>
    public static event Action<string>? OnStoreInitializeFailed
    {
        add => AtomicSubscribers.Add(ref onStoreInitializeFailed, value);
        remove => AtomicSubscribers.Remove(ref onStoreInitializeFailed, value);
    }

    /// <summary>The active store. Without a manager, the Google Play default of an unconfigured build.</summary>
    public static AppStore GetActiveStore() => instance?.targetAndroidStore switch
    {
        AndroidStore.UDP => AppStore.UDP,
        AndroidStore.AmazonAppStore => AppStore.AmazonAppStore,
        _ => AppStore.GooglePlay,
    };

    /// <summary>The portal store named in "udp.json" (upper-cased the same in every culture, exact member name), else UNKNOWN.</summary>
    public static UDPStore GetActiveUDPStore()
    {
        var name = instance?.udpStoreInfo.udpStore;
        if (name == null) return UDPStore.UNKNOWN;
        // Member names only: numbers and comma lists, which a general enum parse accepts, name no store.
        string upper = name.ToUpperInvariant();
        foreach (var store in Enum.GetValues<UDPStore>())
            if (store.ToString() == upper) return store;
        return UDPStore.UNKNOWN;
    }

    /// <summary>The store's display name for messages and analytics.</summary>
    public static string GetCleanStoreName(bool useGenericIfUnknown) => GetActiveStore() switch
    {
        AppStore.AmazonAppStore => "Amazon App Store",
        AppStore.UDP => CleanPortalStoreName(GetActiveUDPStore(), useGenericIfUnknown),
        _ => "Google Play Store",
    };

    internal static string CleanPortalStoreName(UDPStore store, bool useGenericIfUnknown) => store switch
    {
        UDPStore.UDPSANDBOX => "UDP Sandbox",
        UDPStore.SAMSUNGGALAXYSTORE => "Galaxy Store",
        UDPStore.QOOAPP => "QooApp Game Store",
        UDPStore.ONESTORE => "OneStore",
        UDPStore.APPTUTTI => "APPTUTTi Store",
        UDPStore.HTC => "Viveport Store",
        UDPStore.XIAOMI or UDPStore.XIAOMISTORE or UDPStore.XIAOMISTORECN => "Mi GetApps Store",
        UDPStore.HUAWEI => "Huawei AppGallery Store",
        UDPStore.TPAY => "TPay Mobile Store",
        UDPStore.UPTODOWN => "Uptodown Store",
        UDPStore.LEGIONREALM => "Legion Realm Store",
        UDPStore.JIOGAMESSTORE or UDPStore.JIO => "Jio Games Store",
        _ => useGenericIfUnknown ? "app store" : UsEnglish.TextInfo.ToTitleCase(store.ToString().ToLower(UsEnglish)),
    };

    /// <summary>The analytics manager's universal package name, unchanged; empty without one.</summary>
    public static string GetUniversalPackageName() => FirebaseManager.instance?.uniqueGameIdentifier ?? "";

    protected override void OnCreate()
    {
        instance ??= this;
        if (ServicePlatform.BuildStore is { } chosen) targetAndroidStore = chosen;
        if (GetActiveStore() == AppStore.UDP) FetchUDPStoreInfo();
    }

    protected override void OnStart()
    {
        if (GetActiveStore() == AppStore.UDP) InitialiseStoreService();
        else OnInitialized(null);
    }

    /// <summary>Starts the portal client, with this manager as its listener and no app information.</summary>
    public void InitialiseStoreService() => ServicePlatform.StorePortal.Initialize(this, null);

    public void OnInitialized(PortalUserInfo? userInfo)
    {
        Log.Info("Store Initialization Successful");
        hasInitialized = true;
        if (GetActiveStore() == AppStore.UDP) FetchUDPStoreInfo();
        LogSessionStore();
        Volatile.Read(ref onStoreInitializeSuccessful)?.Invoke();
        Volatile.Read(ref onStoreInitializeFinished)?.Invoke();
    }

    public void OnInitializeFailed(string error)
    {
        ReportError("Store Initialization Failed - " + error);
        if (GetActiveStore() == AppStore.UDP) FetchUDPStoreInfo();
        Volatile.Read(ref onStoreInitializeFailed)?.Invoke(error);
        Volatile.Read(ref onStoreInitializeFinished)?.Invoke();
    }

    /// <summary>Logs the active store (the portal store's own text for portal builds) as "app_store".</summary>
    public void LogSessionStore()
    {
        string? value = GetActiveStore() == AppStore.UDP ? udpStoreInfo.udpStore : GetActiveStore().ToString();
        FirebaseAnalyticsManager.LogEvent("app_store", "name", value ?? "");
        FirebaseAnalyticsManager.SetUserProperty("app_store", value ?? "");
    }

    /// <summary>
    /// Reads "udp.json"; a missing, unreadable, oversized or refused file leaves <see cref="udpStoreInfo"/>
    /// as it was. A file already loaded and unchanged since is not read again.
    /// </summary>
    public void FetchUDPStoreInfo()
    {
        var services = Engine.Services;
        string path = PortalFile.PathFor(services.PersistentDataPath, ServicePlatform.StorePortal.VendorFolder, services.App.CloudProjectId);
        var file = new FileInfo(path);
        if (!file.Exists)
        {
            ReportError($"Could not find {path}! This portal build has no store configuration: rebuild it through the portal.");
            return;
        }
        var stamp = (file.Length, file.LastWriteTimeUtc);
        if (loadedFileStamp == stamp) return;
        if (file.Length > PortalFile.MaxBytes)
        {
            ReportError($"Could not load {path}: it is {file.Length:N0} bytes, and a store configuration is a few short fields (at most {PortalFile.MaxBytes:N0} bytes); rebuild it through the portal.");
            return;
        }
        string text;
        try { text = PortalFile.ReadLimited(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportError($"Could not read {path}: {e.Message}");
            return;
        }
        var attributes = PortalConfigReader.Parse(text, out string? problem, out string? warning);
        if (attributes == null)
        {
            ReportError($"Could not load {path}: {problem}");
            return;
        }
        if (warning != null) Log.Warning($"{path}: {warning}.");
        loadedFileStamp = stamp;
        udpStoreInfo = attributes;
        Log.Info("udp.json loaded successfully");
        if (FirebaseManager.instance is { debugMode: true }) Log.Info("udp.json loaded with contents: " + text);
    }

    private static void ReportError(string message)
    {
        Log.Error(message);
        FirebaseAnalyticsManager.LogError(message);
    }

    internal static void ResetStatics()
    {
        instance = null;
        onStoreInitializeFinished = null;
        onStoreInitializeSuccessful = null;
        onStoreInitializeFailed = null;
    }
}
