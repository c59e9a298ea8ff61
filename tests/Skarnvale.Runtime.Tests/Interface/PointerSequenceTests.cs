/*
 * Checks the order and the contents of the pointer events that widgets receive between a press and
 * its release, with drags, cancelled touches and lost fingers among the cases. Each test places
 * widgets by x, y, width and height through the fixture, plays finger calls on it, and then
 * compares either the fixture's journal of "name.event" lines or a button's click count. The
 * journal is one list shared by the listening widgets, so it pins the order between widgets as
 * well as within one.
 */
using System.Numerics;
using Skarnvale.Runtime.Interface;

namespace Skarnvale.Runtime.Tests.Interface;

public class PointerSequenceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so journals and held fingers do not
    /// carry over.
    /// </summary>
    private readonly InterfaceFixture fx = new();

    [Fact]
    public void ADragDeliversDownBeginDragUpEndAndExitWithItsData()
    {
        var stick = fx.Widget(fx.Canvas(), "stick", 100, 100, 300, 300);
        var j = fx.Listen(stick);

        fx.Down(3, 200, 200);
        fx.MoveTo(3, 203, 200);   // inside the drag threshold: no drag yet
        fx.MoveTo(3, 230, 210);
        fx.Hold();
        fx.MoveTo(3, 260, 190);
        fx.Up(3, 260, 190);

        Assert.Equal(new[]
        {
            "stick.enter", "stick.down", "stick.begin", "stick.drag", "stick.drag", "stick.up", "stick.click", "stick.end", "stick.exit",
        }, fx.Journal);
        Assert.All(j.Data, d => Assert.Equal(3, d.PointerId));
        Assert.All(j.Data, d => Assert.Equal(new Vector2(200, 200), d.PressPosition));
        Assert.Equal(new Vector2(200, 200), j.Data[1].Position);
        // Index 3 is the first drag, after enter, down and begin. Its delta counts from the last
        // reported point, although that move began no drag: 230 - 203 = 27 and 210 - 200 = 10, not
        // the 30 across from the press.
        Assert.Equal(new Vector2(27, 10), j.Data[3].Delta);
        Assert.Equal(new Vector2(230, 210), j.Data[3].Position);
        Assert.Equal(new Vector2(30, -20), j.Data[4].Delta);
        Assert.Equal(new Vector2(260, 190), j.Data[5].Position);
    }

    [Fact]
    public void SlidingOffAWidgetSendsExitAndTheReleaseStillGoesToIt()
    {
        var canvas = fx.Canvas();
        var gas = fx.Widget(canvas, "gas", 1000, 50, 150, 200);
        fx.Listen(gas);

        fx.Down(0, 1050, 100);
        // The widget spans x 1000 to 1150, so 900 is off it, and the exit comes before the drag
        // begins.
        fx.MoveTo(0, 900, 100);
        fx.Up(0, 900, 100);

        // Leaving the widget sends its exit at once; the release still reaches it, with no click off it.
        Assert.Equal(new[] { "gas.enter", "gas.down", "gas.exit", "gas.begin", "gas.drag", "gas.up", "gas.end" }, fx.Journal);
    }

    /// <summary>A sheet over the game (a full-screen advert) has the fingers: a button held beneath is let go, a tap beneath clicks nothing.</summary>
    [Fact]
    public void ASheetHoldingTheInputLetsGoOfThePressBeneathAndPassesNoTap()
    {
        var canvas = fx.Canvas();
        var play = fx.Widget(canvas, "play", 100, 100, 200, 80).AddComponent<UiButton>();
        int plays = 0;
        play.Clicked += () => plays++;
        var sheet = new object();

        fx.Down(0, 150, 140);
        Assert.True(play.IsPressed);
        fx.Engine.Input.HoldForSheet(sheet, true);
        fx.Hold();
        Assert.False(play.IsPressed);
        // This release ends a press already let go, and the tap after it starts under the sheet;
        // neither may raise the count.
        fx.Up(0, 150, 140);
        fx.Tap(150, 140);
        Assert.Equal(0, plays);

        fx.Engine.Input.HoldForSheet(sheet, false);
        fx.Tap(150, 140);
        Assert.Equal(1, plays);
    }

    [Fact]
    public void AButtonClicksOnlyWhenReleasedOverItself()
    {
        var canvas = fx.Canvas();
        var play = fx.Widget(canvas, "play", 100, 100, 200, 80).AddComponent<UiButton>();
        var quit = fx.Widget(canvas, "quit", 400, 100, 200, 80).AddComponent<UiButton>();
        int plays = 0, quits = 0;
        play.Clicked += () => plays++;
        quit.Clicked += () => quits++;

        fx.Down(0, 150, 140);
        Assert.True(play.IsPressed);
        // The point 450, 140 is over the other button, which saw no press, so the release there
        // clicks neither.
        fx.MoveTo(0, 450, 140);
        Assert.False(play.IsPressed);
        fx.Up(0, 450, 140);
        Assert.Equal((0, 0), (plays, quits));

        fx.Down(0, 150, 140);
        fx.MoveTo(0, 160, 150);
        fx.Up(0, 160, 150);
        Assert.Equal((1, 0), (plays, quits));

        fx.Down(0, 150, 140);
        fx.Cancel(0, 150, 140);
        Assert.Equal((1, 0), (plays, quits));

        play.interactable = false;
        fx.Tap(150, 140);
        Assert.Equal((1, 0), (plays, quits));
    }

    [Fact]
    public void TwoFingersAreTrackedApart()
    {
        var canvas = fx.Canvas();
        var gas = fx.Widget(canvas, "gas", 1000, 50, 150, 200);
        var brake = fx.Widget(canvas, "brake", 100, 50, 150, 200);
        fx.Listen(gas);
        fx.Listen(brake);

        fx.Down(0, 1050, 100);
        fx.Down(1, 150, 100);
        fx.Up(0, 1050, 100);

        // The brake's finger is still down, so its up, click and exit must be missing here.
        Assert.Equal(new[] { "gas.enter", "gas.down", "brake.enter", "brake.down", "gas.up", "gas.click", "gas.exit" }, fx.Journal);
    }

    [Fact]
    public void AFingerThatStopsBeingReportedIsReleasedWithoutAClick()
    {
        var gas = fx.Widget(fx.Canvas(), "gas", 1000, 50, 150, 200);
        fx.Listen(gas);

        fx.Down(0, 1050, 100);
        fx.Lose(0);

        // A normal tap has a click between up and exit; a lost finger leaves it out but still
        // sends both others, so nothing stays held.
        Assert.Equal(new[] { "gas.enter", "gas.down", "gas.up", "gas.exit" }, fx.Journal);
    }
}
