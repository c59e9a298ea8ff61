using Skarnvale.Runtime.Frame;

namespace Skarnvale.Game.Platform.Store;

/// <summary>
/// The store portal's client on the desktop. Initialise writes "udp.json" naming <see cref="StoreName"/>
/// (when one is set) and answers the listener on the main thread a moment later. <see cref="Failure"/>:
/// absent (no file is written), error or cancelled (the listener hears of a failure), slow.
/// </summary>
public sealed class DesktopStorePortal : IStorePortalClient
{
    public string VendorFolder => "StorePortal";

    /// <summary>The portal store this copy was installed through; null writes no file.</summary>
    public string? StoreName { get; set; }

    public StandInFailure Failure { get; set; }

    public string ClientId { get; set; } = "desktop-client";
    public string Key { get; set; } = "desktop-key";

    /// <summary>Writes the file as the portal does for a build it made; nothing when absent or no store is named.</summary>
    public void WriteFile(EngineServices services)
    {
        if (StoreName == null || Failure == StandInFailure.Absent) return;
        var cloudProjectId = services.App.CloudProjectId;
        PortalFile.Write(PortalFile.PathFor(services.PersistentDataPath, VendorFolder, cloudProjectId), Key, StoreName, ClientId, cloudProjectId);
    }

    public void Initialize(IInitListener listener, PortalAppInfo? appInfo)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("The store portal starts inside a running engine.");
        var failure = Failure;
        StandInTiming.Later(failure, () => engine.MainThread.Post(() =>
        {
            switch (failure)
            {
                case StandInFailure.Error: listener.OnInitializeFailed("The portal could not reach its store (desktop stand-in error)."); break;
                case StandInFailure.Cancelled: listener.OnInitializeFailed("The portal's start-up was cancelled."); break;
                default:
                    try { WriteFile(engine.Services); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        listener.OnInitializeFailed("The portal could not write its configuration: " + e.Message);
                        return;
                    }
                    listener.OnInitialized(new PortalUserInfo(StoreName ?? "", "desktop-user"));
                    break;
            }
        }));
    }
}
