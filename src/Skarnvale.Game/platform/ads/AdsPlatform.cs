using System.Runtime.CompilerServices;
using Skarnvale.Game.Platform.Ads.Desktop;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Platform.Ads;

/// <summary>
/// Which advertising SDK an engine's ad manager talks to. Unless one was installed, an engine gets the
/// desktop network with its default settings on first use.
/// </summary>
public static class AdsPlatform
{
    private static readonly ConditionalWeakTable<Engine, IMobileAds> Installed = new();

    /// <summary>The SDK of this engine (main thread).</summary>
    public static IMobileAds For(Engine engine) => Installed.TryGetValue(engine, out var sdk) ? sdk : InstallDesktop(engine, new AdNetworkSettings(), waitForCallbacks: true);

    /// <summary>Installs the desktop network: its callbacks are delivered once per frame and its adverts drawn in the window.</summary>
    /// <param name="waitForCallbacks">Each frame waits for its callbacks to have run on their worker thread (tests, headless runs).</param>
    public static DesktopAdNetwork InstallDesktop(Engine engine, AdNetworkSettings settings, bool waitForCallbacks)
    {
        var network = new DesktopAdNetwork(settings, () => engine.Clock.RealTime, waitForCallbacks);
        Installed.AddOrUpdate(engine, network);
        engine.GetSystem<AdNetworkPump>().Network = network;
        var overlay = SceneObject.Create(engine, "AdNetworkOverlay");
        overlay.KeepAcrossSceneLoads();
        overlay.AddComponent<AdNetworkOverlay>().Network = network;
        return network;
    }
}

/// <summary>Delivers the desktop network's due callbacks at the start of every frame.</summary>
public sealed class AdNetworkPump(Engine engine) : IFrameSystem
{
    public DesktopAdNetwork? Network { get; set; }

    public Engine Engine => engine;

    public void BeginFrame() => Network?.DeliverDueCallbacks();
}
