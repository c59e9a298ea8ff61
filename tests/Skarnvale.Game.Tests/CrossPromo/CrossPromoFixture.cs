using System.Text;
using Skarnvale.Game.CrossPromo;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Java;
using Skarnvale.Game.Services;
using Skarnvale.Game.Tests.Services;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Tests.Web;
using Skarnvale.Runtime.Web;

namespace Skarnvale.Game.Tests.CrossPromo;

/// <summary>
/// A run of the app for cross-promotion: real data folder and SQLite settings, and a real HTTPS
/// server on loopback whose made-for-the-test certificate the request layer trusts by thumbprint
/// only. The manager's maker host is that server; feeds and images are answered per path.
/// Pass <see cref="DataDir"/> to a second fixture to play the next start of the app.
/// </summary>
public sealed class CrossPromoFixture : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    public CrossPromoFixture(string? dataDir = null, LoopbackHttpsServer? server = null)
    {
        ownsServer = server == null;
        Server = server ?? new LoopbackHttpsServer();
        Services = new ServicesFixture(dataDir: dataDir);
        Engine.Services.Web = new WebConnection(new WebSettings
        {
            PinnedCertificateSha256 = Server.Thumbprint,
            Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        });
        IAS_Manager.ResetStatics();
    }

    private readonly bool ownsServer;

    public LoopbackHttpsServer Server { get; }
    public ServicesFixture Services { get; }
    public Runtime.Frame.Engine Engine => Services.Engine;
    public string DataDir => Services.DataDir;

    /// <summary>The server's "host:port", as a feed host setting.</summary>
    public string Host => new Uri(Server.Url("/")).Authority;

    public static DesktopHelperLibrary Helper => ((DesktopJavaInterop)ServicePlatform.Java).Helper;

    /// <summary>
    /// A manager reading its feed from the test server, not started yet. With a store, a store manager
    /// is added too (its first frame raises the store event); without, the store is Google Play and no event comes.
    /// </summary>
    public IAS_Manager NewManager(AndroidStore? store = AndroidStore.GooglePlay)
    {
        if (store != null && CrossPlatformManager.instance == null)
            Services.Add<CrossPlatformManager>("CrossPlatformManager").targetAndroidStore = store.Value;
        var manager = Services.Add<IAS_Manager>("IAS_Manager");
        manager.feedHost = Host;
        manager.sisterFeedHost = Host;
        manager.Random = new Random(7);
        return manager;
    }

    /// <summary>A feed of one entry per (slot id, package, update time), images under /uploads/adverts/.</summary>
    public static string Feed(params (string slotid, string package, long updatetime)[] entries) =>
        "{\"slots\":[" + string.Join(",", entries.Select(e =>
            $"{{\"slotid\":\"{e.slotid}\",\"updatetime\":{e.updatetime},\"active\":true," +
            $"\"adurl\":\"https://play.google.com/store/apps/details?id={e.package}&hl=en\",\"imgurl\":\"{{HOST}}/uploads/adverts/{e.slotid}.png\"}}")) + "]}";

    /// <summary>Answers a feed id with the text (its "{HOST}" made the server's address) and serves a picture for each of its slot ids.</summary>
    public void ServeFeed(int feedId, string feed)
    {
        Server.Answer($"/ad/{feedId}.json", feed.Replace("{HOST}", Server.Url("").TrimEnd('/'), StringComparison.Ordinal));
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(feed, "\"slotid\":\"([^\"]*)\""))
            ServeImage("/uploads/adverts/" + m.Groups[1].Value + ".png");
    }

    public void ServeImage(string path, int side = 8)
    {
        int requests = 0;
        var png = TinyPng.Encode(side, side, (x, y) => ((byte)(x * 30), (byte)(y * 30), 200, 255));
        ImageRequests[path] = 0;
        Server.Answer(path, async (stream, stop) =>
        {
            ImageRequests[path] = Interlocked.Increment(ref requests);
            await LoopbackHttpsServer.WriteResponse(stream, 200, png, "image/png", stop);
        });
    }

    /// <summary>How often each image path was fetched.</summary>
    public System.Collections.Concurrent.ConcurrentDictionary<string, int> ImageRequests { get; } = new();

    public void Tick(int frames = 1) => Services.Tick(frames);

    /// <summary>Runs frames until <paramref name="done"/> holds; the server answers in real time.</summary>
    public void RunUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Waited in vain for " + what);
            Engine.Tick(ServicesFixture.Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames (in real time, so answers can arrive) until nothing changes for a while: every routine has ended.</summary>
    public void Settle(int quietFrames = 40)
    {
        for (int i = 0; i < quietFrames; i++)
        {
            Engine.Tick(ServicesFixture.Frame);
            Thread.Sleep(2);
        }
    }

    /// <summary>Starts the manager as the store event would (without the 20 frames) and waits for the feed download.</summary>
    public void StartAndDownload(IAS_Manager manager)
    {
        // Done when a new tree is put in use or the download reports its failure; a tree already in use
        // before the start says nothing (under load the answer may come after any fixed number of frames).
        var before = manager.advertData;
        manager.StoreInitializeFinished();
        RunUntil(() => !ReferenceEquals(manager.advertData, before) || Services.Errors().Any(e => e.StartsWith("IAS", StringComparison.Ordinal)), "the feed download");
        Settle();
    }

    public List<string> Errors() => Services.Errors();

    public string? Stored() => Engine.Services.Settings.HasKey(IAS_Manager.PREF_ADVERT_DATA)
        ? Engine.Services.Settings.GetString(IAS_Manager.PREF_ADVERT_DATA) : null;

    public void Dispose()
    {
        Services.Dispose();
        IAS_Manager.ResetStatics();
        if (ownsServer) Server.DisposeAsync().AsTask().Wait();
    }
}

/// <summary>Builds trees in code for the rotation tests.</summary>
public static class TreeBuilder
{
    /// <summary>One feed file with one slot per list, adverts lettered a, b, c … in order.</summary>
    public static List<AdJsonFileData> Tree(params AdData[][] slots)
    {
        var file = new AdJsonFileData();
        for (int s = 0; s < slots.Length; s++)
        {
            var slot = new AdSlotData { slotInt = s + 1 };
            for (int a = 0; a < slots[s].Length; a++)
            {
                slots[s][a].slotChar = (char)('a' + a);
                slot.advert.Add(slots[s][a]);
            }
            file.slotInts.Add(slot);
        }
        return [file];
    }

    public static AdData Ad(string package, bool self = false, bool active = true, bool installed = false) =>
        new() { packageName = package, adUrl = "https://play.google.com/store/apps/details?id=" + package, isSelf = self, isActive = active, isInstalled = installed, fileName = package + ".png" };
}
