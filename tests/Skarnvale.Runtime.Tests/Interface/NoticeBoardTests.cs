using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Interface;

namespace Skarnvale.Runtime.Tests.Interface;

public class NoticeBoardTests
{
    private static List<string> Labels(Engine engine) =>
        engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label).Select(c => c.Text!).ToList();

    [Fact]
    public async Task ANoticePostedFromAnyThreadIsDrawnWrappedOverEverySceneForItsSeconds()
    {
        var engine = new Engine();
        string longText = string.Join(" ", Enumerable.Repeat("word", 60));
        await Task.Run(() => engine.Notices.Show(longText, 2));

        engine.Tick(0.5f);
        var lines = Labels(engine);
        Assert.True(lines.Count > 1, "a long notice wraps onto several lines");
        Assert.Equal(longText, string.Join(" ", lines));
        Assert.Contains(engine.Gui.Commands, c => c.Kind == GuiCommandKind.Box);

        engine.Tick(1f);
        Assert.NotEmpty(Labels(engine));
        engine.Tick(1f);
        Assert.Empty(Labels(engine));
        Assert.Empty(engine.Notices.Current);
    }

    [Fact]
    public void ANoticeTheServicesPostedBeforeTheEngineStartedIsShownFromTheFirstFrame()
    {
        var services = new EngineServices();
        services.Notices.Show("The data folder /x cannot be written.");
        var engine = new Engine(services: services);
        engine.Tick(1f / 60);
        Assert.Equal(["The data folder /x cannot be written."], Labels(engine));
    }
}
