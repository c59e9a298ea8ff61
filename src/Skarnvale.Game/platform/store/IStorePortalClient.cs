namespace Skarnvale.Game.Platform.Store;

/// <summary>The multi-store portal's client: it is started once and answers through the listener on the main thread.</summary>
public interface IStorePortalClient
{
    /// <summary>The folder under the persistent data directory where the client keeps its files.</summary>
    string VendorFolder { get; }

    void Initialize(IInitListener listener, PortalAppInfo? appInfo);
}

/// <summary>Receives the outcome of <see cref="IStorePortalClient.Initialize"/>.</summary>
public interface IInitListener
{
    void OnInitialized(PortalUserInfo? userInfo);
    void OnInitializeFailed(string message);
}

/// <summary>What the app may tell the portal about itself.</summary>
public sealed record PortalAppInfo(string ClientId, string ClientKey);

/// <summary>What the portal tells the app about its user.</summary>
public sealed record PortalUserInfo(string Channel, string UserId);
