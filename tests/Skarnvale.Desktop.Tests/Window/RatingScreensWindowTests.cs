using Skarnvale.Game;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Review;
using Skarnvale.Game.Services;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using StbImageSharp;

namespace Skarnvale.Desktop.Tests.Window;

/// <summary>The rating prompt's star screen and the store's review sheet over the title screen, in the real window.</summary>
[Collection(WindowCollection.Name)]
public class RatingScreensWindowTests
{
    /// <summary>A few frames of <paramref name="engine"/> in the window, and the screenshot of the last.</summary>
    private static ImageResult Shot(Engine engine)
    {
        var path = Path.Combine(Path.GetTempPath(), $"skarnvale-rating-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(0, new DesktopHost().Run(engine, new LaunchOptions { Frames = engine.Clock.FrameCount + 5, ScreenshotPath = path }));
            return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }

    private static (int r, int g, int b) Pixel(ImageResult image, int x, int y)
    {
        // The window is the 1280×720 reference screen.
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static void TickUntil(Engine engine, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < deadline)
        {
            engine.Tick(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.True(done());
    }

    // One engine for both pictures: the game's single-instance keeper allows one game manager per process.
    [WindowFact]
    public void The_star_screen_and_then_the_review_sheet_over_the_hold_on_lock()
    {
        using var engine = new Engine(ContentLibrary.Load(ContentLibrary.FindDefaultRoot()));
        GameSetup.Configure(engine, new LaunchOptions());
        Assert.NotNull(engine.Scenes.Load(0));
        TickUntil(engine, () => RatingPopupManager.instance != null && ClickLockManager.Instance != null);
        var rating = RatingPopupManager.instance!;

        rating.ShowRateScreen();
        rating.SetStarLevel(4);
        var stars = Shot(engine);
        Assert.Equal(1280, stars.Width);
        var lit = Pixel(stars, 400, 305);
        var unlit = Pixel(stars, 880, 305);
        Assert.True(lit.r > 220 && lit.g > 150 && lit.b < 120, $"the first star is not lit gold: {lit}");
        Assert.True(unlit.r < lit.r - 40, $"the fifth star is not dimmer than the first: {unlit} vs {lit}");
        // Left of the label, so the letters of "Submit" never stand on the sample.
        var submit = Pixel(stars, 680, 494);
        Assert.True(submit.g > 140 && submit.g > submit.r + 60, $"no green Submit button: {submit}");

        TickUntil(engine, () => rating.isAndroidReviewPromptReadyToShow);
        rating.SetStarLevel(5);
        rating.SubmitRating();
        TickUntil(engine, () => ((DesktopReviewClient)ServicePlatform.Review).Sheet != null);
        Assert.True(ClickLockManager.Instance!.isVisible);
        var sheet = Shot(engine);
        var light = Pixel(sheet, 640, 620);
        var locked = Pixel(sheet, 640, 40);
        Assert.True(light.r > 230 && light.g > 230 && light.b > 230, $"no light sheet at the bottom: {light}");
        Assert.True(locked.r < 60 && locked.g < 60 && locked.b < 80, $"the lock does not darken the screen: {locked}");
    }
}
