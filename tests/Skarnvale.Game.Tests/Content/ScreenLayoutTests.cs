/*
 * Loads game scenes headless, reduces what is on screen to rectangles and asserts that they do not
 * cover one another. Interface widgets pass through Down and immediate-mode drawing calls through
 * Drawn, which brings both into one space with y pointing down; AssertApart then compares the
 * pairs. Load brings a scene to its playable state and hands the engine to the test, which
 * disposes it. Positions and drawing calls reflect frames that have run, so tests change state
 * first, tick, and read afterwards.
 */
using System.Numerics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Platform.Review;
using Skarnvale.Game.Services;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Tests.Content;

/// <summary>
/// Screens whose parts must not cover one another: the first-play key hint, the garage panel, the second
/// car's dials and readout, the click lock's card. The interface scales as a whole into any window, so
/// what is apart on the 1280×720 reference screen is apart at 1920×1080 too.
/// </summary>
[Collection("Game statics")]
public class ScreenLayoutTests
{
    private static readonly ContentLibrary Library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());

    /// <summary>
    /// Returns a running engine that the caller must dispose. Statics are reset before the engine
    /// is made, so that state from an earlier test does not reach the new scene. Scenes without the
    /// menu panel's Play button skip the click, as Find then gives null.
    /// </summary>
    private static Engine Load(string scene)
    {
        GameStatics.Reset();
        var engine = new Engine(Library);
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        Assert.NotNull(engine.Scenes.Load(scene));
        engine.Tick(HeadlessHost.FrameTime);
        // A level opens on its menu panel; its Play button starts the play screen.
        engine.Find("Level/LevelUI/Menu/Panel/Play")?.Invoke("UICONTROL.click");
        // A few frames pass so that what the click set going is in place before a test measures
        // it.
        for (int i = 0; i < 3; i++) engine.Tick(HeadlessHost.FrameTime);
        return engine;
    }

    private static SceneObject Hint(Engine engine) => engine.FindComponent<CarDashboard>()!.hint!;

    /// <summary>
    /// Gives null in scenes without a garage, so callers that run on several scenes must check for
    /// it; Hint, in contrast, expects its dashboard to exist.
    /// </summary>
    private static SceneObject? GaragePanel(Engine engine) => engine.FindComponent<VehicleGarage>()?.panel;

    /// <summary>A widget's rectangle with y down from the top, as immediate-mode calls have it.</summary>
    private static Rect Down(SceneObject widget)
    {
        // Widget rectangles have y up from the bottom, so the top edge becomes the screen height
        // minus YMax. On the 720 px reference screen, a widget with Y 10 and height 40 has YMax 50
        // and gets Y 670.
        var r = UiRect.ScreenRectOf(widget);
        return new Rect(r.X, ReferenceScreen.Height - r.YMax, r.Width, r.Height);
    }

    /// <summary>
    /// The comparisons are strict, so parts that merely touch are apart: one ending at x 100 and
    /// one starting at x 100 do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>Every active button widget on screen but those inside <paramref name="outside"/>.</summary>
    private static List<(string, Rect)> Buttons(Engine engine, params SceneObject[] outside)
    {
        // Starting from the event system's draw order limits the search to widgets that are drawn.
        // A widget is left out if it is one of the given objects or lies anywhere beneath one.
        var drawn = new List<SceneObject>();
        engine.GetSystem<EventSystem>().CollectDrawOrder(drawn);
        return drawn
            .Where(w => w.GetComponent<UiButton>() is { IsActiveAndEnabled: true })
            .Where(w => !outside.Any(o => w == o || w.Transform.IsChildOf(o.Transform)))
            .Select(w => (w.Name, Down(w)))
            .ToList();
    }

    /// <summary>An immediate-mode call's rectangle where it is drawn (through its matrix).</summary>
    private static Rect Drawn(GuiCommand c)
    {
        // Two opposite corners are enough as long as the matrix only scales and moves; a rotated
        // call would need all four. FromCorners builds the rectangle from the transformed pair.
        var a = Vector2.Transform(c.Rect.Min, c.Matrix);
        var b = Vector2.Transform(new Vector2(c.Rect.XMax, c.Rect.YMax), c.Matrix);
        return Rect.FromCorners(a, b);
    }

    /// <summary>
    /// The inner loop starts after the outer index, so a pair is compared once and no part with
    /// itself: 4 parts make 6 comparisons.
    /// </summary>
    private static void AssertApart(IReadOnlyList<(string name, Rect rect)> parts)
    {
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(Overlap(parts[i].rect, parts[j].rect), $"{parts[i].name} {parts[i].rect} covers {parts[j].name} {parts[j].rect}");
    }

    [Theory]
    [InlineData("1")]
    [InlineData("explore")]
    public void TheFirstPlayKeyHintAndTheGaragePanelCoverNoButton(string scene)
    {
        using var engine = Load(scene);
        var hint = Hint(engine);
        Assert.True(hint.ActiveInHierarchy, "the hint shows on a first play");
        var parts = new List<(string, Rect)> { ("key hint", Down(hint)) };
        var garage = GaragePanel(engine);
        if (garage != null)
        {
            Assert.True(garage.ActiveInHierarchy, "the garage panel shows by the start");
            parts.Add(("garage panel", Down(garage)));
        }
        // The garage panel's own buttons lie inside its rectangle and would count as covered, so
        // they are left out.
        parts.AddRange(garage != null ? Buttons(engine, garage) : Buttons(engine));
        AssertApart(parts);
    }

    [Fact]
    public void TheKeyHintHidesWhileAScreenIsOverThePlayScreen()
    {
        using var engine = Load("1");
        var hint = Hint(engine);
        var underWater = engine.FindComponent<Game.Level.PlayerLinks>()!.unwater!;
        // ActiveSelf is read because the hint's own switch is meant; ActiveInHierarchy would also
        // turn false if a parent were hidden.
        Assert.True(hint.ActiveSelf);
        underWater.SetActive(true);
        // The hint is switched in a frame update and not by SetActive, so a frame has to run
        // before each check.
        engine.Tick(HeadlessHost.FrameTime);
        Assert.False(hint.ActiveSelf, "the hint reads through the under-water screen");
        underWater.SetActive(false);
        engine.Tick(HeadlessHost.FrameTime);
        Assert.True(hint.ActiveSelf, "the hint comes back for the rest of its time");
    }

    /// <summary>
    /// The control schemes of the second car, which place different controls on screen. The test
    /// turns each one into three switches on the car controller.
    /// </summary>
    public enum RoverMode { Keys, Pedals, SteeringWheel, Tilt }

    [Theory]
    [InlineData(RoverMode.Keys)]
    [InlineData(RoverMode.Pedals)]
    [InlineData(RoverMode.SteeringWheel)]
    [InlineData(RoverMode.Tilt)]
    public void TheSecondCarsDialsReadoutAndControlsCoverNothingByTheGarage(RoverMode mode)
    {
        using var engine = Load("explore");
        var garage = engine.FindComponent<VehicleGarage>()!;
        // The swap comes before CurrentVehicle is read, as the CarControllerV2 wanted here belongs
        // to the second car.
        garage.secondcar();
        engine.Tick(HeadlessHost.FrameTime);
        var car = garage.CurrentVehicle!.GetComponent<CarControllerV2>()!;
        // Pedals sets only mobileController, SteeringWheel and Tilt add their own switch to it,
        // and Keys leaves all three off.
        car.mobileController = mode != RoverMode.Keys;
        car.steeringWheelControl = mode == RoverMode.SteeringWheel;
        car.useAccelerometerForSteer = mode == RoverMode.Tilt;
        car.dashBoard = true;
        car.demoGUI = true;
        // The switches were set after the last frame, so new frames must be drawn before Commands
        // shows the chosen controls.
        engine.Tick(HeadlessHost.FrameTime);
        engine.Tick(HeadlessHost.FrameTime);

        var panel = GaragePanel(engine)!;
        Assert.True(panel.ActiveInHierarchy, "the garage panel shows by the start");
        var gui = engine.Gui.Commands;
        // Single fails if there is no box or more than one, so another Box call on this screen
        // would need a narrower search here.
        var readout = gui.Single(c => c.Kind == GuiCommandKind.Box);
        var parts = new List<(string, Rect)>
        {
            ("garage panel", Down(panel)),
            ("readout", Drawn(readout)),
            ("speed dial", Drawn(gui.Single(c => c.Kind == GuiCommandKind.Texture && c.Texture == car.kiloMeter))),
            ("rev dial", Drawn(gui.Single(c => c.Kind == GuiCommandKind.Texture && c.Texture == car.speedOMeter))),
            ("hidden rings", Drawn(gui.Single(c => c.Kind == GuiCommandKind.Label && c.Text!.StartsWith("Hidden rings", StringComparison.Ordinal)))),
        };
        // Buttons drawn without text are passed over; the others are compared under their text as
        // the name.
        parts.AddRange(gui.Where(c => c.Kind == GuiCommandKind.Button && c.Text is { Length: > 0 }).Select(c => (c.Text!, Drawn(c))));
        parts.AddRange(Buttons(engine, panel));
        AssertApart(parts);

        if (mode != RoverMode.SteeringWheel) return;
        // The wheel is round: its square's corners may reach under other parts, its rim may not. The readout
        // (a developer panel) is left out: beside the wheel on the left it has no room of its own.
        var wheel = Drawn(gui.Single(c => c.Kind == GuiCommandKind.Texture && c.Texture == car.steeringWheelTexture));
        // Button parts carry their drawn text as name, so the "Use" filter depends on that
        // wording: changing a button's text can add it to this check or drop it.
        foreach (var (name, rect) in parts.Where(p => p.Item1 != "readout" && !p.Item1.StartsWith("Use", StringComparison.Ordinal)))
        {
            // Clamping the centre into the rectangle gives its point nearest the wheel. With
            // centre (150, 570), width 200 and a part from (270, 600) to (350, 640), that is (270,
            // 600), about 124 px away and beyond the radius of 100. A centre inside the part gives
            // distance 0 and fails.
            var nearest = Vector2.Clamp(wheel.Centre, rect.Min, new Vector2(rect.XMax, rect.YMax));
            Assert.True(Vector2.Distance(nearest, wheel.Centre) > wheel.Width / 2, $"the steering wheel's rim reaches {name} {rect}");
        }
    }

    [Fact]
    public void TheSecondCarsSpeedDialLeavesTheFuelGaugeClear()
    {
        // This scene has its CarControllerV2 from the start, so no garage swap is needed; only the
        // dials have to be switched on and a frame drawn.
        using var engine = Load("9");
        var car = engine.FindComponent<CarControllerV2>()!;
        car.dashBoard = true;
        engine.Tick(HeadlessHost.FrameTime);
        var dial = Drawn(engine.Gui.Commands.Single(c => c.Kind == GuiCommandKind.Texture && c.Texture == car.kiloMeter));
        // The dial is an immediate-mode texture and the gauge a widget, so each goes through its
        // own conversion before the two are compared.
        var fuel = Down(engine.FindComponent<Game.Level.fuelbar>()!.SceneObject);
        Assert.False(Overlap(dial, fuel), $"the speed dial {dial} covers the fuel gauge {fuel}");
    }

    [Fact]
    public void TheClickLocksMessageAndSkipSitOnItsCardAboveTheReviewSheetAndStillBlockTheTitle()
    {
        using var engine = Load("start");
        ClickLockManager.Instance!.ShowClickLock("Hold on!", true, false, true, false, false);
        engine.Tick(HeadlessHost.FrameTime);
        var overlay = ClickLockManager.Instance.container!.Transform;
        var card = Down(overlay.Find("Card")!.SceneObject);
        var message = Down(overlay.Find("Message")!.SceneObject);
        var skip = Down(overlay.Find("Skip")!.SceneObject);
        Assert.True(Inside(message, card) && Inside(skip, card), $"message {message} and skip {skip} on the card {card}");
        Assert.False(Overlap(message, skip), $"the message {message} touches the skip button {skip}");
        // The sheet takes the bottom of the screen, so with y pointing down its top edge is the
        // screen height minus its own height. Message and skip must end at or above that line.
        float sheetTop = ReferenceScreen.Height - ReviewSheetOverlay.Height;
        Assert.True(message.YMax <= sheetTop && skip.YMax <= sheetTop, $"the message {message} or skip {skip} goes under the review sheet");
        // The title screen's buttons are all under the dim, or under the card too: none is cut by the card's edge.
        foreach (var (name, rect) in Buttons(engine, overlay.SceneObject))
            Assert.True(!Overlap(rect, card) || Inside(rect, card), $"{name} {rect} shows half under the card {card}");
        // An alpha of 1 makes the card opaque, which is what hides the title buttons accepted
        // above as lying fully beneath it.
        Assert.Equal(1f, overlay.Find("Card")!.SceneObject.GetComponent<UiImage>()!.colour.A);

        var events = engine.GetSystem<EventSystem>();
        var lockRoot = overlay;
        foreach (var name in new[] { "Play", "Options", "Quit" })
        {
            var button = engine.Scenes.GetLoaded("start")!.RootObjects.SelectMany(o => o.GetComponentsInChildren<UiButton>()).First(b => b.SceneObject.Name.Contains(name, StringComparison.Ordinal));
            // The centre comes straight from ScreenRectOf, with y up, and not from Down: the
            // raycast expects widget coordinates, and a flipped y would test another spot.
            var top = events.RaycastWidget(UiRect.ScreenRectOf(button.SceneObject).Centre);
            // The topmost widget at the button's centre must belong to the lock. Hitting nothing
            // fails as well, since then the lock would not be covering the button.
            Assert.True(top != null && top.Transform.IsChildOf(lockRoot), $"{name} takes a touch through the lock");
        }
    }

    /// <summary>
    /// Shared edges count as inside here, while Overlap treats them as apart.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) => inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;
}
