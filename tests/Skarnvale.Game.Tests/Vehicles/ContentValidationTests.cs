/*
 * Checks that zero values in content are caught at load with a message that helps to find them.
 * The theory feeds small scenes to the content check and then confirms that the engine refuses to
 * load them. The wheel test goes another way: it loads the scene and reads the error from the log.
 */
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Tests;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>Scene values that would divide by zero are refused at load, naming the object and the field.</summary>
[Collection("Game statics")]
public sealed class ContentValidationTests
{
    /// <summary>
    /// Each row holds a scene and the words that its errors must contain. In the gear case the
    /// speed is a valid 30, so the zero gear count is what gets refused.
    /// </summary>
    public static TheoryData<string, string[]> BadScenes => new()
    {
        {
            """
            objects:
              - name: Stick
                components:
                  - type: Joystick_Canvas
                    MoveDistance: 0
            """,
            new[] { "Joystick_Canvas on 'Stick'", "MoveDistance" }
        },
        {
            """
            objects:
              - name: Racer
                components:
                  - type: CarController
                    deffaultsp: 30
                    advanced: { numGears: 0 }
            """,
            new[] { "Racer", "numGears" }
        },
        {
            """
            objects:
              - name: Racer
                components:
                  - type: CarController
                    deffaultsp: 0
            """,
            new[] { "CarController on 'Racer'", "deffaultsp" }
        },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void BadValuesRefuseTheLoad(string yaml, string[] mentions)
    {
        // The game's component types have to be registered first, so that the names in the scene
        // text can be matched to classes.
        ComponentTypes.Register(typeof(GameSetup).Assembly);
        var content = ContentLibrary.InMemory("bad");
        content.AddScene("bad", yaml);
        var errors = content.Check("bad");
        // Joined into one text, so the expected words may be spread over several errors.
        var all = string.Join("\n", errors);
        Assert.NotEmpty(errors);
        foreach (var m in mentions) Assert.Contains(m, all);
        using var engine = new Engine(content);
        Assert.Null(engine.Scenes.Load("bad"));
    }

    [Fact]
    public void AZeroWheelRadiusIsRefusedWithAnErrorNamingTheWheel()
    {
        ComponentTypes.Register(typeof(GameSetup).Assembly);
        var content = ContentLibrary.InMemory("wheel");
        content.AddScene("wheel", """
            objects:
              - name: WheelFL
                components:
                  - type: WheelPhysics
                    Radius: 0
                  - type: Wheel
            """);
        // The capture starts before the load, so that it sees lines logged while the scene is
        // being set up.
        using var errors = new LoggedLines();
        using (var engine = new Engine(content)) engine.Scenes.Load("wheel");
        // One single line must hold both words, so the message ties the radius to the wheel by
        // name.
        Assert.Contains(errors.Lines(), l => l.Contains("WheelFL") && l.Contains("radius"));
    }
}
