/*
 * Runs IAS_Manager's feed download from choosing the URL to the finished advert tree, with a
 * fixture that serves canned feeds and steps the engine frame by frame. Most tests serve a feed,
 * create a manager, let the store event start the download and then read manager.advertData.
 * Because the work is spread over frames, the tests tick or use RunUntil before asserting. A
 * successful download replaces the advertData object as a whole, so a changed reference means a
 * new tree and the same reference means that the old one stayed in use. Blacklisting a slot keeps
 * the image routine away from it, which leaves only the decisions of the download to check.
 */
using Skarnvale.Game.CrossPromo;
using Skarnvale.Game.Services;
using static Skarnvale.Game.Tests.CrossPromo.CrossPromoFixture;

namespace Skarnvale.Game.Tests.CrossPromo;

/// <summary>Choosing the feed, downloading it over HTTPS and turning it into the tree.</summary>
[Collection("Game statics")]
public sealed class FeedTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// fixture. The "Game statics" collection keeps these tests from running in parallel with other
    /// classes that use the same static state.
    /// </summary>
    private readonly CrossPromoFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Theory]
    [InlineData(AppStore.GooglePlay, UDPStore.UNKNOWN, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, "maker", 1)]
    [InlineData(AppStore.GooglePlay, UDPStore.UNKNOWN, "com.tarvex.Skarnvale", IAS_Manager.Platform.TV, "maker", 6)]
    [InlineData(AppStore.GooglePlay, UDPStore.UNKNOWN, "com.other.game", IAS_Manager.Platform.Standard, "sister", 4)]
    [InlineData(AppStore.GooglePlay, UDPStore.UNKNOWN, "com.other.game", IAS_Manager.Platform.TV, "sister", 8)]
    [InlineData(AppStore.AmazonAppStore, UDPStore.UNKNOWN, "com.other.game", IAS_Manager.Platform.TV, "maker", 2)]
    [InlineData(AppStore.UDP, UDPStore.SAMSUNGGALAXYSTORE, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, "maker", 11)]
    [InlineData(AppStore.UDP, UDPStore.ONESTORE, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, "maker", 12)]
    [InlineData(AppStore.UDP, UDPStore.XIAOMI, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, "maker", 13)]
    [InlineData(AppStore.UDP, UDPStore.XIAOMISTORECN, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, "maker", 13)]
    [InlineData(AppStore.UDP, UDPStore.HUAWEI, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, "maker", 14)]
    [InlineData(AppStore.UDP, UDPStore.QOOAPP, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, "maker", 15)]
    [InlineData(AppStore.UDP, UDPStore.JIO, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, "maker", 16)]
    [InlineData(AppStore.UDP, UDPStore.UPTODOWN, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, "maker", 17)]
    [InlineData(AppStore.UDP, UDPStore.LEGIONREALM, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, "maker", 18)]
    [InlineData(AppStore.UDP, UDPStore.APPTUTTI, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, "maker", 19)]
    [InlineData(AppStore.UDP, UDPStore.SHAREIT, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, "maker", 20)]
    [InlineData(AppStore.UDP, UDPStore.HTC, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, null, 0)]
    [InlineData(AppStore.UDP, UDPStore.TPAY, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, null, 0)]
    [InlineData(AppStore.UDP, UDPStore.UNKNOWN, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, null, 0)]
    [InlineData(AppStore.UDP, UDPStore.UDPSANDBOX, "com.tarvex.Skarnvale", IAS_Manager.Platform.Standard, null, 0)]
    public void EachStoreReadsItsFeed(AppStore store, UDPStore portal, string bundleId, IAS_Manager.Platform platform, string? host, int feedId)
    {
        var manager = fx.NewManager();
        manager.bundleId = bundleId;
        manager.platform = platform;
        // Two different host names let the expected URL show which of the two fields was used.
        manager.feedHost = "maker";
        manager.sisterFeedHost = "sister";
        // For a store without a feed FeedUrlFor must return null, not a URL with an empty part.
        Assert.Equal(host == null ? null : $"https://{host}/ad/{feedId}.json", manager.FeedUrlFor(store, portal));
    }

    [Fact]
    public void AStoreWithoutFeedTurnsTheSubsystemOff()
    {
        // UDP is chosen without naming a portal, which is a combination without a feed.
        // StoreInitializeFinished is called directly, so no frames need to pass first.
        var manager = fx.NewManager(AndroidStore.UDP);
        manager.StoreInitializeFinished();
        Assert.False(manager.storeSupportsIAS);
        Assert.Contains("IAS not supported on the app store", fx.Services.Infos());
        // With the subsystem off, the static entry points must stay harmless for callers: a
        // refresh does nothing, and the queries answer false, an empty string or null.
        IAS_Manager.RefreshBanners(0, 1, false, null);
        Assert.False(IAS_Manager.IsAdReady(0, 1, 0));
        Assert.Equal("", IAS_Manager.GetAdURL(0, 1, 0));
        Assert.Null(IAS_Manager.GetAdTexture(0, 1, 0));
    }

    [Fact]
    public void TwentyFramesAfterTheStoreEventTheFeedIsDownloadedIntoTheTree()
    {
        fx.ServeFeed(1, Feed(("1a", "com.tarvex.alpha", 5), ("1b", "com.tarvex.beta", 5), ("2a", "com.tarvex.gamma", 5)));
        var manager = fx.NewManager();
        fx.Tick(1); // the store manager's first frame raises its event
        // The countdown starts at the store event. After 18 more frames no URL has been chosen
        // yet, and the next two ticks complete the twenty.
        fx.Tick(18);
        Assert.Empty(manager.jsonUrls);
        fx.Tick(2);
        Assert.True(manager.storeSupportsIAS);
        Assert.Contains($"IAS Init [29] com.tarvex.Skarnvale (1.0.0) (1.json) - ImpLog[PASS] ClkLog[PASS]", fx.Services.Infos());
        // The answer arrives on its own time, so the test waits for the tree instead of counting
        // frames.
        fx.RunUntil(() => manager.advertData.Count == 1, "the tree");

        var slots = manager.advertData[0].slotInts;
        // The ids 1a, 1b and 2a are split into a number and a letter: slot 1 holds the adverts a
        // and b, and slot 2 holds one advert a.
        Assert.Equal([1, 2], slots.Select(s => s.slotInt));
        Assert.Equal("ab", string.Concat(slots[0].advert.Select(a => a.slotChar)));
        var alpha = slots[0].advert[0];
        Assert.Equal(("com.tarvex.alpha", "1a.png", 5L, true), (alpha.packageName, alpha.fileName, alpha.newUpdateTime, alpha.isActive));
        // A new tree arms the countdown to saving at 200 frames. When a feed is rejected the field
        // stays at -1, as the test for bad slot ids checks.
        Assert.Equal(200, manager.framesUntilIASSave);
    }

    /// <summary>
    /// A slot id is a number followed by exactly one lowercase letter. 1ab has a letter too many,
    /// 12 has none, 1A has an uppercase one, ab lacks the number, and 99999999999a has a number too
    /// large for an int. The message tells which half failed.
    /// </summary>
    public static TheoryData<string, string> BadSlotIds => new()
    {
        { "1ab", "IAS failed to parse slot char from '1ab'" },
        { "12", "IAS failed to parse slot char from '12'" },
        { "ab", "IAS failed to parse slot int from 'ab'" },
        { "99999999999a", "IAS failed to parse slot int from '99999999999a'" },
        { "1A", "IAS failed to parse slot char from '1A'" },
    };

    [Theory]
    [MemberData(nameof(BadSlotIds))]
    public void ABadSlotIdEndsTheDownloadWithItsErrorAndKeepsTheTreeInUse(string slotid, string error)
    {
        // The good entry comes first, so the feed fails after part of it has been read. That shows
        // that a half-built tree is not put into use.
        fx.ServeFeed(1, Feed(("1a", "com.tarvex.alpha", 5), (slotid, "com.tarvex.beta", 5)));
        var manager = fx.NewManager();
        var inUse = TreeBuilder.Tree([TreeBuilder.Ad("com.tarvex.kept")]);
        manager.advertData = inUse;
        fx.StartAndDownload(manager);
        Assert.Contains(error, fx.Errors());
        // The check is on the reference: an equal copy would not pass, because the old tree must
        // not be rebuilt or replaced.
        Assert.Same(inUse, manager.advertData);
        Assert.Equal(-1, manager.framesUntilIASSave);
    }

    /// <summary>
    /// Each row stops at a different check: the server's own error text, an empty body, JSON that
    /// is null, a missing or empty slots list, a value of the wrong type, text that is not JSON,
    /// and an HTTP error status. The first seven come with status 200, so the status alone does not
    /// tell a good answer from a bad one.
    /// </summary>
    public static TheoryData<string, int, string> FailedAnswers => new()
    {
        { "There was an error in the database", 200, "IAS JSON download error! Serverside system error!" },
        { "", 200, "IAS JSON download error! Empty JSON!" },
        { "null", 200, "IAS temp advert data null!" },
        { "{\"slots\":[]}", 200, "IAS temp advert data no slots!" },
        { "{\"other\":1}", 200, "IAS temp advert data no slots!" },
        { "{\"slots\":[{\"slotid\":5}]}", 200, "IAS JSON data invalid - " },
        { "<html>not json", 200, "IAS JSON data invalid - " },
        { "gone", 404, "IAS JSON download error - HTTP 404" },
    };

    [Theory]
    [MemberData(nameof(FailedAnswers))]
    public void ServerErrorsAndBadDocumentsLeaveTheTreeInUseUnchanged(string body, int status, string error)
    {
        fx.Server.Answer("/ad/1.json", status, System.Text.Encoding.UTF8.GetBytes(body), "application/json");
        var manager = fx.NewManager();
        var inUse = TreeBuilder.Tree([TreeBuilder.Ad("com.tarvex.kept")]);
        manager.advertData = inUse;
        fx.StartAndDownload(manager);
        // Only the start is compared, because for invalid JSON the message goes on with detail
        // that the table leaves out.
        Assert.Contains(fx.Errors(), e => e.StartsWith(error, StringComparison.Ordinal));
        Assert.Same(inUse, manager.advertData);
        Assert.Null(fx.Stored());
    }

    [Fact]
    public void ANetworkFailureIsReportedAndNothingChanges()
    {
        var manager = fx.NewManager();
        // The port is closed, so the request fails before there is any HTTP status. The message
        // therefore says "Request failed" where the 404 row names a status.
        manager.feedHost = "127.0.0.1:1"; // nothing listens there
        fx.StartAndDownload(manager);
        Assert.Contains(fx.Errors(), e => e.StartsWith("IAS JSON download error - Request failed", StringComparison.Ordinal));
        Assert.Empty(manager.advertData);
    }

    [Fact]
    public void WithoutNetworkTheDownloadEndsSilently()
    {
        fx.ServeFeed(1, Feed(("1a", "com.tarvex.alpha", 5)));
        // The feed is being served, so an empty tree can only come from the reachability setting.
        // The connection is replaced before the manager exists, so that its download already sees
        // it.
        fx.Engine.Services.Web = new Runtime.Web.WebConnection(new Runtime.Web.WebSettings { Reachability = Runtime.Web.NetworkReachability.NotReachable });
        var manager = fx.NewManager();
        manager.StoreInitializeFinished();
        // No result will appear to wait for, so a run of frames gives the download time to end
        // before the absence of adverts and errors is checked.
        fx.Settle();
        Assert.Empty(manager.advertData);
        Assert.Empty(fx.Errors());
    }

    [Fact]
    public void AnEntryMissingItsLinksIsSkippedAndTheRestIsRead()
    {
        // The first entry has an id but no links, the second has no id, and the third is complete.
        fx.ServeFeed(1, "{\"slots\":[{\"slotid\":\"1a\",\"updatetime\":1,\"active\":true},{\"updatetime\":1}," +
            "{\"slotid\":\"1b\",\"updatetime\":1,\"active\":true,\"adurl\":\"https://x/?id=com.tarvex.b\",\"imgurl\":\"{HOST}/uploads/adverts/1b.png\"}]}");
        var manager = fx.NewManager();
        manager.advancedLogging = true;
        fx.StartAndDownload(manager);
        var adverts = manager.advertData[0].slotInts[0].advert;
        Assert.Equal(2, adverts.Count);
        // The entry without links still takes its place as advert a, but is inactive although the
        // feed says active. So 1b stays at index 1. The entry without an id leaves no advert at
        // all, which makes two adverts from three entries.
        Assert.False(adverts[0].isActive);
        Assert.Equal("com.tarvex.b", adverts[1].packageName);
        Assert.Contains("Missing slot parameter! no adurl", fx.Services.Infos());
        Assert.Contains("Missing slot parameter! no slotid", fx.Services.Infos());
    }

    /// <summary>
    /// On Google Play the name is the value of id, cut at the next &amp; or ?, and empty when the
    /// link has no id. On Amazon the whole link is the name, even when it contains an id parameter,
    /// as in the last row.
    /// </summary>
    [Theory]
    [InlineData(AndroidStore.GooglePlay, "https://play.google.com/store/apps/details?id=com.tarvex.hop&referrer=x", "com.tarvex.hop")]
    [InlineData(AndroidStore.GooglePlay, "https://play.google.com/store/apps/details?id=com.tarvex.hop?x=1", "com.tarvex.hop")]
    [InlineData(AndroidStore.GooglePlay, "https://play.google.com/store/apps/developer", "")]
    [InlineData(AndroidStore.AmazonAppStore, "amzn://apps/android?p=com.tarvex.hop&id=3", "amzn://apps/android?p=com.tarvex.hop&id=3")]
    public void ThePackageNameIsTheStoreIdOnGooglePlayAndTheWholeLinkElsewhere(AndroidStore store, string adurl, string expected)
    {
        // The feed must be served under the number that the store will ask for: 1 for Google Play
        // and 2 for Amazon.
        int feedId = store == AndroidStore.GooglePlay ? 1 : 2;
        fx.ServeFeed(feedId, $"{{\"slots\":[{{\"slotid\":\"1a\",\"updatetime\":1,\"active\":true,\"adurl\":\"{adurl}\",\"imgurl\":\"{{HOST}}/uploads/adverts/1a.png\"}}]}}");
        var manager = fx.NewManager(store);
        fx.StartAndDownload(manager);
        Assert.Equal(expected, manager.advertData[0].slotInts[0].advert[0].packageName);
    }

    /// <summary>
    /// The extension is taken only from a link that runs through /uploads/adverts/. The query is
    /// dropped and the letter case is kept, so hop.jpeg?v=2 gives 1a.jpeg. Without that folder or
    /// without an extension the name is the bare slot id.
    /// </summary>
    [Theory]
    [InlineData("https://h/uploads/adverts/hop.png", "1a.png")]
    [InlineData("https://h/uploads/adverts/hop.jpeg?v=2", "1a.jpeg")]
    [InlineData("https://h/uploads/adverts/sub/hop.PNG", "1a.PNG")]
    [InlineData("https://h/images/hop.png", "1a")]
    [InlineData("https://h/uploads/adverts/hop", "1a")]
    public void TheFileNameIsTheSlotIdAndTheImagesExtension(string imgurl, string expected)
    {
        fx.ServeFeed(1, $"{{\"slots\":[{{\"slotid\":\"1a\",\"updatetime\":1,\"active\":true,\"adurl\":\"https://x/?id=a\",\"imgurl\":\"{imgurl}\"}}]}}");
        var manager = fx.NewManager();
        fx.StartAndDownload(manager);
        Assert.Equal(expected, manager.advertData[0].slotInts[0].advert[0].fileName);
    }

    /// <summary>
    /// An image survives when its stored time is at least the feed's: 10 against 10 or 9 keeps it,
    /// 10 against 11 drops it. Zero against zero drops it too, although the times are equal.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(10, 9, true)]
    [InlineData(10, 11, false)]
    [InlineData(0, 0, false)]
    public void AnImageIsKeptWhileTheFeedsUpdateTimeIsNotNewer(long storedTime, long feedTime, bool kept)
    {
        fx.ServeFeed(1, Feed(("1a", "com.tarvex.alpha", feedTime)));
        var manager = fx.NewManager();
        var inUse = TreeBuilder.Tree([TreeBuilder.Ad("com.tarvex.alpha")]);
        // The old advert is set up as one whose image has been loaded and cached. Its texture id 0
        // is the index of the texture added below.
        var stored = inUse[0].slotInts[0].advert[0];
        (stored.newUpdateTime, stored.adTextureId, stored.isTextureReady, stored.lastUpdated, stored.isTextureFileCached) = (storedTime, 0, true, storedTime, true);
        manager.advertData = inUse;
        manager.advertTextures.Add(new Runtime.Rendering.Texture("kept", 1, 1, [1, 2, 3, 4]));
        manager.blacklistedSlots.Add(1); // no image routine: only what the download decided
        manager.StoreInitializeFinished();
        fx.RunUntil(() => manager.advertData != inUse, "the new tree");

        var advert = manager.advertData[0].slotInts[0].advert[0];
        // The feed's time is taken over even when the image is kept: with 10 stored and 9 in the
        // feed, newUpdateTime becomes 9 while lastUpdated stays 10.
        Assert.Equal(feedTime, advert.newUpdateTime);
        Assert.Equal(kept ? (0, true, storedTime, true) : (-1, false, 0L, false),
            (advert.adTextureId, advert.isTextureReady, advert.lastUpdated, advert.isTextureFileCached));
    }

    [Fact]
    public void AnImageThatFinishesLoadingWhileTheFeedIsReadIsKeptInTheNewTree()
    {
        // Twenty-six adverts, a to z, make the copying last longer than the six frames ticked
        // below, so there is a moment when the first entry has been copied but the tree has not
        // been swapped.
        var entries = Enumerable.Range(0, 26).Select(i => ($"1{(char)('a' + i)}", $"com.tarvex.g{i}", 5L)).ToArray();
        var served = new TaskCompletionSource();
        string feed = Feed(entries).Replace("{HOST}", "https://cdn", StringComparison.Ordinal);
        fx.Server.Answer("/ad/1.json", async (stream, stop) =>
        {
            await Runtime.Tests.Web.LoopbackHttpsServer.WriteResponse(stream, 200, System.Text.Encoding.UTF8.GetBytes(feed), "application/json", stop);
            served.SetResult();
        });
        // No store is set, so no store event starts a download. The test fills in the support flag
        // and the URL and starts the routine at a moment it controls.
        var manager = fx.NewManager(store: null);
        manager.storeSupportsIAS = true;
        manager.jsonUrls = [fx.Server.Url("/ad/1.json")];
        var inUse = TreeBuilder.Tree(entries.Select(e => TreeBuilder.Ad(e.Item2)).ToArray());
        // The same time as in the feed, so that an image counts as current and may be carried
        // over.
        foreach (var advert in inUse[0].slotInts[0].advert) advert.newUpdateTime = 5;
        manager.advertData = inUse;
        manager.blacklistedSlots.Add(1);
        manager.StartRoutine(manager.DownloadIASData(true));
        fx.RunUntil(() => served.Task.IsCompleted, "the feed to be served");
        // The server has written the answer, but the client may not have received it yet. The
        // pause makes it likely that the six frames below are spent on reading it.
        Thread.Sleep(50);
        fx.Tick(6); // the answer arrives and the first entries are copied, not ready yet

        var first = inUse[0].slotInts[0].advert[0];
        // This imitates the image routine finishing on the old tree, after the new tree has
        // already copied this advert as not ready.
        manager.advertTextures.Add(new Runtime.Rendering.Texture("late", 1, 1, [1, 2, 3, 4]));
        (first.adTextureId, first.isTextureReady, first.lastUpdated, first.isDownloading) = (0, true, 5, false);
        fx.RunUntil(() => manager.advertData != inUse, "the new tree");
        var fresh = manager.advertData[0].slotInts[0].advert[0];
        // The late state must reach the new tree. If only the first copy counted, the loaded image
        // would be lost and fetched again.
        Assert.Equal((0, true, 5L, false), (fresh.adTextureId, fresh.isTextureReady, fresh.lastUpdated, fresh.isDownloading));
    }

    [Fact]
    public void ANewSlotStartsAtARandomAdvertAndAKnownSlotKeepsItsPlace()
    {
        // Slot 1 gets six adverts and slot 2 gets two, one slot on each side of the three adverts
        // from which a random start applies.
        var entries = Enumerable.Range(0, 6).Select(i => ($"1{(char)('a' + i)}", $"com.tarvex.g{i}", 1L))
            .Concat([("2a", "com.tarvex.x", 1L), ("2b", "com.tarvex.y", 1L)]).ToArray();
        fx.ServeFeed(1, Feed(entries));
        var starts = new HashSet<int>();
        for (int seed = 0; seed < 12; seed++)
        {
            var manager = fx.NewManager();
            manager.Random = new Random(seed);
            manager.blacklistedSlots.AddRange([1, 2]);
            fx.StartAndDownload(manager);
            var slots = manager.advertData[0].slotInts;
            // With six adverts the start lies between 0 and 4, so the last index, 5, is not among
            // the starts.
            Assert.InRange(slots[0].lastSlotId, 0, 4);
            Assert.Equal(0, slots[1].lastSlotId); // fewer than three adverts
            starts.Add(slots[0].lastSlotId);
            // The old manager must be gone before the next round, because the static calls go
            // through a single IAS_Manager.Instance. Destroying it takes a frame.
            manager.SceneObject.Destroy();
            fx.Tick();
        }
        Assert.True(starts.Count > 2, "start positions should vary: " + string.Join(",", starts));

        var keeper = fx.NewManager();
        // Every slot of the file is known: no new slot, so nothing is randomised.
        var inUse = TreeBuilder.Tree(Enumerable.Range(0, 6).Select(i => TreeBuilder.Ad($"com.tarvex.g{i}")).ToArray(), [TreeBuilder.Ad("com.tarvex.x")]);
        // 5 lies outside the random range of 0 to 4, so finding it again shows that the place was
        // carried over and not drawn anew.
        inUse[0].slotInts[0].lastSlotId = 5;
        inUse[0].slotInts[1].lastSlotId = 1;
        keeper.advertData = inUse;
        keeper.blacklistedSlots.AddRange([1, 2]);
        keeper.StoreInitializeFinished();
        fx.RunUntil(() => keeper.advertData != inUse, "the new tree");
        Assert.Equal([5, 1], keeper.advertData[0].slotInts.Select(s => s.lastSlotId));
    }

    [Fact]
    public void InstalledGamesAndTheGameItselfAreMarkedAndTheCountsAreSentOnce()
    {
        fx.Services.StartAnalytics();
        // The mixed-case bundle id is expected back in lowercase below, and the advert for the
        // game itself must still be matched to it.
        Helper.InstalledPackages = ["com.tarvex.Skarnvale", "com.tarvex.beta", "com.rodizavudevo.pebble"];
        fx.ServeFeed(1, Feed(("1a", "com.tarvex.alpha", 1), ("1b", "com.tarvex.beta", 1), ("1c", "com.tarvex.Skarnvale", 1)));
        var manager = fx.NewManager();
        manager.blacklistedSlots.Add(1);
        fx.StartAndDownload(manager);

        Assert.Equal(["com.tarvex.skarnvale", "com.tarvex.beta", "com.rodizavudevo.pebble"], manager.installedApps);
        var adverts = manager.advertData[0].slotInts[0].advert;
        Assert.Equal([false, true, true], adverts.Select(a => a.isInstalled));
        Assert.Equal([false, false, true], adverts.Select(a => a.isSelf));
        var properties = Services.ServicesFixture.Sent("user_property");
        // The game itself counts as installed: Skarnvale and beta make 2 for the first group, and
        // pebble makes 1 for the other.
        Assert.Contains(properties, p => p.Name == "tarvex_games_installed" && p["value"] == "2");
        Assert.Contains(properties, p => p.Name == "plinder_games_installed" && p["value"] == "1");
        // This stored setting remembers that the counts were sent. The second
        // UpdateInstalledPackages below must therefore add no user property.
        Assert.Equal(1, fx.Engine.Services.Settings.GetInt("IASTotalGamesLogged"));

        int sent = Services.ServicesFixture.Sent("user_property").Count;
        manager.UpdateInstalledPackages();
        fx.Tick(2);
        Assert.Equal(sent, Services.ServicesFixture.Sent("user_property").Count);
    }

    /// <summary>
    /// The lists are comma-separated with a comma after each name. Names come out trimmed and in
    /// lowercase. The counts follow the commas, not the names: "x," counts as 1 although x is left
    /// out, and " com.tarvex.a , ," counts as 2 with one name.
    /// </summary>
    [Theory]
    [InlineData("com.tarvex.a,com.tarvex.B,", "com.rodizavudevo.c,", "com.tarvex.a|com.tarvex.b|com.rodizavudevo.c", 2, 1)]
    [InlineData("x,", "com.rodizavudevo.c,", "com.rodizavudevo.c", 1, 1)]
    [InlineData("", "", "", 0, 0)]
    [InlineData(" com.tarvex.a , ,", "", "com.tarvex.a", 2, 0)]
    public void ThePackageListsGiveTheInstalledGamesAndTheirCounts(string maker, string sister, string names, int makerCount, int sisterCount)
    {
        var lists = IAS_Manager.ReadPackageLists(maker, sister);
        Assert.Equal(names, string.Join("|", lists.Names));
        Assert.Equal((makerCount, sisterCount), (lists.MakerCount, lists.SisterCount));
    }
}
