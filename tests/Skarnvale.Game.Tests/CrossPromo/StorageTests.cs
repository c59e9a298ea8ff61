/*
 * Exercises how IAS_Manager keeps its advert tree and images from one run to the next: the encoded
 * tree in the settings, the frame countdown to a save, the saves on pause and quit, and the image
 * files in the data folder. Each test has its own CrossPromoFixture, which supplies the engine,
 * the settings and a server that counts image requests. Some tests put a hand-built tree into
 * advertData and call SaveIASData or RefreshBanners; others serve a feed and let the manager start
 * by itself. The results are read from fx.Stored(), fx.Errors(), fx.ImageRequests and the files on
 * disk.
 */
using Skarnvale.Game.CrossPromo;
using static Skarnvale.Game.Tests.CrossPromo.CrossPromoFixture;
using static Skarnvale.Game.Tests.CrossPromo.TreeBuilder;

namespace Skarnvale.Game.Tests.CrossPromo;

/// <summary>The stored tree, the save schedule and the image cache.</summary>
[Collection("Game statics")]
public sealed class StorageTests : IDisposable
{
    private readonly CrossPromoFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Gives a manager without a store and sets the support flag by hand, so that a test can supply
    /// its own tree without StoreInitializeFinished or a feed download.
    /// </summary>
    private IAS_Manager Started()
    {
        var manager = fx.NewManager(store: null);
        manager.storeSupportsIAS = true;
        return manager;
    }

    [Fact]
    public void TheStoredTreeKeepsPlacesAndCacheFlagsButEveryImageLoadsAgain()
    {
        var manager = Started();
        manager.advertData = Tree([Ad("com.tarvex.a"), Ad("com.tarvex.b")], [Ad("com.tarvex.c", installed: true, self: true, active: false)]);
        // Mixes state that must survive storing (the cached flag, newUpdateTime 77) with state
        // that holds for this run only (the ready flag, texture 3, lastUpdated 77, downloading),
        // which has to come back as false, -1, 0 and false.
        var a = manager.advertData[0].slotInts[0].advert[0];
        (a.isTextureFileCached, a.isTextureReady, a.adTextureId, a.lastUpdated, a.newUpdateTime, a.isDownloading) = (true, true, 3, 77, 77, true);
        // The stored copy gets this address with https in place of http, while the advert in use
        // keeps http.
        a.imgUrl = "http://cdn/uploads/adverts/a.png";
        manager.advertData[0].slotInts[1].lastSlotId = 2;

        var back = IAS_Manager.DecodeIASData(manager.EncodeIASData()!);

        var slots = back[0].slotInts;
        Assert.Equal([(1, 0), (2, 2)], slots.Select(s => (s.slotInt, s.lastSlotId)));
        var b = slots[0].advert[0];
        Assert.Equal(('a', "com.tarvex.a.png", true, 77L, "https://cdn/uploads/adverts/a.png", "com.tarvex.a"), (b.slotChar, b.fileName, b.isTextureFileCached, b.newUpdateTime, b.imgUrl, b.packageName));
        Assert.Equal((false, -1, 0L, false), (b.isTextureReady, b.adTextureId, b.lastUpdated, b.isDownloading));
        var c = slots[1].advert[0];
        Assert.Equal((true, true, false), (c.isInstalled, c.isSelf, c.isActive));
        // The tree in use is not touched by encoding.
        Assert.Equal((true, 3, "http://cdn/uploads/adverts/a.png"), (a.isTextureReady, a.adTextureId, a.imgUrl));
    }

    [Fact]
    public void AStoredValueClaimingLoadedImagesIsReadWithNoneLoaded()
    {
        // The tree is serialized directly, not through EncodeIASData, so the ready flag and
        // texture 0 really are in the stored bytes. DecodeIASData must therefore clear them
        // itself, and turn the null package name into an empty string.
        var tree = Tree([Ad("com.tarvex.a")]);
        (tree[0].slotInts[0].advert[0].isTextureReady, tree[0].slotInts[0].advert[0].adTextureId) = (true, 0);
        tree[0].slotInts[0].advert[0].packageName = null!;
        var stored = Convert.ToBase64String(MessagePack.MessagePackSerializer.Serialize(tree));
        var advert = IAS_Manager.DecodeIASData(stored)[0].slotInts[0].advert[0];
        Assert.Equal((false, -1, ""), (advert.isTextureReady, advert.adTextureId, advert.packageName));
    }

    /// <summary>
    /// The first value already fails as Base64 and is reported as corrupt. The other two pass that
    /// step but their bytes give no tree, so they are reported as a decode failure.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!", "IAS data corrupt - ")]
    [InlineData("AAAA", "IAS decode fail - ")]
    [InlineData("kZGR", "IAS decode fail - ")]
    public void AStoredValueThatCannotBeReadStopsTheStartWithoutACrashAndIsReplacedAtTheNextSave(string stored, string error)
    {
        fx.Engine.Services.Settings.SetString(IAS_Manager.PREF_ADVERT_DATA, stored);
        fx.ServeFeed(1, Feed(("1a", "com.tarvex.a", 1)));
        var manager = fx.NewManager();
        manager.StoreInitializeFinished();
        fx.Settle();
        // A feed is being served, yet the tree stays empty and no image is requested, because the
        // start ends at the unreadable value.
        Assert.Contains(fx.Errors(), e => e.StartsWith(error, StringComparison.Ordinal));
        Assert.Empty(manager.advertData);
        Assert.Equal(0, fx.ImageRequests.Values.Sum());

        // The pause writes the empty tree over the unreadable text, so the stored value can be
        // decoded again.
        fx.Engine.NotifyPause(true);
        Assert.Empty(IAS_Manager.DecodeIASData(fx.Stored()!));
    }

    [Fact]
    public void TenChangesFiftyFramesApartGiveOneSaveTwoHundredFramesAfterTheLast()
    {
        var manager = Started();
        manager.advertData = Tree([Ad("com.tarvex.a")]);
        int saves = 0;
        string? last = null;
        // Sees a save as a change in the stored text, so it is called after each tick; two saves
        // of the same tree would count as one.
        void Count()
        {
            if (fx.Stored() != last) { saves++; last = fx.Stored(); }
        }
        // Each SaveIASData(false) starts the 200-frame countdown afresh, and with calls 50 frames
        // apart it never runs out inside the loop. The last call has had 50 frames when the loop
        // ends, so 149 more make 199, and the single tick after them is the 200th, which saves.
        for (int change = 0; change < 10; change++)
        {
            manager.advertData[0].slotInts[0].lastSlotId = change;
            manager.SaveIASData(false);
            for (int f = 0; f < 50; f++) { fx.Tick(); Count(); }
        }
        Assert.Equal(0, saves);
        for (int f = 0; f < 149; f++) { fx.Tick(); Count(); }
        Assert.Equal(0, saves);
        fx.Tick();
        Count();
        Assert.Equal(1, saves);
        Assert.Equal(9, IAS_Manager.DecodeIASData(fx.Stored()!)[0].slotInts[0].lastSlotId);
        // The countdown rests at -1 once the save is done, so no further save is pending.
        Assert.Equal(-1, manager.framesUntilIASSave);
    }

    [Fact]
    public void PausingTwiceSavesOnceAndAPauseAfterResumingSavesAgain()
    {
        var manager = Started();
        manager.advertData = Tree([Ad("com.tarvex.a")]);
        fx.Engine.NotifyPause(true);
        Assert.NotNull(fx.Stored());
        // Deleting the key makes a second save visible: the repeated pause must leave it missing,
        // while a pause after a resume writes it again.
        fx.Engine.Services.Settings.DeleteKey(IAS_Manager.PREF_ADVERT_DATA);
        fx.Engine.NotifyPause(true);
        Assert.Null(fx.Stored());
        fx.Engine.NotifyPause(false);
        fx.Engine.NotifyPause(true);
        Assert.NotNull(fx.Stored());
    }

    [Fact]
    public void QuittingSavesTheTree()
    {
        var manager = Started();
        manager.advertData = Tree([Ad("com.tarvex.quit")]);
        string dir = fx.DataDir;
        fx.Engine.Dispose();
        // Opens the settings anew from the same folder once the engine is disposed, so the assert
        // reads what reached the disk and not a value still in memory.
        using var settings = new Runtime.Storage.SqliteSettings(dir);
        Assert.Equal("com.tarvex.quit", IAS_Manager.DecodeIASData(settings.GetString(IAS_Manager.PREF_ADVERT_DATA))[0].slotInts[0].advert[0].packageName);
    }

    [Fact]
    public void ImagesAreCachedAsFilesAndTheNextStartShowsTheStoredAdvertsFromThemBeforeTheDownloadEnds()
    {
        fx.ServeFeed(1, Feed(("1a", "com.tarvex.a", 1), ("1b", "com.tarvex.b", 1), ("1c", "com.tarvex.c", 1)));
        var manager = fx.NewManager();
        fx.StartAndDownload(manager);
        fx.RunUntil(() => IAS_Manager.IsAdReady(0, 1, 0) && IAS_Manager.IsAdReady(0, 1, 2), "the images");
        Assert.True(File.Exists(Path.Combine(fx.DataDir, "IAS_1a.png")));
        Assert.Equal(3, Directory.GetFiles(fx.DataDir, "IAS_*").Length);
        // Stores the tree together with its cached flags; without them the next start would not
        // know that it can use the files.
        fx.Engine.NotifyPause(true);

        // The next start: the feed answers only after a long while, the pictures come from the cache.
        string dir = fx.DataDir;
        using var second = new CrossPromoFixture(dir, fx.Server);
        // The second manager has the data folder and server of the first, but its feed answer is
        // held back until slowFeed completes. A picture that is ready before then must come from
        // the stored tree and the cached file. The unchanged request count shows this, and so do
        // the three adverts, as the held feed has only one.
        var slowFeed = new TaskCompletionSource();
        fx.Server.Answer("/ad/1.json", async (stream, stop) =>
        {
            await slowFeed.Task.WaitAsync(stop);
            await Runtime.Tests.Web.LoopbackHttpsServer.WriteResponse(stream, 200, System.Text.Encoding.UTF8.GetBytes(Feed(("1a", "com.tarvex.a", 1))), "application/json", stop);
        });
        int requestsBefore = fx.ImageRequests.Values.Sum();
        var next = second.NewManager();
        next.StoreInitializeFinished();
        second.RunUntil(() => IAS_Manager.IsAdReady(0, 1, 0), "a stored advert's picture");
        Assert.Equal(requestsBefore, fx.ImageRequests.Values.Sum());
        Assert.Equal(3, next.advertData[0].slotInts[0].advert.Count); // still the stored tree
        slowFeed.SetResult();
    }

    [Fact]
    public void ADeletedCacheFileIsReportedAndDownloadedAgain()
    {
        var manager = Started();
        manager.advertData = Tree([Ad("com.tarvex.a")]);
        // The advert claims a cached file that was never written, which is the same to the manager
        // as a deleted one. The name 1a.png stands for IAS_1a.png in the data folder.
        var advert = manager.advertData[0].slotInts[0].advert[0];
        (advert.isTextureFileCached, advert.newUpdateTime, advert.fileName) = (true, 1, "1a.png");
        advert.imgUrl = fx.Server.Url("/uploads/adverts/1a.png");
        fx.ServeImage("/uploads/adverts/1a.png");

        IAS_Manager.RefreshBanners(0, 1, false, null);
        fx.RunUntil(() => IAS_Manager.IsAdReady(0, 1, 0), "the picture");
        Assert.Contains("IAS saved cached image missing!", fx.Errors());
        Assert.Equal(1, fx.ImageRequests["/uploads/adverts/1a.png"]);
        Assert.True(File.Exists(Path.Combine(fx.DataDir, "IAS_1a.png")));
        Assert.True(advert.isTextureFileCached);
    }

    [Fact]
    public void ADamagedCacheFileIsReportedAndMarkedNotCached()
    {
        var manager = Started();
        manager.advertData = Tree([Ad("com.tarvex.a")]);
        var advert = manager.advertData[0].slotInts[0].advert[0];
        (advert.isTextureFileCached, advert.newUpdateTime, advert.fileName) = (true, 1, "1a.png");
        // The file exists and begins with the first four bytes of a PNG signature, but the rest is
        // no image, so the failure comes from decoding and not from a missing file.
        File.WriteAllBytes(Path.Combine(fx.DataDir, "IAS_1a.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);

        IAS_Manager.RefreshBanners(0, 1, false, null);
        fx.Settle();
        Assert.Contains(fx.Errors(), e => e.StartsWith("IAS failed to load cached file - ", StringComparison.Ordinal));
        Assert.False(advert.isTextureFileCached);
        Assert.False(IAS_Manager.IsAdReady(0, 1, 0));
        // Clearing the cached flag changes the tree, so a save must be pending, with between 1 and
        // 200 frames left to run.
        Assert.InRange(manager.framesUntilIASSave, 1, 200);
    }

    /// <summary>
    /// Slot 1 loads up to four images from the current advert on, so six adverts give 4 and two
    /// adverts give 2. Slots 2 and 3 load one image however many adverts they have.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 4)]
    [InlineData(1, 2, 2)]
    [InlineData(2, 6, 1)]
    [InlineData(3, 6, 1)]
    public void ASlotLoadsOnlyTheImagesUpToItsPreloadOffset(int slotInt, int adverts, int loaded)
    {
        var manager = Started();
        // Fills all three slots alike and gives each advert its own image path, so that a load
        // from a slot that was not asked for would raise the total count.
        var slots = Enumerable.Range(1, 3).Select(s => Enumerable.Range(0, adverts).Select(i => Ad($"com.tarvex.s{s}g{i}")).ToArray()).ToArray();
        manager.advertData = Tree(slots);
        foreach (var slot in manager.advertData[0].slotInts)
            foreach (var advert in slot.advert)
            {
                string path = $"/uploads/adverts/{slot.slotInt}{advert.slotChar}.png";
                (advert.imgUrl, advert.newUpdateTime, advert.fileName) = (fx.Server.Url(path), 1, $"{slot.slotInt}{advert.slotChar}.png");
                fx.ServeImage(path);
            }

        IAS_Manager.RefreshBanners(0, slotInt, false, null);
        fx.RunUntil(() => IAS_Manager.IsAdReady(0, slotInt, 0), "the current picture");
        // Runs on after the first picture is ready, so that the other preloads finish and any
        // surplus request is counted.
        fx.Settle(60);
        Assert.Equal(loaded, fx.ImageRequests.Values.Sum());
        Assert.Equal(loaded, manager.advertTextures.Count);
    }

    [Fact]
    public void AnImageTooLargeIsRefusedFromItsHeader()
    {
        var manager = Started();
        manager.advertData = Tree([Ad("com.tarvex.a")]);
        var advert = manager.advertData[0].slotInts[0].advert[0];
        (advert.imgUrl, advert.newUpdateTime, advert.fileName) = (fx.Server.Url("/uploads/adverts/huge.png"), 1, "1a.png");
        var header = Runtime.Tests.Web.TinyPng.Encode(1, 1, (_, _) => (0, 0, 0, 255));
        // Byte 16 is the width field: it follows the 8-byte PNG signature and the 4-byte length
        // and 4-byte type of the header chunk, and PNG numbers are big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), 100_000); // a 100 000-pixel width, in the header only
        fx.Server.Answer("/uploads/adverts/huge.png", 200, header, "image/png");

        IAS_Manager.RefreshBanners(0, 1, false, null);
        fx.RunUntil(() => fx.Errors().Count > 0, "the refusal");
        Assert.Contains(fx.Errors(), e => e.StartsWith("IAS image download error - ", StringComparison.Ordinal) && e.Contains("at most", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(fx.DataDir, "IAS_1a.png")));
        Assert.Empty(manager.advertTextures);
    }
}
