/*
 * Covers how CrossPlatformManager picks the active store, reads the portal's JSON file, and
 * reports start-up through static events and analytics. A test may write the portal file or
 * restart with a store option, then adds a manager, which loads the file at once; later frames run
 * start-up, and the handlers from Subscribe record its events in order. The events and
 * ServicePlatform are static, so the fixture resets them and handlers must be attached again after
 * each restart. Analytics has to be started first where a test reads what was sent.
 */
using System.Globalization;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Store;
using Skarnvale.Game.Services;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.Services;

/// <summary>Store selection: the active store, the portal's file, start-up events and what reaches analytics.</summary>
[Collection("Game statics")]
public sealed class StoreTests : IDisposable
{
    private readonly List<string> events = new();
    private ServicesFixture fx = new();

    /// <summary>
    /// The fx initialiser runs before this body, so the statics are already reset when the handlers
    /// are attached.
    /// </summary>
    public StoreTests() => Subscribe();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The three handlers write to one list, which lets a test compare the order of events as well
    /// as their number.
    /// </summary>
    private void Subscribe()
    {
        CrossPlatformManager.OnStoreInitializeSuccessful += () => events.Add("successful");
        CrossPlatformManager.OnStoreInitializeFailed += e => events.Add("failed: " + e);
        CrossPlatformManager.OnStoreInitializeFinished += () => events.Add("finished");
    }

    /// <summary>
    /// Starts a second run with a store option. The old fixture goes first because its Dispose
    /// resets the shared statics and would wipe the new run's setup; building the new one resets
    /// them too, so the handlers are attached last. The data directory is a new one, so files
    /// written earlier are not carried over.
    /// </summary>
    private void Restart(string store)
    {
        fx.Dispose();
        fx = new ServicesFixture(new LaunchOptions { Headless = true, Game = new Dictionary<string, string> { ["store"] = store } });
        Subscribe();
    }

    /// <summary>
    /// Worked out on each use, because Restart changes both the data directory and the installed
    /// portal.
    /// </summary>
    private string PortalPath => PortalFile.PathFor(fx.DataDir, ServicePlatform.StorePortal.VendorFolder, fx.Engine.Services.App.CloudProjectId);

    /// <summary>
    /// Sets the store before the object enters the engine, since adding it already reads the portal
    /// file: tests look at udpStoreInfo and the errors straight afterwards, with no frame run.
    /// </summary>
    private CrossPlatformManager AddManager(AndroidStore store)
    {
        var obj = new SceneObject("CrossPlatformManager");
        obj.AddComponent<CrossPlatformManager>().targetAndroidStore = store;
        fx.Engine.Add(obj);
        return obj.GetComponent<CrossPlatformManager>()!;
    }

    /// <summary>
    /// Call this before AddManager, or the manager will have looked for the file already.
    /// </summary>
    private void WritePortalFile(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PortalPath)!);
        File.WriteAllText(PortalPath, text);
    }

    /// <summary>
    /// SingleOrDefault throws on a second app_store event, so each use also proves that the store
    /// was sent at most once. With no event the answer is "(none)".
    /// </summary>
    private static string StoreSent() =>
        ServicesFixture.Sent("event").Where(e => e.Name == "app_store").Select(e => e["name"]!).SingleOrDefault() ?? "(none)";

    /// <summary>
    /// NotSpecified and the undefined value 42 both fall back to Google Play.
    /// </summary>
    [Theory]
    [InlineData(AndroidStore.GooglePlay, AppStore.GooglePlay)]
    [InlineData(AndroidStore.AmazonAppStore, AppStore.AmazonAppStore)]
    [InlineData(AndroidStore.UDP, AppStore.UDP)]
    [InlineData(AndroidStore.NotSpecified, AppStore.GooglePlay)]
    [InlineData((AndroidStore)42, AppStore.GooglePlay)]
    public void TheBuildStoreGivesTheActiveStore(AndroidStore build, AppStore active)
    {
        AddManager(build);
        Assert.Equal(active, CrossPlatformManager.GetActiveStore());
    }

    [Fact]
    public void WithoutAManagerTheStoreIsGooglePlayAndThePortalStoreUnknown()
    {
        Assert.Equal(AppStore.GooglePlay, CrossPlatformManager.GetActiveStore());
        Assert.Equal(UDPStore.UNKNOWN, CrossPlatformManager.GetActiveUDPStore());
        Assert.Equal("", CrossPlatformManager.GetUniversalPackageName());
    }

    [Theory]
    [InlineData(AndroidStore.GooglePlay, "GooglePlay", "Google Play Store")]
    [InlineData(AndroidStore.NotSpecified, "GooglePlay", "Google Play Store")]
    [InlineData(AndroidStore.AmazonAppStore, "AmazonAppStore", "Amazon App Store")]
    public void AStoreBuildStartsAtItsFirstFrameWithoutThePortal(AndroidStore build, string logged, string clean)
    {
        fx.StartAnalytics();
        var manager = AddManager(build);
        // Adding the manager raises nothing by itself; start-up waits for the first frame.
        Assert.Empty(events);
        fx.Tick();
        Assert.Equal(["successful", "finished"], events);
        Assert.True(manager.hasInitialized);
        // The facade formats the value the manager gives it.
        Assert.Equal(logged.ToLowerInvariant(), StoreSent());
        Assert.Equal(logged.ToLowerInvariant(), ServicePlatform.EventLog.UserProperties()["app_store"]);
        Assert.Equal(clean, CrossPlatformManager.GetCleanStoreName(true));
        // A missing vendor folder shows that a plain store build leaves no portal files behind.
        Assert.False(Directory.Exists(Path.Combine(fx.DataDir, ServicePlatform.StorePortal.VendorFolder)));
        Assert.Empty(fx.Errors());
    }

    /// <summary>
    /// Names match in any case but otherwise exactly. Enum.TryParse would accept the last three
    /// texts, as a number, a comma list and a padded name, so they guard against a bare parse.
    /// SHAREIT shows the two name forms: "Shareit" when asked for its own name, "app store" when a
    /// generic one is allowed.
    /// </summary>
    [Theory]
    [InlineData("xiaomistore", UDPStore.XIAOMISTORE, "Mi GetApps Store", "Mi GetApps Store")]
    [InlineData("SHAREIT", UDPStore.SHAREIT, "Shareit", "app store")]
    [InlineData("HuaWei", UDPStore.HUAWEI, "Huawei AppGallery Store", "Huawei AppGallery Store")]
    [InlineData("nosuchstore", UDPStore.UNKNOWN, "Unknown", "app store")]
    [InlineData("8", UDPStore.UNKNOWN, "Unknown", "app store")]
    [InlineData("HTC, QOOAPP", UDPStore.UNKNOWN, "Unknown", "app store")]
    [InlineData(" HTC", UDPStore.UNKNOWN, "Unknown", "app store")]
    public void ThePortalStoreComesFromTheFile(string udpStore, UDPStore expected, string clean, string generic)
    {
        // With two dollar signs only the double braces are filled in, so the single ones stay as
        // JSON.
        WritePortalFile($$"""{"key":"k","udpStore":"{{udpStore}}","udpClientId":"c","cloudProjectId":"p"}""");
        var manager = AddManager(AndroidStore.UDP);
        Assert.Equal(udpStore, manager.udpStoreInfo.udpStore);
        Assert.Equal("k", manager.udpStoreInfo.key);
        Assert.Equal(expected, CrossPlatformManager.GetActiveUDPStore());
        Assert.Equal(clean, CrossPlatformManager.GetCleanStoreName(false));
        Assert.Equal(generic, CrossPlatformManager.GetCleanStoreName(true));
        Assert.Contains("udp.json loaded successfully", fx.Infos());
    }

    /// <summary>
    /// In Turkish and Azeri a small i becomes a dotted capital İ, so a culture-bound upper-casing
    /// of "xiaomistore" would match no enum name.
    /// </summary>
    [Theory]
    [InlineData("en-US", UDPStore.XIAOMISTORE)]
    [InlineData("tr-TR", UDPStore.XIAOMISTORE)]
    [InlineData("az-Latn-AZ", UDPStore.XIAOMISTORE)]
    public void TheStoreNameIsUpperCasedTheSameInEveryCulture(string culture, UDPStore expected)
    {
        WritePortalFile("""{"udpStore":"xiaomistore"}""");
        AddManager(AndroidStore.UDP);
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Set after the file is loaded, so only the name lookup runs under this culture; the
            // finally block restores the old one for later tests.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, CrossPlatformManager.GetActiveUDPStore());
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// Several values share a name, such as JIO and JIOGAMESSTORE. A value outside the enum, here
    /// 99, comes back as its digits.
    /// </summary>
    [Theory]
    [InlineData(UDPStore.UDPSANDBOX, "UDP Sandbox")]
    [InlineData(UDPStore.SAMSUNGGALAXYSTORE, "Galaxy Store")]
    [InlineData(UDPStore.QOOAPP, "QooApp Game Store")]
    [InlineData(UDPStore.ONESTORE, "OneStore")]
    [InlineData(UDPStore.APPTUTTI, "APPTUTTi Store")]
    [InlineData(UDPStore.HTC, "Viveport Store")]
    [InlineData(UDPStore.XIAOMI, "Mi GetApps Store")]
    [InlineData(UDPStore.XIAOMISTORECN, "Mi GetApps Store")]
    [InlineData(UDPStore.TPAY, "TPay Mobile Store")]
    [InlineData(UDPStore.UPTODOWN, "Uptodown Store")]
    [InlineData(UDPStore.LEGIONREALM, "Legion Realm Store")]
    [InlineData(UDPStore.JIOGAMESSTORE, "Jio Games Store")]
    [InlineData(UDPStore.JIO, "Jio Games Store")]
    [InlineData(UDPStore.UNKNOWN, "Unknown")]
    [InlineData((UDPStore)99, "99")]
    public void EachPortalStoreHasItsCleanName(UDPStore store, string clean) =>
        Assert.Equal(clean, CrossPlatformManager.CleanPortalStoreName(store, useGenericIfUnknown: false));

    [Fact]
    public void AMissingPortalFileIsReportedAtCreationAndAfterStartUp()
    {
        fx.StartAnalytics();
        var manager = AddManager(AndroidStore.UDP);
        // Exactly one error so far, logged while the manager was being added.
        Assert.Single(fx.Errors(), e => e.StartsWith("Could not find " + PortalPath));
        ((DesktopStorePortal)ServicePlatform.StorePortal).Failure = StandInFailure.Absent;
        fx.TickUntil(() => events.Contains("finished"), "store start-up");
        // Start-up looks for the file again, which makes two errors in all, yet it still ends as
        // successful.
        Assert.Equal(2, fx.Errors().Count(e => e.StartsWith("Could not find " + PortalPath) && e.Contains("rebuild it through the portal")));
        Assert.Equal(["successful", "finished"], events);
        Assert.Null(manager.udpStoreInfo.udpStore);
        Assert.Equal("Unknown", CrossPlatformManager.GetCleanStoreName(false));
        Assert.Equal("app store", CrossPlatformManager.GetCleanStoreName(true));
        Assert.Equal("(none)", StoreSent());
    }

    /// <summary>
    /// The rows go from no content, through broken JSON and a wrong root type, to a wrong type in
    /// udpStore itself. That last case refuses the whole file, unlike a wrong type in another
    /// field.
    /// </summary>
    [Theory]
    [InlineData("", "the file is empty")]
    [InlineData("   \n", "the file is empty")]
    [InlineData("{\"udpStore\": ", "the file is not JSON")]
    [InlineData("udpStore=HTC", "the file is not JSON")]
    [InlineData("[\"HTC\"]", "the file must hold a JSON object (found: array)")]
    [InlineData("\"HTC\"", "the file must hold a JSON object (found: string)")]
    [InlineData("{\"udpStore\": 5}", "the field 'udpStore' must be a text (found: number)")]
    [InlineData("{\"udpStore\": {\"name\": \"HTC\"}}", "the field 'udpStore' must be a text (found: object)")]
    public void ABadPortalFileIsRefusedWithAClearReason(string text, string reason)
    {
        WritePortalFile(text);
        var manager = AddManager(AndroidStore.UDP);
        Assert.Contains(fx.Errors(), e => e.StartsWith("Could not load " + PortalPath + ": " + reason));
        // Compared by content, so a refused file must leave each field at its default.
        Assert.Equal(new AppAttributes(), manager.udpStoreInfo);
        Assert.Equal(UDPStore.UNKNOWN, CrossPlatformManager.GetActiveUDPStore());
    }

    [Fact]
    public void AWrongTypeInAnotherFieldLeavesOnlyThatFieldOutAndTheStoreIsStillLogged()
    {
        WritePortalFile("""{"key":"k","udpStore":"XIAOMISTORE","udpClientId":12345,"cloudProjectId":"p"}""");
        fx.StartAnalytics();
        var manager = AddManager(AndroidStore.UDP);
        fx.TickUntil(() => events.Contains("finished"), "store start-up");

        // udpClientId was a number in the file, so it keeps its default while the fields around it
        // are loaded.
        Assert.Equal(new AppAttributes { key = "k", udpStore = "XIAOMISTORE", cloudProjectId = "p" }, manager.udpStoreInfo);
        Assert.Equal(UDPStore.XIAOMISTORE, CrossPlatformManager.GetActiveUDPStore());
        Assert.Equal("xiaomistore", StoreSent());
        Assert.Empty(fx.Errors());
    }

    [Fact]
    public void AnOversizedPortalFileIsRefusedWithAClearErrorAndNeverRead()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PortalPath)!);
        // SetLength gives the file its size without writing content: 300 × 1024 × 1024 =
        // 314,572,800 bytes, the figure the error must show.
        using (var file = File.Create(PortalPath)) file.SetLength(300L * 1024 * 1024);
        fx.StartAnalytics();
        // Taken after analytics has started, so that work is not counted.
        long before = GC.GetTotalAllocatedBytes();
        var manager = AddManager(AndroidStore.UDP);
        fx.TickUntil(() => events.Contains("finished"), "store start-up");

        var errors = fx.Errors().Where(e => e.StartsWith("Could not load " + PortalPath, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains("314,572,800 bytes", e));
        // The counter covers the whole process, so 50 MiB leaves room for the frames while still
        // being far below what loading 300 MiB would take.
        Assert.True(GC.GetTotalAllocatedBytes() - before < 50L * 1024 * 1024);
        Assert.Equal(new AppAttributes(), manager.udpStoreInfo);
        Assert.Equal(["successful", "finished"], events);
    }

    [Fact]
    public void AnUnchangedPortalFileIsReadOnceAcrossStartUp()
    {
        WritePortalFile("""{"udpStore":"HTC"}""");
        fx.StartAnalytics();
        AddManager(AndroidStore.UDP);
        fx.TickUntil(() => events.Contains("finished"), "store start-up");

        // Start-up goes back to the file, as the missing-file test shows, but a single log line
        // means the unchanged content was not loaded twice.
        Assert.Single(fx.Infos(), l => l == "udp.json loaded successfully");
        Assert.Equal(UDPStore.HTC, CrossPlatformManager.GetActiveUDPStore());
    }

    [Fact]
    public void FieldsAreMatchedByExactNameAndOthersIgnored()
    {
        // UDPSTORE differs in case and is ignored, and a null udpStore counts as not given instead
        // of a wrong type, so only cloudProjectId is set.
        WritePortalFile("""{"UDPSTORE":"HTC","udpStore":null,"extra":[1,2],"cloudProjectId":"p"}""");
        var manager = AddManager(AndroidStore.UDP);
        Assert.Equal(new AppAttributes { cloudProjectId = "p" }, manager.udpStoreInfo);
    }

    [Fact]
    public void APortalBuildLogsThePortalStoresOwnText()
    {
        Restart("udp:XIAOMISTORE");
        Assert.True(File.Exists(PortalPath));
        fx.StartAnalytics();
        // The scene asks for Google Play, but the launch option wins and the manager's own field
        // becomes UDP.
        var manager = AddManager(AndroidStore.GooglePlay);
        Assert.Equal(AndroidStore.UDP, manager.targetAndroidStore);
        fx.TickUntil(() => events.Contains("finished"), "store start-up");
        Assert.Equal(["successful", "finished"], events);
        Assert.Equal("xiaomistore", StoreSent());
        Assert.Equal("Mi GetApps Store", CrossPlatformManager.GetCleanStoreName(true));
        Assert.Empty(fx.Errors());
    }

    [Theory]
    [InlineData(StandInFailure.Error)]
    [InlineData(StandInFailure.Cancelled)]
    public void APortalFailureRaisesFailedThenFinishedAndLogsNoStore(StandInFailure failure)
    {
        Restart("udp:HTC");
        fx.StartAnalytics();
        ((DesktopStorePortal)ServicePlatform.StorePortal).Failure = failure;
        // The failure mode is set before the manager exists, so start-up meets it on its first
        // try.
        var manager = AddManager(AndroidStore.UDP);
        fx.TickUntil(() => events.Contains("finished"), "store start-up");
        Assert.Equal(2, events.Count);
        Assert.StartsWith("failed: ", events[0]);
        Assert.Equal("finished", events[1]);
        // Cuts the "failed: " prefix off the recorded event, so the logged reason must equal the
        // one handed to the handler.
        Assert.Contains(fx.Errors(), e => e == "Store Initialization Failed - " + events[0]["failed: ".Length..]);
        Assert.False(manager.hasInitialized);
        Assert.Equal("(none)", StoreSent());
        // The store is still known because it comes from the file, which was loaded before the
        // portal failed.
        Assert.Equal(UDPStore.HTC, CrossPlatformManager.GetActiveUDPStore());
    }

    [Fact]
    public void ASecondManagerKeepsTheFirstAsTheInstance()
    {
        var first = AddManager(AndroidStore.AmazonAppStore);
        var second = AddManager(AndroidStore.GooglePlay);
        Assert.Same(first, CrossPlatformManager.instance);
        // The second manager stays alive, but the static answers keep coming from the first.
        Assert.False(second.IsDestroyed);
        Assert.Equal(AppStore.AmazonAppStore, CrossPlatformManager.GetActiveStore());
    }

    [Fact]
    public void ConcurrentSubscriptionsAreAllKept()
    {
        int calls = 0;
        var handlers = Enumerable.Range(0, 4000).Select(_ => (Action)(() => Interlocked.Increment(ref calls))).ToArray();
        // Adding to a delegate is a read, a combine and a write, so unguarded threads could
        // overwrite each other and lose handlers.
        Parallel.ForEach(handlers, new ParallelOptions { MaxDegreeOfParallelism = 8 }, h => CrossPlatformManager.OnStoreInitializeFinished += h);
        Parallel.ForEach(handlers.Take(1000), new ParallelOptions { MaxDegreeOfParallelism = 8 }, h => CrossPlatformManager.OnStoreInitializeFinished -= h);
        AddManager(AndroidStore.GooglePlay);
        fx.Tick();
        // 4000 added less 1000 removed leaves 3000. The handler from Subscribe runs too, but
        // writes to events and not to this counter.
        Assert.Equal(3000, calls);
    }

    /// <summary>
    /// The build name matches in any case, while the portal store's text is returned as typed:
    /// "shareit" stays in lower case. Plain "udp" gives null for it.
    /// </summary>
    [Theory]
    [InlineData("googleplay", AndroidStore.GooglePlay, null)]
    [InlineData("Amazon", AndroidStore.AmazonAppStore, null)]
    [InlineData("notspecified", AndroidStore.NotSpecified, null)]
    [InlineData("udp", AndroidStore.UDP, null)]
    [InlineData("udp:XIAOMISTORE", AndroidStore.UDP, "XIAOMISTORE")]
    [InlineData("UDP:shareit", AndroidStore.UDP, "shareit")]
    public void TheStoreOptionNamesABuild(string text, AndroidStore build, string? portalStore)
    {
        Assert.Equal(build, StoreOption.Parse(text, out var store, out var error));
        Assert.Equal(portalStore, store);
        Assert.Null(error);
    }

    /// <summary>
    /// Covers an unknown name, a portal store left blank, a suffix on a store that takes none, and
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData("steam")]
    [InlineData("udp:")]
    [InlineData("googleplay:x")]
    [InlineData("")]
    public void ABadStoreOptionIsRefusedAndTheSceneStoreKept(string text)
    {
        Assert.Null(StoreOption.Parse(text, out _, out var error));
        Assert.Contains("is not a store", error);
        // The same text now goes through a real launch, where the error is logged and the fixture
        // still starts.
        Restart(text);
        Assert.Contains(fx.Errors(), e => e.Contains("is not a store") && e.EndsWith("The scene's store is kept."));
        Assert.Equal(AndroidStore.AmazonAppStore, AddManager(AndroidStore.AmazonAppStore).targetAndroidStore);
    }
}
