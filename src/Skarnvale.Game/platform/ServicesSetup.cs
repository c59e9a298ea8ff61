using Skarnvale.Game.Platform.Analytics;
using Skarnvale.Game.Platform.Java;
using Skarnvale.Game.Platform.Messaging;
using Skarnvale.Game.Platform.Review;
using Skarnvale.Game.Platform.Social;
using Skarnvale.Game.Platform.Store;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Platform;

/// <summary>
/// Installs fresh desktop stand-ins of the analytics, messaging, store-portal, social and Java services
/// for a new run and applies the launch options: --store, --debug-mode, --analytics-fail,
/// --service-fail and --push-message.
/// </summary>
public static class ServicesSetup
{
    /// <summary>Before any scene loads.</summary>
    public static void Configure(Engine engine, LaunchOptions options)
    {
        ServiceStatics.Reset();
        ServicePlatform.DebugMode = options.Has("debug-mode");
        Autopilots.Register(Services.RatingTourAutopilot.Name, () => new Services.RatingTourAutopilot());
        if (options.Has("analytics-fail") && ServicePlatform.AnalyticsPlatform is DesktopAnalyticsPlatform analytics)
            analytics.Failure = StandInFailure.Error;
        if (options.Get("service-fail") is { } failures) MakeFail(failures);
        if (options.Get("store") is { } store) ChooseStore(engine, store);
        if (options.Get("push-message") is { } sender && ServicePlatform.Messaging is DesktopMessagingClient messaging)
            _ = messaging.InjectMessage(sender);
        if (!options.Headless) AddOverlays(engine);
        AddReviewSheet(engine);
    }

    private static void MakeFail(string text)
    {
        var errors = new List<string>();
        foreach (var (service, failure) in ServiceFailOption.Parse(text, errors))
        {
            switch (service)
            {
                case "analytics": ((DesktopAnalyticsPlatform)ServicePlatform.AnalyticsPlatform).Failure = failure; break;
                case "social": ((DesktopSocialSdk)ServicePlatform.Social).Failure = failure; break;
                case "messaging": ((DesktopMessagingClient)ServicePlatform.Messaging).Failure = failure; break;
                case "portal": ((DesktopStorePortal)ServicePlatform.StorePortal).Failure = failure; break;
                case "java": ((DesktopJavaInterop)ServicePlatform.Java).Failure = failure; break;
                case "review": ((DesktopReviewClient)ServicePlatform.Review).Failure = failure; break;
            }
        }
        foreach (var error in errors) Log.Error(error);
    }

    /// <summary>The analytics overlay (F3) and the helper library's toasts, kept for the whole run.</summary>
    private static void AddOverlays(Engine engine)
    {
        var overlays = SceneObject.Create(engine, "ServiceOverlays");
        overlays.AddComponent<AnalyticsOverlay>();
        overlays.AddComponent<ToastOverlay>();
        overlays.KeepAcrossSceneLoads();
    }

    /// <summary>The store's review sheet, kept for the whole run; headless too, where scripted fingers answer it.</summary>
    private static void AddReviewSheet(Engine engine)
    {
        var sheet = SceneObject.Create(engine, "ReviewSheet");
        sheet.AddComponent<ReviewSheetOverlay>();
        sheet.KeepAcrossSceneLoads();
    }

    private static void ChooseStore(Engine engine, string text)
    {
        var build = StoreOption.Parse(text, out string? portalStore, out string? error);
        if (build == null)
        {
            Log.Error(error + " The scene's store is kept.");
            return;
        }
        ServicePlatform.BuildStore = build;
        if (portalStore == null || ServicePlatform.StorePortal is not DesktopStorePortal portal) return;
        // A portal build ships with the portal's file already in place.
        portal.StoreName = portalStore;
        try { portal.WriteFile(engine.Services); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The portal file for store '{portalStore}' could not be written: {e.Message}");
        }
    }
}
