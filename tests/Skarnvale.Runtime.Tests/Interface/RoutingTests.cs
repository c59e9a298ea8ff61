/*
 * Checks which widget a point hits and which object then gets the event. The first tests ask the
 * event system's raycast directly, covering sibling order, parent and child, canvas sort order,
 * widgets that let touches through and inactive objects. The later ones play touches through the
 * fixture and follow the event from the widget hit up through its parents to a handler, read from
 * the journal or from counters in trigger callbacks.
 */
using System.Numerics;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Tests.Interface;

public class RoutingTests
{
    private readonly InterfaceFixture fx = new();

    [Fact]
    public void LaterSiblingsAreOnTop()
    {
        var canvas = fx.Canvas();
        var under = fx.Widget(canvas, "under", 100, 100, 200, 200);
        var over = fx.Widget(canvas, "over", 150, 150, 200, 200);
        // The two squares overlap from 150 to 300 on both axes: 160 lies in both, 120 only in the
        // first made, 50 in neither.
        Assert.Equal(over, fx.Events.RaycastWidget(new Vector2(160, 160)));
        Assert.Equal(under, fx.Events.RaycastWidget(new Vector2(120, 120)));
        Assert.Null(fx.Events.RaycastWidget(new Vector2(50, 50)));
    }

    [Fact]
    public void ChildrenAreOverTheirParent()
    {
        var canvas = fx.Canvas();
        var panel = fx.Widget(canvas, "panel", 0, 0, 400, 400);
        var button = fx.Widget(panel, "button", 100, 100, 50, 50);
        fx.Widget(canvas, "elsewhere", 800, 0, 50, 50);
        Assert.Equal(button, fx.Events.RaycastWidget(new Vector2(110, 110)));
        Assert.Equal(panel, fx.Events.RaycastWidget(new Vector2(10, 10)));
    }

    [Fact]
    public void AHigherSortOrderIsOnTopWhateverTheCreationOrder()
    {
        // The popup is made first, so creation order alone would put it beneath; only its sort
        // order can bring it to the front.
        var popup = fx.Canvas("Popup", sortOrder: 10);
        var hud = fx.Canvas("Hud", sortOrder: 0);
        var front = fx.Widget(popup, "front", 0, 0, 500, 500);
        fx.Widget(hud, "back", 0, 0, 500, 500);
        Assert.Equal(front, fx.Events.RaycastWidget(new Vector2(10, 10)));
        // The list runs from the back canvas to the front one, the reverse of the order in which a
        // hit is sought.
        Assert.Equal(new[] { hud, popup }, fx.Events.Canvases.Select(c => c.SceneObject));

        // Changing the order on a live canvas must take effect at the next raycast, with no canvas
        // made again.
        popup.GetComponent<Canvas>()!.sortOrder = -1;
        Assert.Equal("back", fx.Events.RaycastWidget(new Vector2(10, 10))!.Name);
    }

    [Fact]
    public void WidgetsThatTakeNoTouchesLetThemThrough()
    {
        var canvas = fx.Canvas();
        var under = fx.Widget(canvas, "under", 0, 0, 500, 500);
        // Without an image the text is the label's only graphic, and a text lets touches through
        // until its raycastTarget is set.
        var label = fx.Widget(canvas, "label", 0, 0, 500, 500, image: false);
        label.AddComponent<UiText>().text = "Fuel";
        var glass = fx.Widget(canvas, "glass", 0, 0, 500, 500);
        glass.GetComponent<UiImage>()!.raycastTarget = false;
        var hidden = fx.Widget(canvas, "hidden", 0, 0, 500, 500);
        hidden.GetComponent<UiImage>()!.Enabled = false;

        Assert.Equal(under, fx.Events.RaycastWidget(new Vector2(10, 10)));

        label.GetComponent<UiText>()!.raycastTarget = true;
        // The label now wins although two later siblings cover the same point, since both of those
        // still let touches through.
        Assert.Equal(label, fx.Events.RaycastWidget(new Vector2(10, 10)));
    }

    [Theory]
    [InlineData("canvas")]
    [InlineData("panel")]
    [InlineData("button")]
    public void AnInactiveObjectOrParentBlocksTheHit(string deactivate)
    {
        var canvas = fx.Canvas();
        var back = fx.Widget(canvas, "back", 0, 0, 1280, 720);
        var panel = SceneObject.Create(fx.Engine, "panel", parent: canvas);
        var button = fx.Widget(panel, "button", 100, 100, 50, 50);
        fx.Listen(button);
        var objects = new Dictionary<string, SceneObject> { ["canvas"] = canvas, ["panel"] = panel, ["button"] = button };

        objects[deactivate].SetActive(false);
        fx.Tap(110, 110);

        Assert.Empty(fx.Journal);
        // With the panel or button off, the hit falls through to the full-screen widget behind,
        // which has no listener, so the journal stays empty. Switching the canvas off takes that
        // widget away too.
        Assert.Equal(deactivate == "canvas" ? null : back, fx.Events.RaycastWidget(new Vector2(110, 110)));
    }

    [Fact]
    public void EventsBubbleToTheNearestHandler()
    {
        var canvas = fx.Canvas();
        var pedal = fx.Widget(canvas, "pedal", 100, 100, 200, 200);
        var art = fx.Widget(pedal, "art", 120, 120, 50, 50);
        fx.Listen(canvas);
        fx.Listen(pedal);

        fx.Tap(130, 130);

        // Enter and exit go to every object the finger crossed; down, up and click to the nearest handler.
        Assert.Equal(new[] { "pedal.enter", "Canvas.enter", "pedal.down", "pedal.up", "pedal.click", "pedal.exit", "Canvas.exit" }, fx.Journal);
        // The target stays the widget hit, even when a parent handles the event. It also shows
        // that a child's position is not an offset from its parent: at 120, 120 the art lies under
        // the tap at 130, 130.
        Assert.All(((PointerJournal)pedal.GetComponent<PointerJournal>()!).Data, d => Assert.Equal(art, d.Target));
    }

    [Fact]
    public void ATriggerAnswersOnlyTheEventsItHasCallsFor()
    {
        var canvas = fx.Canvas();
        var stick = fx.Widget(canvas, "stick", 0, 0, 400, 400);
        var knob = fx.Widget(stick, "knob", 100, 100, 100, 100);
        var pressed = 0;
        // The knob's trigger has no call for drags, so it must not stop them: the drag passes up
        // to the stick.
        knob.AddComponent<EventTrigger>().AddListener(PointerEventKind.PointerDown, _ => pressed++);
        var drags = new List<Vector2>();
        stick.AddComponent<EventTrigger>().AddListener(PointerEventKind.Drag, d => drags.Add(d.Delta));

        fx.Down(0, 150, 150);
        fx.MoveTo(0, 170, 150);
        fx.Up(0, 170, 150);

        Assert.Equal(1, pressed);
        Assert.Equal(new[] { new Vector2(20, 0) }, drags);
    }

    [Fact]
    public void AFaultyHandlerIsLoggedAndTheOthersStillRun()
    {
        var canvas = fx.Canvas();
        var pedal = fx.Widget(canvas, "pedal", 100, 100, 200, 200);
        var trigger = pedal.AddComponent<EventTrigger>();
        // The throwing trigger is added before the journal, so the journal's line proves that the
        // event went on after the exception.
        trigger.AddListener(PointerEventKind.PointerDown, _ => throw new InvalidOperationException("boom"));
        fx.Listen(pedal);
        using var errors = new LoggedLines();
        fx.Down(0, 150, 150);

        Assert.Contains("pedal.down", fx.Journal);
        Assert.Contains(errors.Lines(), e => e.Contains("boom") && e.Contains("pedal"));
    }
}
