/*
 * Checks FirebaseManager from its creation to the end of start-up: the stored user id, the
 * components it adds, its notifications and its small helpers. The id and the components are there
 * as soon as AddFirebaseManager returns, while start-up needs the fixture to tick, hence the
 * TickUntil calls. Its notifications are static events, and the tests subscribe before they add
 * the manager so that none is missed. That static state is why the class belongs to a collection
 * whose tests run one at a time.
 */
using System.Text.RegularExpressions;
using Skarnvale.Game.Analytics;
using Skarnvale.Game.Messaging;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Analytics;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.Services;

/// <summary>The analytics start-up manager: identity across runs, readiness, failure and its helpers.</summary>
[Collection("Game statics")]
public sealed class FirebaseManagerTests
{
    [Fact]
    public void TheFirstRunCreatesTheUserIdAndTheSecondReusesIt()
    {
        // The test owns this directory, so the stored settings outlive the first fixture and the
        // second can open them.
        string dir = Directory.CreateTempSubdirectory("skarnvale-identity-").FullName;
        try
        {
            string id;
            // The block disposes the first fixture before the second opens the same directory, as
            // when the game is closed and started again.
            using (var first = new ServicesFixture(dataDir: dir))
            {
                var manager = first.AddFirebaseManager();
                Assert.True(manager.isFirstSession);
                id = manager.persistantUserId;
                Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), id);
            }
            using var second = new ServicesFixture(dataDir: dir);
            var again = second.AddFirebaseManager();
            Assert.False(again.isFirstSession);
            Assert.Equal(id, again.persistantUserId);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// A stored id is not checked for its form; only an empty one is replaced.
    /// </summary>
    [Theory]
    [InlineData("not-a-guid at all", false, "not-a-guid at all")]
    [InlineData("ABC", false, "ABC")]
    [InlineData("", true, null)]
    public void AStoredIdIsKeptAsItIsButAnEmptyOneCountsAsNone(string stored, bool firstSession, string? expected)
    {
        using var fx = new ServicesFixture();
        fx.Settings.SetString(FirebaseManager.PREF_USER_ID, stored);
        var manager = fx.AddFirebaseManager();
        Assert.Equal(firstSession, manager.isFirstSession);
        // A null expectation stands for a newly made id, which can't be known beforehand, so only
        // its length is checked: 32 hex digits and 4 hyphens make 36.
        if (expected != null) Assert.Equal(expected, manager.persistantUserId);
        else Assert.Equal(36, manager.persistantUserId.Length);
        // In the empty case this shows that the new id was written over the empty setting, so the
        // next run will find it.
        Assert.Equal(manager.persistantUserId, fx.Settings.GetString(FirebaseManager.PREF_USER_ID));
    }

    /// <summary>
    /// Fractions of a second are dropped, not rounded: 00:00:00.999 on 2 January 1970 still gives
    /// 86400. The leap-day row is 19782 days of 86400 seconds plus 43201, which is 1709208001.
    /// </summary>
    [Theory]
    [InlineData("1970-01-02T00:00:00.000Z", 86400)]
    [InlineData("1970-01-02T00:00:00.999Z", 86400)]
    [InlineData("1970-01-01T00:00:00.000Z", 0)]
    [InlineData("2024-02-29T12:00:01.500Z", 1709208001)]
    public void TimestampsAreWholeSecondsSinceTheEpoch(string now, long expected)
    {
        using var fx = new ServicesFixture();
        var manager = fx.AddFirebaseManager();
        // AdjustToUniversal keeps the parsed time in UTC; without it, Parse turns a time ending in
        // Z into the machine's local time.
        var at = DateTime.Parse(now, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        Assert.Equal(expected, manager.GetTimestamp(at));
    }

    [Theory]
    [InlineData(null, "unique_game_id")]
    [InlineData("com.tarvex.skarnvale", "com_tarvex_skarnvale")]
    [InlineData("no points", "no points")]
    public void PathFriendlyIdentifiersHaveNoPoints(string? identifier, string expected)
    {
        using var fx = new ServicesFixture();
        var manager = fx.AddFirebaseManager();
        // The null row leaves the identifier untouched and so checks what a manager gives before
        // one is set.
        if (identifier != null) manager.uniqueGameIdentifier = identifier;
        Assert.Equal(expected, manager.GetPathFriendlyIdentifier());
    }

    [Fact]
    public void CreationAddsTheDispatcherTheFacadeAndMessagingInThatOrder()
    {
        using var fx = new ServicesFixture();
        var manager = fx.AddFirebaseManager();
        // Components are compared as a list, so a change in the order in which the manager adds
        // them fails the test, not only a missing one.
        var types = manager.SceneObject.Components.Select(c => c.GetType()).ToList();
        Assert.Equal([typeof(FirebaseManager), typeof(MainThreadDispatcher), typeof(FirebaseAnalyticsManager), typeof(FirebaseMessagingManager)], types);
        Assert.Same(manager.analyticsManager, manager.GetComponent<FirebaseAnalyticsManager>());
        Assert.Same(manager.messagingManager, manager.GetComponent<FirebaseMessagingManager>());
    }

    [Fact]
    public void ASecondManagerDoesNotReplaceTheFirst()
    {
        using var fx = new ServicesFixture();
        var first = fx.AddFirebaseManager();
        fx.AddFirebaseManager();
        Assert.Same(first, FirebaseManager.instance);
    }

    [Fact]
    public void StartUpRaisesReadyThenDoneOnTheMainThreadAndLogsTheInstallationId()
    {
        using var fx = new ServicesFixture();
        var order = new List<string>();
        // Each entry holds the notification's name and whether it came on the main thread, so one
        // comparison checks both order and thread.
        FirebaseManager.OnFirebaseInitialised += () => order.Add("ready " + fx.Engine.IsMainThread);
        FirebaseManager.OnFirebaseInitialisationDone += () => order.Add("done " + fx.Engine.IsMainThread);
        var manager = fx.AddFirebaseManager();
        // Adding the manager only begins start-up; code that needs the service must wait for the
        // ready notification.
        Assert.False(manager.isInitialised);
        fx.TickUntil(() => order.Count == 2, "both notifications");
        Assert.Equal(["ready True", "done True"], order);
        Assert.Equal(ServicePlatform.AnalyticsPlatform.DefaultApp, manager.app);
        Assert.Contains(fx.Infos(), l => l.StartsWith("Firebase initialised successfully! Instance id: "));
        Assert.Empty(fx.Errors());
    }

    [Theory]
    [InlineData(StandInFailure.Absent, "Could not resolve all firebase dependencies: UnavailableMissing")]
    [InlineData(StandInFailure.Error, "Could not resolve all firebase dependencies: UnavailableOther")]
    [InlineData(StandInFailure.Cancelled, "Could not resolve all firebase dependencies: Cancelled")]
    public void AFailedStartUpRaisesOnlyDone(StandInFailure failure, string error)
    {
        using var fx = new ServicesFixture();
        ((DesktopAnalyticsPlatform)ServicePlatform.AnalyticsPlatform).Failure = failure;
        bool ready = false, done = false;
        FirebaseManager.OnFirebaseInitialised += () => ready = true;
        FirebaseManager.OnFirebaseInitialisationDone += () => done = true;
        var manager = fx.AddFirebaseManager();
        fx.TickUntil(() => done, "the end of start-up");
        // The extra frames give a late ready notification time to arrive; without them the checks
        // below could pass too early.
        fx.Tick(3);
        Assert.False(ready);
        Assert.False(manager.isInitialised);
        Assert.Contains(error, fx.Errors());
    }

    [Fact]
    public void DebugModeLogsTheReplay()
    {
        using var fx = new ServicesFixture();
        fx.StartAnalytics(debugMode: true);
        Assert.Contains("Firebase initialised, invoking queued functions..", fx.Infos());
    }

    [Fact]
    public void ConcurrentSubscribersAreAllKept()
    {
        using var fx = new ServicesFixture();
        int calls = 0;
        const int Threads = 8, Each = 500;
        // 8 threads with 500 handlers each make 4000. The index t * Each + i gives each thread its
        // own slice, so thread 2 adds handlers 1000 to 1499.
        var handlers = Enumerable.Range(0, Threads * Each).Select(_ => (Action)(() => Interlocked.Increment(ref calls))).ToArray();
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, t =>
        {
            // Adding a handler reads the list, extends it and writes it back. If two threads could
            // interleave there, one would overwrite the other's handler and the final count would
            // fall below 4000.
            for (int i = 0; i < Each; i++) FirebaseManager.OnFirebaseInitialisationDone += handlers[t * Each + i];
        });
        fx.AddFirebaseManager();
        // Waiting for the first call is enough, because one raise runs the whole list of handlers
        // before the condition is looked at again.
        fx.TickUntil(() => Volatile.Read(ref calls) > 0, "the done notification");
        Assert.Equal(Threads * Each, calls);
    }
}
