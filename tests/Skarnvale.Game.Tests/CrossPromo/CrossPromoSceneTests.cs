/*
 * Plays the menu tour twice on one data folder and compares when the first advert picture is ready
 * with when the feed is put in use. Start builds a fresh engine, listens to the manager's static
 * events, ticks until the tour finishes and returns the frame numbers. The first start must
 * precede the second, which relies on the settings and pictures left in the folder.
 */
using Skarnvale.Game.CrossPromo;
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Platform;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Storage;
using Skarnvale.Runtime.Tests;

namespace Skarnvale.Game.Tests.CrossPromo;

/// <summary>The real content started twice on one data folder, headless, with the bundled offline feed.</summary>
[Collection("Game statics")]
public sealed class CrossPromoSceneTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("skarnvale-xpromo-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>One start through the menu tour; the frames at which the first picture was ready and the feed was put in use.</summary>
    private (long firstPicture, long feedInUse, bool storedTree, List<string> impressions) Start()
    {
        // Static state would otherwise carry over from the previous start, and only the data
        // folder may link the two.
        GameStatics.Reset();
        using var errors = new LoggedLines();
        try
        {
            using var engine = new Engine(ContentLibrary.Load(ContentLibrary.FindDefaultRoot()), new EngineServices
            {
                Settings = new SqliteSettings(dataDir),
                PersistentDataPath = Path.Combine(dataDir, "files"),
            });
            GameSetup.Configure(engine, new LaunchOptions { Headless = true, Autopilot = MenuTourAutopilot.Name });
            // Frame numbers stay at -1 until the event happens, so the test's checks against zero
            // also catch one that never came.
            long feedInUse = -1, firstPicture = -1;
            bool? storedTree = null;
            IAS_Manager.FeedPutInUse += () => feedInUse = engine.Clock.FrameCount;
            IAS_Manager.StoredTreeLoaded += loaded => storedTree = loaded;
            var tour = (MenuTourAutopilot)Autopilots.Create(MenuTourAutopilot.Name)!;
            engine.InputSource = new AutopilotInput(engine, tour, null);
            Assert.NotNull(engine.Scenes.Load(0));

            // The tour normally ends the loop; the limit of 5000 frames keeps a stuck one from
            // running for ever.
            for (int i = 0; i < 5000 && !tour.Finished; i++)
            {
                engine.Tick(HeadlessHost.FrameTime);
                // Asked after each frame but recorded once, so later frames cannot overwrite the
                // first time a picture was ready.
                if (firstPicture < 0 && IAS_Manager.IsAdReady(0, 1, 0)) firstPicture = engine.Clock.FrameCount;
                // The bundled feed is answered on a worker thread: give it real time while it is awaited.
                if (feedInUse < 0) Thread.Sleep(1);
            }
            Assert.Null(tour.Failure);
            errors.AssertNone();
            var impressions = ServicePlatform.EventLog.Recent().Where(e => e.Name == "ias_impression").Select(e => e.Parameters[0].Value).ToList();
            return (firstPicture, feedInUse, storedTree ?? false, impressions);
        }
        finally
        {
            // Runs even when an assertion above throws, so a failed start leaves no static state
            // to the next test.
            GameStatics.Reset();
        }
    }

    [Fact]
    public void AFirstStartDownloadsTheBundledFeedAndCachesItsPicturesAndTheNextShowsThemBeforeTheDownloadEnds()
    {
        var first = Start();
        Assert.False(first.storedTree);
        // On an empty folder a picture can only follow the feed that names it.
        Assert.True(first.feedInUse > 0 && first.firstPicture > first.feedInUse, $"picture {first.firstPicture}, feed {first.feedInUse}");
        var cached = Directory.GetFiles(Path.Combine(dataDir, "files"), "IAS_*").Select(Path.GetFileName).Order().ToList();
        Assert.Contains("IAS_1a.png", cached);
        Assert.DoesNotContain("IAS_1d.png", cached); // the advert for this game itself is never loaded
        Assert.NotEmpty(first.impressions);
        Assert.All(first.impressions, game => Assert.StartsWith("com_tarvex_", game));

        var second = Start();
        Assert.True(second.storedTree);
        // Here the order is reversed: the stored tree and cached pictures serve the advert before
        // the new feed is in use. Should the feed never arrive, its -1 fails the comparison too.
        Assert.True(second.firstPicture > 0 && second.firstPicture < second.feedInUse, $"picture {second.firstPicture}, feed {second.feedInUse}");
        Assert.NotEmpty(second.impressions);
    }
}
