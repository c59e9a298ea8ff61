/*
 * Checks FirebaseMessagingManager: the stored state of each topic, requests made before and after
 * start-up, their outcomes, and the reports about tokens and messages. The constructor subscribes
 * to the four static outcome events, and Record collects them in one list together with a mark for
 * a wrong thread. Most tests go through StartReady, which leaves that list empty, then make a
 * request and tick until its outcome arrives. Topic states are read straight from the settings,
 * under the topic's name after "firebase_messaging_state_".
 */
using Skarnvale.Game.Analytics;
using Skarnvale.Game.Messaging;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Messaging;

namespace Skarnvale.Game.Tests.Services;

/// <summary>Push messaging: topic state, requests before and after start-up, outcomes, tokens and messages.</summary>
[Collection("Game statics")]
public sealed class MessagingTests : IDisposable
{
    private readonly ServicesFixture fx = new();
    private readonly List<string> outcomes = new();

    public MessagingTests()
    {
        FirebaseMessagingManager.OnSubscribeActionComplete += () => Record("subscribed");
        FirebaseMessagingManager.OnSubscribeActionFailed += m => Record("subscribe failed: " + m);
        FirebaseMessagingManager.OnUnsubscribeActionComplete += () => Record("unsubscribed");
        FirebaseMessagingManager.OnUnsubscribeActionFailed += m => Record("unsubscribe failed: " + m);
    }

    public void Dispose() => fx.Dispose();

    private DesktopMessagingClient Client => (DesktopMessagingClient)ServicePlatform.Messaging;

    // Notifications must come on the main thread.
    private void Record(string what) => outcomes.Add(fx.Engine.IsMainThread ? what : "OFF THE MAIN THREAD: " + what);

    /// <summary>
    /// Readiness itself subscribes to REMOTE_CONFIG. Its outcome is awaited and dropped here, so
    /// the first entry a test sees belongs to its own request.
    /// </summary>
    private FirebaseMessagingManager StartReady()
    {
        var manager = fx.StartAnalytics().messagingManager!;
        fx.TickUntil(() => outcomes.Count > 0, "the REMOTE_CONFIG subscription");
        outcomes.Clear();
        return manager;
    }

    [Fact]
    public void TheFirstStartStoresMainAndUnknownTopicsCountAsSubscribed()
    {
        var messaging = fx.AddFirebaseManager().messagingManager!;
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(1, fx.Settings.GetInt("firebase_messaging_state_main", -1));
        Assert.True(messaging.IsSubscribed("main"));
        Assert.True(messaging.IsSubscribed("news"));
        // Asking about an unknown topic answers true but stores nothing, so the topic stays
        // unknown.
        Assert.False(fx.Settings.HasKey("firebase_messaging_state_news"));
    }

    [Fact]
    public void ReadinessSubscribesToRemoteConfig()
    {
        StartReady();
        Assert.Equal(1, fx.Settings.GetInt("firebase_messaging_state_REMOTE_CONFIG", -1));
        Assert.Contains(ServicesFixture.Sent("messaging_subscribe"), e => e.Name == "REMOTE_CONFIG");
    }

    [Fact]
    public void ASubscribeBeforeStartUpRunsOneFrameAfterTheReadyNotification()
    {
        var manager = fx.AddFirebaseManager();
        manager.messagingManager!.Subscribe("news");
        // The service isn't ready yet, so the request waits in FirebaseManager's queue instead of
        // reaching the client.
        Assert.Equal(1, FirebaseManager.QueuedCount);
        bool ready = false;
        FirebaseManager.OnFirebaseInitialised += () => ready = true;
        fx.TickUntil(() => ready, "the ready notification");
        // The queue hasn't run when the ready notification arrives, so a handler of it can't count
        // on earlier requests having been sent.
        Assert.Equal(0, ServicesFixture.Sent("messaging_subscribe").Count(e => e.Name == "news"));
        // The state is stored only when a subscription succeeds, so the key's appearance marks its
        // completion.
        fx.TickUntil(() => fx.Settings.HasKey("firebase_messaging_state_news"), "the queued subscription");
        Assert.Equal(1, fx.Settings.GetInt("firebase_messaging_state_news"));
    }

    [Fact]
    public void ACompletedUnsubscribeStoresZero()
    {
        var messaging = StartReady();
        messaging.Unsubscribe("main");
        fx.TickUntil(() => outcomes.Count > 0, "the unsubscription");
        Assert.Equal(["unsubscribed"], outcomes);
        Assert.Equal(0, fx.Settings.GetInt("firebase_messaging_state_main", -1));
        Assert.False(messaging.IsSubscribed("main"));
    }

    /// <summary>
    /// A cancelled request reports only "Cancelled". Error and Absent both arrive as a fault, whose
    /// own message follows "Failed with error: ".
    /// </summary>
    [Theory]
    [InlineData(true, StandInFailure.Cancelled, "subscribe failed: Cancelled", "Subscribe notifications cancelled!")]
    [InlineData(false, StandInFailure.Cancelled, "unsubscribe failed: Cancelled", "Unsubscribe notifications cancelled!")]
    [InlineData(true, StandInFailure.Error, "subscribe failed: Failed with error: The messaging service refused the request for 'sport'.",
        "Subscribe notifications failed! Error: The messaging service refused the request for 'sport'.")]
    [InlineData(false, StandInFailure.Absent, "unsubscribe failed: Failed with error: Push messaging is not available on this device.",
        "Unsubscribe notifications failed! Error: Push messaging is not available on this device.")]
    public void AFailedRequestReportsAndLeavesTheStateAlone(bool subscribe, StandInFailure failure, string outcome, string error)
    {
        var messaging = StartReady();
        // The stored state is the opposite of what success would write, 0 before subscribing and 1
        // before unsubscribing, so a wrong write would show.
        fx.Settings.SetInt("firebase_messaging_state_sport", subscribe ? 0 : 1);
        // This comes after StartReady, whose own subscription has to succeed first.
        Client.Failure = failure;
        if (subscribe) messaging.Subscribe("sport");
        else messaging.Unsubscribe("sport");
        fx.TickUntil(() => outcomes.Count > 0, "the outcome");
        // More frames give a second outcome the time to appear, which the comparison with a single
        // entry would then catch.
        fx.Tick(2);
        Assert.Equal([outcome], outcomes);
        Assert.Contains(error, fx.Errors());
        Assert.Equal(subscribe ? 0 : 1, fx.Settings.GetInt("firebase_messaging_state_sport"));
        var crashLines = ServicesFixture.Sent("crash_log").Select(e => e.Name).ToList();
        // A cancellation isn't sent to crash reporting, but a fault is. The expected line is the
        // action's name and the text after "Error: ", a marker of 7 characters, hence the + 7.
        if (failure == StandInFailure.Cancelled) Assert.Empty(crashLines);
        else Assert.Equal([(subscribe ? "Subscribe - " : "Unsubscribe - ") + error[(error.IndexOf("Error: ") + 7)..]], crashLines);
    }

    [Fact]
    public async Task TokensAndMessagesAreReportedToAnalytics()
    {
        var messaging = StartReady();
        // The token arrives on its own, so the end of the REMOTE_CONFIG subscription doesn't mean
        // it is there.
        fx.TickUntil(() => messaging.registrationToken.Length > 0, "the token");
        Assert.Equal(Client.Token, messaging.registrationToken);
        Assert.Contains("Received messaging token!", fx.Infos());

        await Client.InjectMessage("Tarvex News");
        Assert.Contains("Received message from Tarvex News", fx.Infos());
        // The log line is there as soon as the message is delivered, but the analytics event is
        // handed to the main thread and needs a frame.
        fx.Tick(2);
        var token = Assert.Single(ServicesFixture.Sent("event"), e => e.Name == "messaging_token");
        // Both events carry their text in the parameter "error", formatted like other parameter
        // values: lower-cased, with underscores, and cut to 100 characters.
        Assert.Equal(FirebaseAnalyticsManager.FixFormatting(Client.Token, FormatType.EventParameterValue), token["error"]);
        Assert.Equal("tarvex_news", ServicesFixture.Sent("event").Single(e => e.Name == "messaging_message")["error"]);
    }

    [Fact]
    public async Task TokensMessagesAndFaultsReachAnalyticsOnTheMainThread()
    {
        // The witness takes over both services before start-up, so the calls made during start-up
        // are checked too.
        var witness = new MainThreadWitness(() => fx.Engine.IsMainThread);
        ServicePlatform.Analytics = witness;
        ServicePlatform.Crashes = witness;
        var messaging = StartReady();
        fx.TickUntil(() => messaging.registrationToken.Length > 0, "the token");
        await Client.InjectMessage("Tarvex News");
        // A refused subscription is the way to get a crash log line, the third kind of call looked
        // for below.
        Client.Failure = StandInFailure.Error;
        messaging.Subscribe("sport");
        fx.TickUntil(() => outcomes.Count > 0, "the failed subscription");
        fx.Tick(2);
        var calls = witness.Calls;
        Assert.Contains("messaging_token True", calls);
        Assert.Contains("messaging_message True", calls);
        Assert.Contains("crash log True", calls);
        Assert.All(calls, call => Assert.EndsWith(" True", call));
    }

    /// <summary>Notes each analytics or crash-reporting call with whether it came on the main thread.</summary>
    private sealed class MainThreadWitness(Func<bool> onMainThread) : Platform.Analytics.IAnalyticsClient, Platform.Analytics.ICrashReportingClient
    {
        private readonly List<string> calls = new();

        public List<string> Calls
        {
            // Calls may come from several threads, so the list is copied under the lock and a test
            // can walk its copy while new ones arrive.
            get { lock (calls) return calls.ToList(); }
        }

        private void Note(string what)
        {
            // The question about the thread is asked on the caller's own thread, so the answer
            // belongs to the call being noted.
            lock (calls) calls.Add(what + " " + onMainThread());
        }

        public void SetUserId(string userId) => Note("user id");
        /// <summary>
        /// Events are noted by their own name, which lets a test look for "messaging_token True".
        /// </summary>
        public void LogEvent(string name) => Note(name);
        public void LogEvent(string name, IReadOnlyList<Platform.Analytics.EventParameter> parameters) => Note(name);
        public void SetUserProperty(string name, string value) => Note("property");
        public void SetAnalyticsCollectionEnabled(bool enabled) => Note("analytics");
        public void SetCollectionEnabled(bool enabled) => Note("crashes");
        public void Log(string message) => Note("crash log");
        public void RecordException(Exception exception) => Note("exception");
        public void SetCustomKey(string key, string value) => Note("key");
    }

    [Fact]
    public void WithoutStartUpRequestsWaitAndNothingIsLostOrRaised()
    {
        ((Platform.Analytics.DesktopAnalyticsPlatform)ServicePlatform.AnalyticsPlatform).Failure = StandInFailure.Error;
        var messaging = fx.AddFirebaseManager().messagingManager!;
        messaging.Unsubscribe("main");
        // With start-up failed, the ready notification never comes and the queue isn't run. After
        // 30 frames the request has neither succeeded nor failed, and "main" keeps its state.
        fx.Tick(30);
        Assert.Empty(outcomes);
        Assert.True(messaging.IsSubscribed("main"));
    }
}
