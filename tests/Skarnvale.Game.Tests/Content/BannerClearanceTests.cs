using Skarnvale.Game.Platform.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Interface;

namespace Skarnvale.Game.Tests.Content;

/// <summary>
/// The title screen and the level select keep every button, and every level tile, clear of a smart
/// banner at the bottom of the screen, at 1280×720, 1024×576 and 1920×1080.
/// </summary>
[Collection("Game statics")]
public class BannerClearanceTests
{
    private static readonly ContentLibrary Library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());

    /// <summary>The tallest bottom banner over the three window sizes, in reference pixels from the bottom.</summary>
    private static float TallestBanner() => new[] { (1280, 720), (1024, 576), (1920, 1080) }
        .Select(s => ScreenMetrics.ForWindow(s.Item1, s.Item2, 96).Place(AdSize.SmartBanner, AdPosition.Bottom, 0, 0))
        .Max(r => ReferenceScreen.Height - r.Y);

    [Theory]
    [InlineData("start")]
    [InlineData("menu")]
    public void NothingThePlayerPressesLiesUnderTheBanner(string scene)
    {
        using var engine = new Engine(Library);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        Assert.NotNull(engine.Scenes.Load(scene));
        engine.Tick(1f / 60f);
        float banner = TallestBanner();
        Assert.InRange(banner, 50, 70);

        var pressed = engine.Scenes.GetLoaded(scene)!.RootObjects
            .SelectMany(o => o.GetComponentsInChildren<UiButton>())
            .Select(b => (b.SceneObject.Name, UiRect.ScreenRectOf(b.SceneObject)))
            .ToList();
        // The level tiles are 3D; their labels cover their faces.
        if (engine.Find("Menu/Labels") is { } labels)
            pressed.AddRange(labels.Transform.Children.Select(t => (t.SceneObject.Name, UiRect.ScreenRectOf(t.SceneObject))));
        Assert.NotEmpty(pressed);

        foreach (var (name, rect) in pressed)
            Assert.True(rect.Y >= banner + 8, $"{name} reaches down to {rect.Y:0} px from the bottom; the banner takes {banner:0} px");
    }
}
