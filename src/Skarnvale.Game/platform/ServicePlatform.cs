using Skarnvale.Game.Platform.Analytics;
using Skarnvale.Game.Platform.Java;
using Skarnvale.Game.Platform.Messaging;
using Skarnvale.Game.Platform.Review;
using Skarnvale.Game.Platform.Share;
using Skarnvale.Game.Platform.Social;
using Skarnvale.Game.Platform.Store;
using Skarnvale.Game.Services;

namespace Skarnvale.Game.Platform;

/// <summary>
/// The outside services the game's managers call. On the desktop these are the stand-ins, which
/// tests and the command line can replace or make fail before the managers start.
/// </summary>
public static class ServicePlatform
{
    static ServicePlatform() => UseDesktopStandIns();

    /// <summary>Where the analytics, crash-reporting and social stand-ins write what they are asked to send.</summary>
    public static DesktopEventLog EventLog { get; private set; } = null!;

    public static IAnalyticsPlatform AnalyticsPlatform { get; set; } = null!;
    public static IAnalyticsClient Analytics { get; set; } = null!;
    public static ICrashReportingClient Crashes { get; set; } = null!;
    public static ISocialSdk Social { get; set; } = null!;
    public static IMessagingClient Messaging { get; set; } = null!;
    public static IStorePortalClient StorePortal { get; set; } = null!;
    public static IJavaInterop Java { get; set; } = null!;
    public static IReviewClient Review { get; set; } = null!;

    /// <summary>Where shares go when the Android share sheet cannot be reached; null reports such shares as failed.</summary>
    public static IDesktopShare? DesktopShare { get; set; }

    /// <summary>The store this desktop build was made for (--store); null keeps the scene's value.</summary>
    public static AndroidStore? BuildStore { get; set; }

    /// <summary>--debug-mode: the start-up manager's debug switch is turned on whatever the scene says.</summary>
    public static bool DebugMode { get; set; }

    /// <summary>Fresh, working stand-ins for every service, sharing one event log.</summary>
    public static void UseDesktopStandIns()
    {
        EventLog = new DesktopEventLog();
        AnalyticsPlatform = new DesktopAnalyticsPlatform(EventLog);
        Analytics = new DesktopAnalyticsClient(EventLog);
        Crashes = new DesktopCrashReporting(EventLog);
        Social = new DesktopSocialSdk(EventLog);
        Messaging = new DesktopMessagingClient(EventLog);
        StorePortal = new DesktopStorePortal();
        Java = new DesktopJavaInterop();
        Review = new DesktopReviewClient(EventLog);
        DesktopShare = new ClipboardShare();
        BuildStore = null;
        DebugMode = false;
    }
}
