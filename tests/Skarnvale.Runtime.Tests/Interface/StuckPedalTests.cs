/*
 * Loads a scene written as content and checks that pointer events reach component methods named
 * there by text. The scene text binds a pedal's down, up and exit, and a button's click, to
 * components on the Car object. Load builds the engine, the fixture and the scene and returns the
 * components, whose fields the tests read after playing touches. Component types must be
 * registered before the scene is loaded, which the static constructor sees to.
 */
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Tests.Interface;

/// <summary>Stands for the car's input component: its pedals are bound in content.</summary>
public sealed class PedalInput : Behaviour
{
    public bool Accelerating;
    /// <summary>
    /// Tells one long press from a repeated one, which the flag alone cannot show.
    /// </summary>
    public int Presses;

    /// <summary>
    /// The scene text calls this by name as "PedalInput.accel", so renaming it here means renaming
    /// it there.
    /// </summary>
    public void accel()
    {
        Accelerating = true;
        Presses++;
    }

    public void deaccel() => Accelerating = false;
}

/// <summary>Stands for a menu's command component, reached through a button's click.</summary>
public sealed class MenuCommands : Behaviour
{
    public int Clicks;
    public void click() => Clicks++;
}

public class StuckPedalTests
{
    /// <summary>
    /// Runs before the first test instance is made, so the type names PedalInput and MenuCommands
    /// are known when the scene text is read.
    /// </summary>
    static StuckPedalTests() => ComponentTypes.Register(typeof(StuckPedalTests).Assembly);

    /// <summary>
    /// Rects are anchored to a 1280 by 720 canvas with y upwards. The pedal spans x 1280 - 40 - 160
    /// = 1080 to 1240 and y 40 to 260. Its exit is bound to the same call as its up, which the
    /// release on demand relies on. The label stretches over the whole Pause button and takes
    /// touches, so a click has to pass from it to its parent.
    /// </summary>
    private const string Hud = """
        objects:
          - name: Car
            components:
              - type: PedalInput
              - type: MenuCommands
          - name: Hud
            components:
              - type: Canvas
                sortOrder: 1
            children:
              - name: GasPedal
                components:
                  - type: UiRect
                    anchorMin: [1, 0]
                    anchorMax: [1, 0]
                    pivot: [1, 0]
                    anchoredPosition: [-40, 40]
                    sizeDelta: [160, 220]
                  - type: UiImage
                    colour: "#FFFFFFC0"
                  - type: EventTrigger
                    pointerDown: [{ target: "@Car", call: "PedalInput.accel" }]
                    pointerUp: [{ target: "@Car", call: "PedalInput.deaccel" }]
                    pointerExit: [{ target: "@Car", call: "PedalInput.deaccel" }]
              - name: Pause
                components:
                  - type: UiRect
                    anchorMin: [1, 1]
                    anchorMax: [1, 1]
                    pivot: [1, 1]
                    anchoredPosition: [-20, -20]
                    sizeDelta: [80, 80]
                  - type: UiImage
                    colour: [0.2, 0.2, 0.2, 0.8]
                  - type: UiButton
                    onClick: [{ target: "@Car", call: "MenuCommands.click" }]
                children:
                  - name: Label
                    components:
                      - type: UiRect
                        anchorMin: [0, 0]
                        anchorMax: [1, 1]
                        sizeDelta: [0, 0]
                      - type: UiText
                        text: "II"
                        fontSize: 32
                        raycastTarget: true
        """;

    private static (InterfaceFixture fx, PedalInput pedal, MenuCommands menu) Load()
    {
        var content = ContentLibrary.InMemory();
        content.AddScene("hud", Hud);
        var engine = new Engine(content);
        // The window is 1.5 times the reference size, yet the tests give points in reference
        // units, such as 1150, 100 for the pedal.
        var fx = new InterfaceFixture(engine, 1920, 1080);
        engine.Scenes.Load("hud");
        fx.Frame();
        var car = engine.Find("Car")!;
        return (fx, car.GetComponent<PedalInput>()!, car.GetComponent<MenuCommands>()!);
    }

    [Fact]
    public void APedalBoundInContentPressesAndReleases()
    {
        var (fx, pedal, _) = Load();
        fx.Down(0, 1150, 100);
        Assert.True(pedal.Accelerating);
        fx.Hold();
        Assert.True(pedal.Accelerating);
        fx.Up(0, 1150, 100);
        Assert.False(pedal.Accelerating);
    }

    [Fact]
    public void AStuckPedalIsReleasedOnDemand()
    {
        var (fx, pedal, _) = Load();
        fx.Down(0, 1150, 100);
        Assert.True(pedal.Accelerating);

        // The exit is sent straight to the trigger while the finger is still held, so the
        // content's pointerExit call does the releasing.
        fx.Events.SendPointerExit(fx.Engine.Find("Hud/GasPedal")!.GetComponent<EventTrigger>()!);

        Assert.False(pedal.Accelerating);
        // The finger is still down: lifting it later releases again and presses nothing.
        fx.Up(0, 1150, 100);
        Assert.Equal((false, 1), (pedal.Accelerating, pedal.Presses));
    }

    [Fact]
    public void AButtonBoundInContentRunsItsCallThroughItsLabel()
    {
        var (fx, _, menu) = Load();
        fx.Tap(1200, 660);
        Assert.Equal(1, menu.Clicks);
        var pause = fx.Engine.Find("Hud/Pause")!.GetComponent<UiRect>()!;
        // Right edge 1280 - 20 = 1260 and top 720 - 20 = 700, less the size of 80, give 1180 and
        // 620; the window's size does not enter into it.
        Assert.Equal(new Rect(1180, 620, 80, 80), pause.ScreenRect);
    }
}
