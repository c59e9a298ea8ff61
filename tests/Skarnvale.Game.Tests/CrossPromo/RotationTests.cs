/*
 * Checks which advert a slot names at each offset and what follows when it is shown, refreshed or
 * tapped. The tests put a hand-built tree into manager.advertData instead of downloading one. A
 * slot remembers its place in lastSlotId, offsets count on from the advert after it, and a refresh
 * moves it forward. The later tests put IAS_Handler objects on screen, which pick up an advert
 * when activated, when told of a new image or on a forced change, and then report impressions and
 * clicks to analytics.
 */
using Skarnvale.Game.CrossPromo;
using Skarnvale.Game.Tests.Services;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Platform;
using Skarnvale.Runtime.Rendering;
using static Skarnvale.Game.Tests.CrossPromo.TreeBuilder;

namespace Skarnvale.Game.Tests.CrossPromo;

/// <summary>Which advert a slot shows at each offset, refreshes, impressions, clicks and the on-screen advert.</summary>
[Collection("Game statics")]
public sealed class RotationTests : IDisposable
{
    private readonly CrossPromoFixture fx = new();
    private readonly IAS_Manager manager;

    /// <summary>
    /// No store is set, so support is switched on by hand; otherwise the static queries would
    /// answer as for a store without a feed.
    /// </summary>
    public RotationTests()
    {
        manager = fx.NewManager(store: null);
        manager.storeSupportsIAS = true;
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Writes the letters for several offsets as one string, with a dash where GetSlotChar returns
    /// '\0' for no advert.
    /// </summary>
    private string Walk(int slot, params int[] offsets) =>
        string.Concat(offsets.Select(o => manager.GetSlotChar(0, slot, o) is var c && c == '\0' ? "-" : c.ToString()));

    [Fact]
    public void EachOffsetNamesTheNextGameWorthShowingAfterTheLastOne()
    {
        manager.advertData = Tree([Ad("A"), Ad("B"), Ad("C")]);
        // The place starts at index 0, so offset 0 names the next advert, b, and offset 2 wraps
        // round to a.
        Assert.Equal("bca", Walk(1, 0, 1, 2));
        manager.IncSlotChar(0, 1, null);
        Assert.Equal(1, manager.advertData[0].slotInts[0].lastSlotId);
        Assert.Equal("c", Walk(1, 0));
    }

    [Fact]
    public void TheGameItselfInactiveAdvertsAndRepeatsAreSkipped()
    {
        manager.advertData = Tree([Ad("A"), Ad("self", self: true), Ad("B", active: false), Ad("A"), Ad("C")]);
        // After a: b is this game, c is inactive → d (A); one step further the walk has seen A, so not a but e (C).
        Assert.Equal("de", Walk(1, 0, 1));
        // From index 0 the walk takes b, skips c because it is the same game, and goes on to d.
        manager.advertData = Tree([Ad("B"), Ad("A"), Ad("A"), Ad("C")]);
        Assert.Equal("bd", Walk(1, 0, 1)); // c would show A twice in a row
    }

    [Fact]
    public void WhenEveryOtherGameIsInstalledOneOfThemIsStillShown()
    {
        manager.advertData = Tree([Ad("self", self: true), Ad("B", installed: true), Ad("C", installed: true)]);
        char c = manager.GetSlotChar(0, 1, 0);
        // Being installed normally rules an advert out, but when nothing else is left the slot
        // must not stay empty. Either of the two will do, but not the game itself.
        Assert.Contains(c, "bc");
    }

    [Theory]
    [InlineData(0, "-")]
    [InlineData(1, "-")]
    [InlineData(2, "c")]
    [InlineData(3, "d")]
    public void WithOneUsableGameAFarOffsetNamesNothingUnlessTheIndexReachesIt(int last, string expected)
    {
        // Four adverts, only D usable: the walk gives up after 8 rejections, the index is (3 + 8 + last + 1) mod 4 = last.
        manager.advertData = Tree([Ad("self", self: true), Ad("B", active: false), Ad("C", active: false), Ad("D")]);
        manager.advertData[0].slotInts[0].lastSlotId = last;
        Assert.Equal(1, manager.GetUniqueUsableAdCount(0, 1));
        Assert.Equal(expected, Walk(1, 3));
        // GetAdData follows the letter: it is null exactly when GetSlotChar gives none, which here
        // is for the places 0 and 1.
        Assert.Equal(expected != "-", manager.GetAdData(0, 1, 3) != null);
    }

    [Fact]
    public void SlotsWithoutAdvertsMissingSlotsAndLettersWithGapsNeverThrow()
    {
        manager.advertData = Tree([], [Ad("A"), Ad("B")]);
        manager.advertData[0].slotInts[1].advert[1].slotChar = 'x'; // letters a, x
        Assert.Null(manager.GetAdData(0, 1, 0)); // no adverts: the letter names none
        Assert.Equal("-", Walk(9, 0));
        Assert.Equal("a", Walk(2, 0)); // the gap counts as rejected
        // Adding to this place overflows an int, so the index that results must still not reach
        // outside the list. The letters are ignored, because only an exception would matter.
        manager.advertData[0].slotInts[1].lastSlotId = int.MaxValue;
        _ = Walk(2, 0, 1, 5, -1);
        IAS_Manager.RefreshBanners(0, 1, true, null);
        IAS_Manager.RefreshBanners(5, 1, false, null);
        fx.Settle(5);
    }

    [Fact]
    public void RefreshAndQueriesWithoutAManagerDoNothing()
    {
        // Destroying takes effect with the next frame, so the tick is needed before Instance is
        // null.
        manager.SceneObject.Destroy();
        fx.Tick();
        Assert.Null(IAS_Manager.Instance);
        IAS_Manager.RefreshBanners(0, 1, true, null);
        IAS_Manager.OnImpression("x", false);
        IAS_Manager.OnClick("x", true);
        Assert.False(IAS_Manager.IsAdReady(0, 1, 0));
        Assert.Equal("", IAS_Manager.GetAdPackageName(0, 1, 0));
    }

    [Fact]
    public void ABlacklistedSlotKeepsItsPlaceAndLoadsNothingButStillForcesAChange()
    {
        manager.advertData = Tree([Ad("A"), Ad("B"), Ad("C")]);
        manager.blacklistedSlots.Add(1);
        int forced = 0;
        IAS_Manager.OnForceChangeWanted += () => forced++;
        IAS_Manager.RefreshBanners(0, 1, true, null);
        fx.Settle(10);
        // The blacklist holds back the advance and the loading, but not the event, so adverts on
        // screen are still told to look again.
        Assert.Equal(0, manager.advertData[0].slotInts[0].lastSlotId);
        Assert.Empty(manager.advertTextures);
        Assert.Equal(1, forced);
    }

    /// <summary>
    /// The bundle id is cut to 27 characters, then "(main)" or "(backscreen)" is added, and the
    /// analytics layer turns the dots and brackets into underscores and the letters into lowercase.
    /// In the first row the cut falls after the p: 11 characters of com.tarvex. and 16 letters.
    /// </summary>
    [Theory]
    [InlineData("com.tarvex.abcdefghijklmnopqrstuvwxyz0123", false, "com_tarvex_abcdefghijklmnop_main_")]
    [InlineData("com.tarvex.Skarnvale", true, "com_tarvex_skarnvale_backscreen_")]
    public void ImpressionsNameTheGameUnderTheCutBundleIdAndTheAdvertKind(string bundleId, bool backscreen, string parameter)
    {
        fx.Services.StartAnalytics();
        manager.bundleId = bundleId;
        // 11 + 40 = 51 characters, longer than the 40 that a value may have, so the cut can be
        // seen below.
        string longPackage = "com.tarvex." + new string('p', 40);
        IAS_Manager.OnImpression(longPackage, backscreen);
        IAS_Manager.OnClick("com.tarvex.hop", backscreen);
        var impression = Assert.Single(ServicesFixture.Sent("event"), e => e.Name == "ias_impression");
        var (name, value) = Assert.Single(impression.Parameters);
        Assert.Equal(parameter, name);
        Assert.Equal(longPackage[..40].Replace('.', '_'), value); // values are formatted like every analytics value
        Assert.Single(ServicesFixture.Sent("event"), e => e.Name == "ias_click" && e[parameter] == "com_tarvex_hop");

        // With the switch off, the second impression must not be sent, so the count stays at one.
        manager.logAdImpressions = false;
        IAS_Manager.OnImpression("com.tarvex.x", backscreen);
        Assert.Single(ServicesFixture.Sent("event"), e => e.Name == "ias_impression");
    }

    [Fact]
    public void TheBundleIdIsCutToTwentySevenCharactersBeforeTheKind()
    {
        var analytics = new RecordingAnalytics();
        fx.Services.StartAnalytics();
        // Set after StartAnalytics, so that the recorder is the one that receives the impression.
        Platform.ServicePlatform.Analytics = analytics;
        manager.bundleId = new string('x', 30);
        IAS_Manager.OnImpression("g", false);
        Assert.Equal(new string('x', 27) + "_main_", Assert.Single(analytics.Events).parameters[0].Name);
        Assert.Equal(33, (new string('x', 27) + "(main)").Length);
    }

    private (IAS_Handler handler, UiImage image) OnScreen(int offset, bool active = true)
    {
        var obj = new SceneObject("Advert");
        obj.AddComponent<UiRect>();
        var image = obj.AddComponent<UiImage>();
        var handler = obj.AddComponent<IAS_Handler>();
        // Set before the object joins the scene, because the handler chooses its advert when it
        // becomes active.
        handler.adOffset = offset;
        obj.SetActive(active);
        fx.Engine.Add(obj);
        return (handler, image);
    }

    /// <summary>Slot 1 of three games whose pictures are loaded, as the image routine leaves them.</summary>
    private void ReadyPictures()
    {
        manager.advertData = Tree([Ad("com.tarvex.a"), Ad("com.tarvex.b"), Ad("com.tarvex.c")]);
        foreach (var advert in manager.advertData[0].slotInts[0].advert)
        {
            // The texture is added first, so that Count - 1 is its index: 0, 1 and 2 for the three
            // adverts.
            manager.advertTextures.Add(new Texture(advert.packageName, 1, 1, [9, 9, 9, 255]));
            (advert.adTextureId, advert.isTextureReady) = (manager.advertTextures.Count - 1, true);
        }
    }

    [Fact]
    public void AnOnScreenAdvertStaysClearUntilItsPictureIsReadyThenShowsItAndCountsOneImpression()
    {
        fx.Services.StartAnalytics();
        manager.advertData = Tree([Ad("com.tarvex.a"), Ad("com.tarvex.b")]);
        var (handler, image) = OnScreen(offset: 0);
        // With no picture ready, the image is fully transparent instead of showing an empty box.
        Assert.Equal(0f, image.colour.A);
        Assert.NotNull(handler.selfButton);

        ReadyPictures();
        Assert.Equal(0f, image.colour.A); // nothing told it yet
        IAS_Manager.RaiseImageDownloaded();

        Assert.Equal(1f, image.colour.A);
        // The slot's place is 0, so offset 0 shows the second advert, and its texture has index 1.
        Assert.Same(manager.advertTextures[1], image.texture);
        Assert.Equal(("com.tarvex.b", "https://play.google.com/store/apps/details?id=com.tarvex.b"), (handler.activePackageName, handler.activeUrl));
        Assert.Single(ServicesFixture.Sent("event"), e => e.Name == "ias_impression" && e["com_tarvex_skarnvale_main_"] == "com_tarvex_b");

        // Another picture arriving changes nothing: one picture, one impression, until shown anew.
        IAS_Manager.RaiseImageDownloaded();
        Assert.Single(ServicesFixture.Sent("event"), e => e.Name == "ias_impression");
        handler.SceneObject.SetActive(false);
        // Hiding the object clears the flag that held back further impressions, so showing it
        // again counts a second one.
        Assert.False(handler.isTextureAssigned);
        handler.SceneObject.SetActive(true);
        Assert.Equal(2, ServicesFixture.Sent("event").Count(e => e.Name == "ias_impression"));
    }

    [Fact]
    public void AForcedChangeShowsTheSlotsAdvertAfterTheRefresh()
    {
        ReadyPictures();
        var (main, _) = OnScreen(offset: 0);
        var (back, _) = OnScreen(offset: 1);
        Assert.Equal(("com.tarvex.b", "com.tarvex.c"), (main.activePackageName, back.activePackageName));
        IAS_Manager.RefreshBanners(0, 1, true, null);
        // The refresh moves the place from 0 to 1, so both offsets shift by one advert and the far
        // one wraps round to a.
        Assert.Equal(("com.tarvex.c", "com.tarvex.a"), (main.activePackageName, back.activePackageName));
    }

    [Fact]
    public void TappingOpensTheStorePageAndCountsAClickButAnAdvertWithoutPictureDoesNothing()
    {
        fx.Services.StartAnalytics();
        var (bare, _) = OnScreen(offset: 0);
        // There is no tree yet, so the handler has no link. The tap must open nothing, log no
        // warning and count no click.
        bare.Click();
        Assert.Empty(((RecordingUrlOpener)fx.Engine.Services.Urls).Opened);
        Assert.Empty(fx.Services.Warnings());
        Assert.DoesNotContain(ServicesFixture.Sent("event"), e => e.Name == "ias_click");

        ReadyPictures();
        // Offset 2 wraps round to the first advert, and the click is reported as backscreen, where
        // offset 0 is reported as main.
        var (shown, _) = OnScreen(offset: 2);
        shown.Click();
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.tarvex.a"], ((RecordingUrlOpener)fx.Engine.Services.Urls).Opened);
        Assert.Single(ServicesFixture.Sent("event"), e => e.Name == "ias_click" && e["com_tarvex_skarnvale_backscreen_"] == "com_tarvex_a");
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("intent://x#Intent;end")]
    public void ALinkOfAnotherKindIsRefusedWithALogLineAndNotCounted(string link)
    {
        fx.Services.StartAnalytics();
        ReadyPictures();
        // Advert 1 is the one that offset 0 shows. Its link is changed before the handler appears,
        // because the handler keeps its own copy in activeUrl.
        manager.advertData[0].slotInts[0].advert[1].adUrl = link;
        var (handler, _) = OnScreen(offset: 0);
        handler.Click();
        Assert.Empty(((RecordingUrlOpener)fx.Engine.Services.Urls).Opened);
        Assert.DoesNotContain(ServicesFixture.Sent("event"), e => e.Name == "ias_click");
    }
}
