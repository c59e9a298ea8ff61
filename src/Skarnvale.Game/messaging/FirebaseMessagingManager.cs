using Skarnvale.Game.Analytics;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Messaging;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Messaging;

/// <summary>
/// Push messaging: keeps the registration token, reports tokens and messages to analytics, joins
/// "REMOTE_CONFIG" once the service is ready, and joins and leaves topics on request, remembering each
/// topic's state in the stored settings. The start-up manager adds it to its own object.
/// </summary>
public sealed class FirebaseMessagingManager : Behaviour
{
    /// <summary>Stem of the per-topic stored key ("firebase_messaging_state_" + topic): 1 subscribed, 0 not.</summary>
    public const string PREF_MESSAGING_STATE = "firebase_messaging_state";

    private static Action? onSubscribeActionComplete;
    private static Action<string>? onSubscribeActionFailed;
    private static Action? onUnsubscribeActionComplete;
    private static Action<string>? onUnsubscribeActionFailed;

    private IMessagingClient? client;
    private IMainThreadDispatcher? dispatcher;
    private IStoredSettings? settings;

    /// <summary>The last token the service gave this device; empty until one arrives.</summary>
    public string registrationToken { get; set; } = "";

    public static event Action? OnSubscribeActionComplete
    {
        add => AtomicSubscribers.Add(ref onSubscribeActionComplete, value);
        remove => AtomicSubscribers.Remove(ref onSubscribeActionComplete, value);
    }

    public static event Action<string>? OnSubscribeActionFailed
    {
        add => AtomicSubscribers.Add(ref onSubscribeActionFailed, value);
        remove => AtomicSubscribers.Remove(ref onSubscribeActionFailed, value);
    }

    public static event Action? OnUnsubscribeActionComplete
    {
        add => AtomicSubscribers.Add(ref onUnsubscribeActionComplete, value);
        remove => AtomicSubscribers.Remove(ref onUnsubscribeActionComplete, value);
    }

    public static event Action<string>? OnUnsubscribeActionFailed
    {
        add => AtomicSubscribers.Add(ref onUnsubscribeActionFailed, value);
        remove => AtomicSubscribers.Remove(ref onUnsubscribeActionFailed, value);
    }

    internal static string KeyOf(string topic) => PREF_MESSAGING_STATE + "_" + topic;

    protected override void OnCreate()
    {
        settings = Engine.Services.Settings;
        dispatcher = GetComponent<IMainThreadDispatcher>() ?? SceneObject.AddComponent<MainThreadDispatcher>();
        FirebaseManager.OnFirebaseInitialised += FirebaseInitialised;
        client = ServicePlatform.Messaging;
        client.TokenReceived += TokenReceived;
        client.MessageReceived += MessageReceived;
        if (!settings.HasKey(KeyOf("main"))) settings.SetInt(KeyOf("main"), 1);
    }

    protected override void OnDestroy()
    {
        FirebaseManager.OnFirebaseInitialised -= FirebaseInitialised;
        if (client == null) return;
        client.TokenReceived -= TokenReceived;
        client.MessageReceived -= MessageReceived;
    }

    private void FirebaseInitialised()
    {
        FirebaseManager.OnFirebaseInitialised -= FirebaseInitialised;
        Subscribe("REMOTE_CONFIG");
    }

    /// <summary>Whether the device is subscribed to <paramref name="topic"/>; a topic never stored counts as subscribed.</summary>
    public bool IsSubscribed(string topic)
    {
        var store = settings ?? Engine.Services.Settings;
        string key = KeyOf(topic);
        return !store.HasKey(key) || store.GetInt(key) == 1;
    }

    /// <summary>Joins <paramref name="topic"/>; before start-up the request waits in the start-up queue.</summary>
    public void Subscribe(string topic)
    {
        if (!IsFirebaseInitialised(() => Subscribe(topic))) return;
        Request(client!.SubscribeAsync(topic), topic, subscribe: true);
    }

    /// <summary>Leaves <paramref name="topic"/>; before start-up the request waits in the start-up queue.</summary>
    public void Unsubscribe(string topic)
    {
        if (!IsFirebaseInitialised(() => Unsubscribe(topic))) return;
        Request(client!.UnsubscribeAsync(topic), topic, subscribe: false);
    }

    // One completion for both directions: they differ only in their texts, notifications and stored value.
    private void Request(Task request, string topic, bool subscribe)
    {
        string verb = subscribe ? "Subscribe" : "Unsubscribe";
        var post = dispatcher!;
        var store = settings!;
        request.ContinueWith(task =>
        {
            // A platform thread: log here; report, raise and store on the main thread.
            if (task.IsFaulted)
            {
                string fault = task.Exception!.GetBaseException().Message;
                Log.Error($"{verb} notifications failed! Error: {fault}");
                post.Enqueue(() =>
                {
                    FirebaseAnalyticsManager.LogError($"{verb} - {fault}");
                    RaiseFailed(subscribe, "Failed with error: " + fault);
                });
            }
            else if (task.IsCanceled)
            {
                Log.Error($"{verb} notifications cancelled!");
                post.Enqueue(() => RaiseFailed(subscribe, "Cancelled"));
            }
            else
            {
                post.Enqueue(() =>
                {
                    Volatile.Read(ref subscribe ? ref onSubscribeActionComplete : ref onUnsubscribeActionComplete)?.Invoke();
                    store.SetInt(KeyOf(topic), subscribe ? 1 : 0);
                });
            }
        }, TaskScheduler.Default);
    }

    private static void RaiseFailed(bool subscribe, string message) =>
        Volatile.Read(ref subscribe ? ref onSubscribeActionFailed : ref onUnsubscribeActionFailed)?.Invoke(message);

    private static bool IsFirebaseInitialised(Action action)
    {
        if (FirebaseManager.IsInitialised()) return true;
        if (FirebaseManager.instance != null) FirebaseManager.AddToInitialiseQueue(action);
        return false;
    }

    // Delivered on the client's thread, as it comes: analytics hears of it through the main thread.
    private void TokenReceived(object? sender, TokenReceivedEventArgs token)
    {
        string value = token.Token;
        dispatcher!.Enqueue(() => FirebaseAnalyticsManager.LogEvent("messaging_token", "error", value));
        Log.Info("Received messaging token!");
        registrationToken = value;
    }

    private void MessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        if (e.Message == null) return;
        string from = e.Message.From;
        dispatcher!.Enqueue(() => FirebaseAnalyticsManager.LogEvent("messaging_message", "error", from));
        Log.Info("Received message from " + from);
    }

    internal static void ResetStatics()
    {
        onSubscribeActionComplete = null;
        onSubscribeActionFailed = null;
        onUnsubscribeActionComplete = null;
        onUnsubscribeActionFailed = null;
    }
}
