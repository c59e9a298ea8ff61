using Skarnvale.Game;
using Skarnvale.Game.CrossPromo;
using Skarnvale.Game.Services;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;
using StbImageSharp;

namespace Skarnvale.Desktop.Tests.Window;

/// <summary>The level select's cross-promotion adverts, from the bundled offline feed, in the real window.</summary>
[Collection(WindowCollection.Name)]
public class CrossPromoWindowTests
{
    [WindowFact]
    public void The_level_select_the_end_screen_and_the_quit_prompt_show_the_slots_current_and_next_game()
    {
        string data = Directory.CreateTempSubdirectory("skarnvale-xpromo-window-").FullName;
        string shot = Path.Combine(data, "menu.png");
        try
        {
            using var engine = new Engine(ContentLibrary.Load(ContentLibrary.FindDefaultRoot()), new EngineServices { PersistentDataPath = data });
            GameSetup.Configure(engine, new LaunchOptions());
            // The store and cross-promotion managers alone: a process keeps one game manager (the start
            // scene's), and an earlier window test may already have made it.
            Assert.NotNull(engine.Scenes.Load("menu"));
            var services = SceneObject.Create(engine, "Services");
            services.AddComponent<CrossPlatformManager>();
            services.AddComponent<IAS_Manager>();
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (!(IAS_Manager.IsAdReady(0, 1, 0) && IAS_Manager.IsAdReady(0, 1, 1)) && DateTime.UtcNow < deadline)
            {
                engine.Tick(1f / 60f);
                Thread.Sleep(1);
            }
            Assert.True(IAS_Manager.IsAdReady(0, 1, 1), "the bundled pictures never became ready");
            Assert.Equal(0, new DesktopHost().Run(engine, new LaunchOptions { Frames = engine.Clock.FrameCount + 30, ScreenshotPath = shot }));

            AssertBothAdverts(shot);

            // Over the dimmed level select: an end screen, then the quit prompt on top of it.
            engine.Instantiate(engine.Content.GetTemplate("LevelComplete")!);
            Assert.Equal(0, new DesktopHost().Run(engine, new LaunchOptions { Frames = engine.Clock.FrameCount + 5, ScreenshotPath = shot }));
            AssertBothAdverts(shot);
            engine.Instantiate(engine.Content.GetTemplate("QuitPrompt")!);
            Assert.Equal(0, new DesktopHost().Run(engine, new LaunchOptions { Frames = engine.Clock.FrameCount + 5, ScreenshotPath = shot }));
            AssertBothAdverts(shot);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Main advert on the left (x 36–236), the next game on the right (x 1044–1244), both y 260–460 from the top.</summary>
    private static void AssertBothAdverts(string shot)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        AssertShows(image, IAS_Manager.GetAdTexture(0, 1, 0)!, left: 36);
        AssertShows(image, IAS_Manager.GetAdTexture(0, 1, 1)!, left: 1044);
    }

    /// <summary>A few points inside the advert's square match its picture, scaled from 256 to 200 pixels.</summary>
    private static void AssertShows(ImageResult screen, Texture picture, int left)
    {
        foreach (var (u, v) in new[] { (0.5f, 0.3f), (0.3f, 0.5f), (0.7f, 0.6f), (0.5f, 0.8f) })
        {
            int sx = left + (int)(u * 200), sy = 260 + (int)(v * 200);
            int px = (int)(u * picture.Width), py = (int)(v * picture.Height);
            int si = (sy * screen.Width + sx) * 4, pi = (py * picture.Width + px) * 4;
            for (int c = 0; c < 3; c++)
                Assert.True(Math.Abs(screen.Data[si + c] - picture.Rgba[pi + c]) < 40,
                    $"{picture.Name} at ({sx}, {sy}): screen {screen.Data[si]},{screen.Data[si + 1]},{screen.Data[si + 2]} vs picture {picture.Rgba[pi]},{picture.Rgba[pi + 1]},{picture.Rgba[pi + 2]}");
        }
    }
}
