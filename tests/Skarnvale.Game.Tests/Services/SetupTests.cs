using Skarnvale.Game.Analytics;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Analytics;
using Skarnvale.Game.Platform.Java;
using Skarnvale.Game.Platform.Messaging;
using Skarnvale.Game.Platform.Social;
using Skarnvale.Game.Platform.Store;
using Skarnvale.Game.Services;
using Skarnvale.Runtime.Hosting;

namespace Skarnvale.Game.Tests.Services;

/// <summary>The launch options that set up the service stand-ins.</summary>
[Collection("Game statics")]
public sealed class SetupTests
{
    /// <summary>
    /// Headless is set for each run, and a name given twice would make ToDictionary throw.
    /// </summary>
    private static LaunchOptions With(params (string name, string value)[] game) =>
        new() { Headless = true, Game = game.ToDictionary(g => g.name, g => g.value) };

    [Fact]
    public void DebugModeTurnsOnTheManagersDebugSwitch()
    {
        using var fx = new ServicesFixture(With(("debug-mode", "true")));
        Assert.True(fx.AddFirebaseManager().debugMode);
    }

    [Fact]
    public void AnalyticsFailKeepsCallsQueuedWithoutACrash()
    {
        using var fx = new ServicesFixture(With(("analytics-fail", "true")));
        ServicePlatform.Messaging = new QuietMessaging();
        bool done = false;
        // Hooked after the fixture, whose constructor resets the class-wide state, and before the
        // manager is added, so the notification cannot be missed.
        FirebaseManager.OnFirebaseInitialisationDone += () => done = true;
        fx.AddFirebaseManager();
        fx.Add<CrossPlatformManager>("Store");
        fx.TickUntil(() => done, "the end of start-up");
        // A successful start would replay the queue within a few frames, so these give it the
        // chance before the count shows that both calls are still held.
        fx.Tick(5);
        Assert.False(FirebaseManager.IsInitialised());
        Assert.Equal(2, FirebaseManager.QueuedCount); // the store's event and user property
        Assert.Empty(ServicesFixture.SentEvents());
    }

    [Fact]
    public void ServiceFailSetsEachNamedStandIn()
    {
        // The space after the comma and the upper-case ERROR are deliberate input: entries are
        // trimmed and modes match in either case.
        using var fx = new ServicesFixture(With(("service-fail", "analytics:slow, social:ERROR,messaging:cancelled,portal:absent,java:absent")));
        Assert.Equal(StandInFailure.Slow, ((DesktopAnalyticsPlatform)ServicePlatform.AnalyticsPlatform).Failure);
        Assert.Equal(StandInFailure.Error, ((DesktopSocialSdk)ServicePlatform.Social).Failure);
        Assert.Equal(StandInFailure.Cancelled, ((DesktopMessagingClient)ServicePlatform.Messaging).Failure);
        Assert.Equal(StandInFailure.Absent, ((DesktopStorePortal)ServicePlatform.StorePortal).Failure);
        Assert.Equal(StandInFailure.Absent, ((DesktopJavaInterop)ServicePlatform.Java).Failure);
        Assert.Empty(fx.Errors());
    }

    /// <summary>
    /// The last row matters because Enum.TryParse accepts digits, yet a numeric mode must be
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("ads:error", "'ads' is no service")]
    [InlineData("java", "'java' needs a mode")]
    [InlineData("java:none", "'java:none' needs a mode")]
    [InlineData("java:3", "'java:3' needs a mode")]
    public void ABadServiceFailIsNamedAndTheRestStillApplies(string bad, string error)
    {
        // The good entry comes after the bad one, so it applies only if reading goes on past the
        // error.
        using var fx = new ServicesFixture(With(("service-fail", bad + ",social:error")));
        Assert.Contains(fx.Errors(), e => e.Contains(error));
        Assert.Equal(StandInFailure.Error, ((DesktopSocialSdk)ServicePlatform.Social).Failure);
    }

    [Fact]
    public void APushMessageFromTheCommandLineReachesTheMessagingManager()
    {
        using var fx = new ServicesFixture(With(("push-message", "Launch Sender")));
        fx.StartAnalytics();
        fx.TickUntil(() => fx.Infos().Contains("Received message from Launch Sender"), "the message");
        fx.Tick(3);
        Assert.Contains(ServicesFixture.Sent("event"), e => e.Name == "messaging_message" && e["error"] == "launch_sender");
    }

    [Fact]
    public void APortalBuildFindsItsFileBeforeStartUp()
    {
        using var fx = new ServicesFixture(With(("store", "udp:SAMSUNGGALAXYSTORE")));
        // Checked before a manager is added, so it must be the setup that wrote the file.
        var path = PortalFile.PathFor(fx.DataDir, ServicePlatform.StorePortal.VendorFolder, fx.Engine.Services.App.CloudProjectId);
        Assert.True(File.Exists(path));
        fx.Add<CrossPlatformManager>("Store");
        Assert.Equal(UDPStore.SAMSUNGGALAXYSTORE, CrossPlatformManager.GetActiveUDPStore());
        Assert.Equal("Galaxy Store", CrossPlatformManager.GetCleanStoreName(true));
    }
}
