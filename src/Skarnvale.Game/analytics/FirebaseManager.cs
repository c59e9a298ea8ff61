using System.Collections;
using System.Collections.Concurrent;
using Skarnvale.Game.Messaging;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Analytics;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Analytics;

/// <summary>
/// Starts the analytics service and owns what the game needs around that start: the persistent
/// anonymous user id, the first-session flag, the queue of calls made too early and the two
/// notifications of readiness. The first manager created is <see cref="instance"/>.
/// </summary>
public sealed class FirebaseManager : Behaviour
{
    public const string PREF_USER_ID = "firebase_user_id";

    public static FirebaseManager? instance;

    // Calls made before the service is ready. Concurrent: worker-thread callbacks report through the facade too.
    private static readonly ConcurrentQueue<Action> functionQueue = new();
    private static Action? onFirebaseInitialised;
    private static Action? onFirebaseInitialisationDone;

    /// <summary>Verbose platform logging, extra debug lines elsewhere and the reserved-name checks.</summary>
    public bool debugMode;

    public string androidPackageName = "";
    public string iosPackageName = "";

    /// <summary>Read by the rating prompt for Apple App Store links.</summary>
    public string iosAppStoreId = "";

    /// <summary>The game's universal package name.</summary>
    public string uniqueGameIdentifier = "unique_game_id";

    public string dynamicLinkBase = "tarvex.page.link";
    public string databaseURL = "";
    public string databaseP12FileName = "";
    public string databaseServiceAccountEmail = "";
    public string databaseP12Password = "";
    public string serverKey = "";

    private volatile bool initialised;
    private IMainThreadDispatcher? dispatcher;

    /// <summary>The anonymous user id, kept across runs in <see cref="PREF_USER_ID"/>.</summary>
    public string persistantUserId { get; set; } = "";

    /// <summary>True when this run created the user id.</summary>
    public bool isFirstSession { get; set; }

    public AnalyticsApp? app { get; set; }
    public FirebaseAnalyticsManager? analyticsManager { get; set; }
    public FirebaseMessagingManager? messagingManager { get; set; }

    /// <summary>The service is ready. Set from the platform's worker thread, read on the main thread.</summary>
    public bool isInitialised
    {
        get => initialised;
        set => initialised = value;
    }

    /// <summary>Base of <see cref="GetTimestamp()"/>.</summary>
    public DateTime epochStart { get; private set; } = DateTime.UnixEpoch;

    /// <summary>Raised on the main thread when the service is ready.</summary>
    public static event Action? OnFirebaseInitialised
    {
        add => AtomicSubscribers.Add(ref onFirebaseInitialised, value);
        remove => AtomicSubscribers.Remove(ref onFirebaseInitialised, value);
    }

    /// <summary>Raised on the main thread when start-up has finished, successfully or not.</summary>
    public static event Action? OnFirebaseInitialisationDone
    {
        add => AtomicSubscribers.Add(ref onFirebaseInitialisationDone, value);
        remove => AtomicSubscribers.Remove(ref onFirebaseInitialisationDone, value);
    }

    public static bool IsInitialised() => instance is { isInitialised: true };

    /// <summary>Appends a call to run once the service is ready (one frame after <see cref="OnFirebaseInitialised"/>).</summary>
    public static void AddToInitialiseQueue(Action function)
    {
        ArgumentNullException.ThrowIfNull(function);
        functionQueue.Enqueue(function);
    }

    internal static int QueuedCount => functionQueue.Count;

    /// <summary>Whole seconds from <see cref="epochStart"/> to now (UTC).</summary>
    public long GetTimestamp() => GetTimestamp(DateTime.UtcNow);

    internal long GetTimestamp(DateTime nowUtc) => (nowUtc - epochStart).Ticks / TimeSpan.TicksPerSecond;

    /// <summary><see cref="uniqueGameIdentifier"/> with every "." replaced by "_", fit for file and folder names.</summary>
    public string GetPathFriendlyIdentifier() => (uniqueGameIdentifier ?? "").Replace(".", "_");

    /// <summary>The component of <paramref name="type"/> on <paramref name="obj"/>, added when missing.</summary>
    public static Component AddComponentIfNotAlreadyAdded(SceneObject obj, Type type) =>
        obj.GetComponent(type) ?? obj.AddComponent(type);

    protected override void OnCreate()
    {
        instance ??= this;
        if (ServicePlatform.DebugMode) debugMode = true;
        epochStart = DateTime.UnixEpoch;
        FixUserId();

        dispatcher = (IMainThreadDispatcher)AddComponentIfNotAlreadyAdded(SceneObject, typeof(MainThreadDispatcher));
        // The facade subscribes at its own creation, so it hears of readiness before this manager does.
        analyticsManager = (FirebaseAnalyticsManager)AddComponentIfNotAlreadyAdded(SceneObject, typeof(FirebaseAnalyticsManager));
        messagingManager = (FirebaseMessagingManager)AddComponentIfNotAlreadyAdded(SceneObject, typeof(FirebaseMessagingManager));
        OnFirebaseInitialised += FirebaseInitialised;
    }

    private void FixUserId()
    {
        var settings = Engine.Services.Settings;
        // The stored id is the user's, whatever its form; only an empty one counts as none.
        string stored = settings.HasKey(PREF_USER_ID) ? settings.GetString(PREF_USER_ID) : "";
        if (stored.Length > 0)
        {
            persistantUserId = stored;
            return;
        }
        isFirstSession = true;
        persistantUserId = Guid.NewGuid().ToString("D");
        settings.SetString(PREF_USER_ID, persistantUserId);
    }

    protected override void OnStart()
    {
        var platform = ServicePlatform.AnalyticsPlatform;
        platform.SetLogLevel(debugMode ? PlatformLogLevel.Verbose : PlatformLogLevel.Error);
        var post = dispatcher!;
        platform.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            // Worker thread: only the plain fields are set here; everything else goes to the main thread.
            if (!task.IsCompletedSuccessfully)
            {
                Log.Error("Could not resolve all firebase dependencies: " + FaultText(task));
                post.Enqueue(RaiseInitialisationDone);
                return;
            }
            if (task.Result != DependencyStatus.Available)
            {
                Log.Error("Could not resolve all firebase dependencies: " + task.Result);
                post.Enqueue(RaiseInitialisationDone);
                return;
            }
            app = platform.DefaultApp;
            isInitialised = true;
            post.Enqueue(() =>
            {
                RaiseInitialised();
                ReadInstallationId(platform, post);
            });
        }, TaskScheduler.Default);
    }

    /// <summary>Main thread: asks for the installation id; its answer (a worker thread) only logs and posts.</summary>
    private static void ReadInstallationId(IAnalyticsPlatform platform, IMainThreadDispatcher post) =>
        platform.GetInstallationIdAsync().ContinueWith(idTask =>
        {
            if (idTask.IsCompletedSuccessfully) Log.Info("Firebase initialised successfully! Instance id: " + idTask.Result);
            else Log.Error("Firebase initialised, but the installation id could not be read: " + FaultText(idTask));
            post.Enqueue(RaiseInitialisationDone);
        }, TaskScheduler.Default);

    private static string FaultText(Task task) =>
        task.IsCanceled ? "Cancelled" : task.Exception?.GetBaseException().Message ?? "unknown fault";

    private static void RaiseInitialised() => Volatile.Read(ref onFirebaseInitialised)?.Invoke();

    private static void RaiseInitialisationDone() => Volatile.Read(ref onFirebaseInitialisationDone)?.Invoke();

    private void FirebaseInitialised()
    {
        if (debugMode) Log.Info("Firebase initialised, invoking queued functions..");
        OnFirebaseInitialised -= FirebaseInitialised;
        StartRoutine(RunQueuedFunctions());
    }

    private static IEnumerator RunQueuedFunctions()
    {
        yield return null;
        // Calls queued while this runs are run too; one failing call does not lose the others.
        while (functionQueue.TryDequeue(out var function))
        {
            try { function(); }
            catch (Exception e) { Log.Exception(e, "A queued analytics call failed"); }
        }
    }

    protected override void OnDestroy()
    {
        OnFirebaseInitialised -= FirebaseInitialised;
    }

    protected override void OnAppQuit()
    {
        // Say what is lost when the service never started, rather than dropping it unseen.
        if (this == instance && !isInitialised && !functionQueue.IsEmpty)
            Log.Warning($"Analytics never became ready: {functionQueue.Count} queued calls were not sent.");
    }

    internal static void ResetStatics()
    {
        instance = null;
        functionQueue.Clear();
        onFirebaseInitialised = null;
        onFirebaseInitialisationDone = null;
    }
}
