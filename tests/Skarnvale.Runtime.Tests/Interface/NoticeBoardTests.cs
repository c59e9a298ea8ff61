/*
 * Checks how posted notices reach the screen: wrapped, timed, placed clear of other text and not
 * doubled. A test posts through Notices, either the engine's or that of the services the engine is
 * built with, then ticks the engine by chosen seconds. The tick both ages the notices and fills
 * the immediate-mode command list, from which the helpers read back the label texts and the box of
 * a notice.
 */
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Tests.Interface;

public class NoticeBoardTests
{
    private static List<string> Labels(Engine engine) =>
        engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label).Select(c => c.Text!).ToList();

    [Fact]
    public async Task ANoticePostedFromAnyThreadIsDrawnWrappedOverEverySceneForItsSeconds()
    {
        var engine = new Engine();
        // Sixty words joined by single spaces make 299 characters. Joining the drawn lines the
        // same way must give them back, so wrapping may break only at spaces and must lose no
        // word.
        string longText = string.Join(" ", Enumerable.Repeat("word", 60));
        await Task.Run(() => engine.Notices.Show(longText, 2));

        engine.Tick(0.5f);
        var lines = Labels(engine);
        Assert.True(lines.Count > 1, "a long notice wraps onto several lines");
        Assert.Equal(longText, string.Join(" ", lines));
        Assert.Contains(engine.Gui.Commands, c => c.Kind == GuiCommandKind.Box);

        // After 1.5 of its 2 seconds the notice is still up; the next tick brings the total to 2.5
        // and ends it.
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

    /// <summary>An advert drawn in immediate mode: its "Ad" tag top left and its countdown top right.</summary>
    private sealed class AdvertCorners : Behaviour
    {
        public static readonly Rect Tag = new(29, 23, 40, 22), Countdown = new(1070, 26, 200, 40);

        protected internal override void OnGui(ImmediateGui gui)
        {
            gui.Label(Tag, "Ad");
            gui.Label(Countdown, "Close in 3");
        }
    }

    /// <summary>
    /// Last throws when no box was drawn, so a missing notice fails the test here.
    /// </summary>
    private static Rect NoticeBox(Engine engine) => engine.Gui.Commands.Last(c => c.Kind == GuiCommandKind.Box).Rect;

    /// <summary>
    /// The strict comparisons let rectangles that share just an edge count as apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void ANoticeMovesBelowTheTitleAndAnAdvertsTagAndCountdownAndIsAsWideAsItsText()
    {
        var content = ContentLibrary.InMemory("screen");
        content.AddScene("screen", """
            objects:
              - name: Screen
                components:
                  - type: Canvas
                children:
                  - name: Title
                    components:
                      - { type: UiRect, anchorMin: [0.5, 1], anchorMax: [0.5, 1], pivot: [0.5, 1], anchoredPosition: [0, -14], sizeDelta: [800, 70] }
                      - { type: UiText, text: "Choose a level", fontSize: 56 }
            """);
        var engine = new Engine(content);
        Assert.NotNull(engine.Scenes.Load("screen"));
        engine.Tick(1f / 60);
        var title = UiRect.ScreenRectOf(engine.Find("Screen/Title")!);
        // ScreenRectOf measures y up and the commands y down, so the title's top edge at 706
        // becomes 720 − 706 = 14 and its bottom edge lies at 84.
        var titleDown = new Rect(title.X, ReferenceScreen.Height - title.YMax, title.Width, title.Height);
        SceneObject.Create(engine, "Advert").AddComponent<AdvertCorners>();

        engine.Notices.Show("Could not open the browser");
        engine.Tick(1f / 60);

        var box = NoticeBox(engine);
        Assert.False(Overlap(box, titleDown), $"the notice {box} covers the title {titleDown}");
        Assert.False(Overlap(box, AdvertCorners.Tag), $"the notice {box} covers the advert's tag");
        Assert.False(Overlap(box, AdvertCorners.Countdown), $"the notice {box} covers the advert's countdown");
        Assert.True(box.Width < 400, $"a short notice is {box.Width} wide");
        Assert.True(box.Y < 200, $"the notice sits just below them, not at {box.Y}");
    }

    [Fact]
    public void TheSameTextPostedAgainWhileShownIsShownOnce()
    {
        var engine = new Engine();
        engine.Notices.Show("Could not open the browser", 2);
        engine.Tick(1f);
        engine.Notices.Show("Could not open the browser", 2);
        // This makes 2.5 seconds since the first post, more than its 2, so the text still being up
        // shows that the second post renewed its time.
        engine.Tick(1.5f);
        Assert.Equal(["Could not open the browser"], Labels(engine));
        Assert.Single(engine.Gui.Commands, c => c.Kind == GuiCommandKind.Box);
    }
}
