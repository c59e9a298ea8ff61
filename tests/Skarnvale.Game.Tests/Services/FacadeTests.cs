/*
 * Checks how FirebaseAnalyticsManager passes calls to the analytics and crash clients before,
 * during and after start-up. One RecordingAnalytics takes both roles, so its Calls list also shows
 * the order between them, while Events holds the logged events. Calls made before FirebaseManager
 * is ready are queued and replayed a frame after readiness; later ones go straight through. Tests
 * start the manager through ServicesFixture, tick until the wanted state is reached and compare
 * the recordings. The platform services are static, so they are replaced in the constructor and
 * the fixture is disposed after each test.
 */
using Skarnvale.Game.Analytics;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Analytics;

namespace Skarnvale.Game.Tests.Services;

/// <summary>The analytics facade: what reaches the service, when, in which order and in which form.</summary>
[Collection("Game statics")]
public sealed class FacadeTests : IDisposable
{
    private readonly ServicesFixture fx = new();
    private readonly RecordingAnalytics client = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so the recording starts empty. The fixture is a
    /// field and therefore exists before this body runs, which lets these assignments replace
    /// whatever it has set up.
    /// </summary>
    public FacadeTests()
    {
        ServicePlatform.Analytics = client;
        ServicePlatform.Crashes = client;
        ServicePlatform.Messaging = new QuietMessaging();
    }

    public void Dispose() => fx.Dispose();

    private List<string> EventNames() => client.Events.Select(e => e.name).ToList();

    [Fact]
    public void CallsBeforeStartUpAreReplayedInCallOrderOneFrameAfterReadiness()
    {
        // This platform leaves the start-up check pending until CompleteFromWorker is called, so
        // the calls below are certain to come before readiness.
        var platform = new HeldAnalyticsPlatform();
        ServicePlatform.AnalyticsPlatform = platform;
        fx.AddFirebaseManager();
        fx.Tick(2);
        FirebaseAnalyticsManager.LogEvent("first");
        FirebaseAnalyticsManager.LogEvent("second", "label", 2);
        FirebaseAnalyticsManager.SetUserProperty("A B", "C");
        FirebaseAnalyticsManager.LogEvent("third");
        Assert.Empty(client.Events);
        Assert.Empty(client.Calls);

        long readyFrame = -1;
        FirebaseManager.OnFirebaseInitialised += () => readyFrame = fx.Engine.Clock.FrameCount;
        platform.CompleteFromWorker(DependencyStatus.Available);
        fx.TickUntil(() => readyFrame >= 0, "the ready notification");
        // In the frame of the ready notification only the app opening has been sent; the queue
        // must wait for the next tick.
        Assert.Equal(["app_open"], EventNames());

        fx.Tick();
        Assert.Equal(["app_open", "first", "second", "third"], EventNames());
        // Both name and value are normalised, "A B" to a_b and "C" to c. The property goes to the
        // analytics client and the key to the crash client, in that order.
        Assert.Contains("property a_b=c", client.Calls);
        Assert.Contains("key a_b=c", client.Calls);
        Assert.True(client.Calls.IndexOf("property a_b=c") < client.Calls.IndexOf("key a_b=c"));
    }

    [Fact]
    public void ACallBetweenReadinessAndTheReplayGoesFirst()
    {
        var platform = new HeldAnalyticsPlatform();
        ServicePlatform.AnalyticsPlatform = platform;
        var manager = fx.AddFirebaseManager();
        fx.Tick(2);
        FirebaseAnalyticsManager.LogEvent("queued");

        platform.CompleteFromWorker(DependencyStatus.Available);
        // Waits for the worker's flag without ticking, so the manager is ready while the frame
        // that sends app_open and the replay has not run yet. The call that follows therefore goes
        // out directly and lands ahead of both.
        Assert.True(SpinWait.SpinUntil(() => manager.isInitialised, 5000));
        FirebaseAnalyticsManager.LogEvent("between");
        fx.Tick(3);
        Assert.Equal(["between", "app_open", "queued"], EventNames());
    }

    [Fact]
    public void ReadinessSetsTheUserIdAndLogsTheAppOpening()
    {
        var manager = fx.StartAnalytics();
        // The id is recorded twice because one object stands for both the analytics and the crash
        // client.
        Assert.Equal("user id " + manager.persistantUserId, client.Calls[0]);
        Assert.Equal("user id " + manager.persistantUserId, client.Calls[1]);
        Assert.Equal(AnalyticsNames.EventAppOpen, client.Events[0].name);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ReservedNamesAreRefusedOnlyInDebugMode(bool debugMode, bool sent)
    {
        fx.StartAnalytics(debugMode);
        FirebaseAnalyticsManager.LogEvent("error");
        FirebaseAnalyticsManager.SetUserProperty("first_open", "x");
        Assert.Equal(sent, EventNames().Contains("error"));
        Assert.Equal(sent, client.Calls.Contains("property first_open=x"));
        // One error comes from the event and one from the property, and both end in the same
        // wording about an event name. Without debug mode the reserved names are passed on and
        // nothing is logged.
        Assert.Equal(debugMode ? 2 : 0, fx.Errors().Count(e => e.EndsWith(" is reserved for internal use and cannot be used as an event name!")));
        Assert.Equal(debugMode, fx.Errors().Contains("error is reserved for internal use and cannot be used as an event name!"));
    }

    /// <summary>
    /// Each row has a description, shown if the queue check fails, and a call that must have no
    /// effect. Null and empty text count alike, and the obsolete form belongs here although both
    /// its texts are filled.
    /// </summary>
    public static TheoryData<string, Action> EmptyCalls() => new()
    {
        { "no name", () => FirebaseAnalyticsManager.LogEvent("") },
        { "no category, integer", () => FirebaseAnalyticsManager.LogEvent("", "x", 1) },
        { "no label, text", () => FirebaseAnalyticsManager.LogEvent("a", "", "v") },
        { "no value, text", () => FirebaseAnalyticsManager.LogEvent("a", "b", "") },
        { "no label, float", () => FirebaseAnalyticsManager.LogEvent("a", null!, 0.5f) },
        { "no category, parameters", () => FirebaseAnalyticsManager.LogEvent(null!, [new EventParameter("p", 1L)]) },
        { "no property name", () => FirebaseAnalyticsManager.SetUserProperty("", "v") },
        { "no property value", () => FirebaseAnalyticsManager.SetUserProperty("n", null!) },
        { "no screen", () => FirebaseAnalyticsManager.LogScreen("") },
        { "obsolete two texts", () => FirebaseAnalyticsManager.LogEvent("category", "value") },
    };

    [Theory]
    [MemberData(nameof(EmptyCalls))]
    public void EmptyNamesAreDroppedWithoutQueueing(string why, Action call)
    {
        fx.AddFirebaseManager();
        call();
        // Checked before any tick, at a time when a valid call would have been queued, so zero
        // means the call was refused at once and not merely lost in the replay.
        Assert.True(FirebaseManager.QueuedCount == 0, why);
        fx.TickUntil(() => SentEventsOrNull() != null, "the service to be ready");
        fx.Tick(2);
        Assert.Equal(["app_open"], EventNames());
    }

    /// <summary>
    /// Gives null until the first event is recorded; as app_open is that event, a result that is
    /// not null tells the caller that start-up is over.
    /// </summary>
    private List<string>? SentEventsOrNull() => client.Events.Count > 0 ? EventNames() : null;

    [Fact]
    public void TheObsoleteTwoTextFormOnlyLogsItsError()
    {
        fx.StartAnalytics();
        FirebaseAnalyticsManager.LogEvent("category", "value");
        Assert.Contains("Obsolete! Firebase event logging requires an event category, an event name within category and a value within the event name!", fx.Errors());
        Assert.Equal(["app_open"], EventNames());
    }

    [Fact]
    public void ValuesKeepTheirKind()
    {
        fx.StartAnalytics();
        FirebaseAnalyticsManager.LogEvent("ad failed", "Error Code", -1);
        FirebaseAnalyticsManager.LogEvent("admob_ttl", "init_full", 0.5f);
        FirebaseAnalyticsManager.LogEvent("big", "n", long.MaxValue);
        FirebaseAnalyticsManager.LogEvent("ias_click", "com.tarvex.game(main)", "Com.Tarvex.Other Game");
        // Skip passes over app_open, and Single also proves that each event carries exactly one
        // parameter, named after the label.
        var sent = client.Events.Skip(1).Select(e => (e.name, e.parameters.Single().Name, e.parameters.Single().Value)).ToList();
        // The casts to object make the comparison depend on the type as well: an int is expected
        // to arrive as a long and a float as a double, and a boxed int -1 would not equal -1L.
        Assert.Equal(("ad_failed", "error_code", (object)-1L), sent[0]);
        Assert.Equal(("admob_ttl", "init_full", (object)0.5d), sent[1]);
        Assert.Equal(("big", "n", (object)long.MaxValue), sent[2]);
        // Text is put in lower case, and dots, spaces and brackets become underscores, including
        // the closing bracket at the end of the name.
        Assert.Equal(("ias_click", "com_tarvex_game_main_", (object)"com_tarvex_other_game"), sent[3]);
    }

    [Fact]
    public void ParametersArePassedOnUnchanged()
    {
        fx.StartAnalytics();
        var parameters = new[] { new EventParameter("Keep Me", "As Is"), new EventParameter("n", 3.25) };
        FirebaseAnalyticsManager.LogEvent("Level Done", parameters);
        Assert.Equal("level_done", client.Events[^1].name);
        // The event name is normalised, but the caller's array is handed on as the same instance,
        // so parameter names keep their capitals and spaces.
        Assert.Same(parameters, client.Events[^1].parameters);
    }

    [Fact]
    public void AScreenReachesTheSocialNetworkAtTheCallAndAgainAtTheReplay()
    {
        fx.Add<FacebookManager>("Facebook");
        fx.AddFirebaseManager();
        FirebaseAnalyticsManager.LogScreen("Main Menu");
        // No tick has run yet, so this first social event comes from the call itself and not from
        // the queue.
        Assert.Single(ServicesFixture.Sent("social_event"));
        fx.TickUntil(() => client.Events.Any(e => e.name == AnalyticsNames.EventScreenView), "the replayed screen");

        var screens = ServicesFixture.Sent("social_event");
        // The replay repeats the whole call, social event included, which gives two here, while
        // the analytics client sees the screen once.
        Assert.Equal(2, screens.Count);
        Assert.All(screens, s => Assert.Equal("screen_view", s.Name));
        Assert.All(screens, s => Assert.Equal("main_menu", s["fb_content_id"]));
        Assert.All(screens, s => Assert.Equal("", s["fb_description"]));
        var view = client.Events.Single(e => e.name == AnalyticsNames.EventScreenView).parameters.Single();
        Assert.Equal((AnalyticsNames.ParameterScreenName, (object)"main_menu"), (view.Name, view.Value));
    }

    [Fact]
    public void ErrorsExceptionsAndSwitchesGoToTheirClients()
    {
        fx.StartAnalytics();
        FirebaseAnalyticsManager.LogError("Java DPI error (unformatted)");
        FirebaseAnalyticsManager.LogException(new InvalidOperationException("boom"));
        FirebaseAnalyticsManager.SetAnalyticsEnabled(false);
        FirebaseAnalyticsManager.SetCrashlyticsEnabled(true);
        // The first two calls are the user id set at readiness. Error text is recorded as given,
        // without the normalising that event names get.
        Assert.Equal(["crash log Java DPI error (unformatted)", "exception boom", "analytics False", "crashes True"], client.Calls.Skip(2));
    }

    [Fact]
    public void WhenTheServiceNeverStartsCallsPileUpAndNothingCrashes()
    {
        ((DesktopAnalyticsPlatform)ServicePlatform.AnalyticsPlatform).Failure = StandInFailure.Error;
        bool done = false;
        // This notification also comes when start-up fails, so it can end the wait here, where the
        // service never becomes ready.
        FirebaseManager.OnFirebaseInitialisationDone += () => done = true;
        fx.AddFirebaseManager();
        fx.TickUntil(() => done, "the end of start-up");
        for (int i = 0; i < 5; i++) FirebaseAnalyticsManager.LogEvent("waiting", "i", i);
        fx.Tick(10);
        Assert.Empty(client.Events);
        // After ten more ticks the five calls are still queued: without readiness they are neither
        // sent nor dropped.
        Assert.Equal(5, FirebaseManager.QueuedCount);
        Assert.Contains("Could not resolve all firebase dependencies: UnavailableOther", fx.Errors());
    }
}
