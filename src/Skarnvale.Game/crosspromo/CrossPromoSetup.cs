using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Web;

namespace Skarnvale.Game.CrossPromo;

/// <summary>
/// Prepares a run's cross-promotion: the two feed hosts and the bundled copy of their content.
/// By default the hosts are the bundled ones, answered from content/offline/&lt;host&gt;/ by the
/// request layer, so a fresh clone shows the maker's other games with no network. They sit under
/// the reserved ".invalid" domain, so a request that escaped the bundle could reach nobody.
/// --ias-hosts MAKER,SISTER points the feed at real hosts.
/// </summary>
public static class CrossPromoSetup
{
    public const string BundledMakerHost = "ias.tarvex.invalid";
    public const string BundledSisterHost = "ads.rodizavudevo.invalid";
    public const string OfflineFolder = "offline";

    private static (string maker, string sister)? hostOverride;

    /// <summary>Before any scene loads.</summary>
    public static void Configure(Engine engine, LaunchOptions options)
    {
        IAS_Manager.ResetStatics();
        hostOverride = options.Get("ias-hosts") is { } hosts ? ParseHosts(hosts) : null;
        if (engine.Content.PathOf(OfflineFolder) is { } folder && Directory.Exists(folder)) ServeBundled(engine, folder);
        if (options.ReportPath != null)
        {
            var recorder = SceneObject.Create(engine, "CrossPromoRunRecorder");
            recorder.KeepAcrossSceneLoads();
            recorder.AddComponent<CrossPromoRunRecorder>();
        }
    }

    /// <summary>The request layer answers the bundled hosts from <paramref name="folder"/>, ahead of any other responder.</summary>
    public static void ServeBundled(Engine engine, string folder)
    {
        var old = engine.Services.Web;
        var bundled = new BundledResponder(folder, [BundledMakerHost, BundledSisterHost]);
        engine.Services.Web = new WebConnection(old.Settings with { Responders = [bundled, .. old.Settings.Responders] });
        old.Dispose();
    }

    /// <summary>Forgets the command line's hosts (tests end a run with it).</summary>
    internal static void ResetStatics() => hostOverride = null;

    /// <summary>The command line's hosts, when it named any, replace the scene's.</summary>
    internal static void ApplyHostSettings(IAS_Manager manager)
    {
        if (hostOverride is not { } hosts) return;
        manager.feedHost = hosts.maker;
        manager.sisterFeedHost = hosts.sister;
    }

    /// <summary>Two hosts (a name, with a port if need be) separated by a comma; anything else is refused with an error and the scene's hosts are kept.</summary>
    internal static (string maker, string sister)? ParseHosts(string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length == 2 && parts.All(IsHost))
            return (parts[0].ToLowerInvariant(), parts[1].ToLowerInvariant());
        Log.Error($"--ias-hosts takes two host names separated by a comma (maker,sister), not '{text}'; the scene's feed hosts are kept.");
        return null;
    }

    /// <summary>Only a host and port: no path, query, user or scheme can ride in on the setting.</summary>
    private static bool IsHost(string text) =>
        Uri.TryCreate("https://" + text + "/", UriKind.Absolute, out var uri) && uri.PathAndQuery == "/" && uri.UserInfo.Length == 0
        && string.Equals(uri.Authority, text, StringComparison.OrdinalIgnoreCase);
}
