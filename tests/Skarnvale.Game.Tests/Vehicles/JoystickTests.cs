/*
 * Checks the on-screen joystick by calling its drag methods directly and reading the knob's
 * position and the movement fraction. The constructor builds a base with a child knob in a fresh
 * engine for each test. The radius is 50, so the fraction is the knob's offset divided by 50. The
 * joystick registers itself in a static Instance, which the fixture's engine and the shared
 * collection keep to one test at a time.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Tests;

namespace Skarnvale.Game.Tests.Vehicles;

[Collection("Game statics")]
public sealed class JoystickTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, which needs this engine to create its
    /// objects.
    /// </summary>
    private readonly VehicleFixture fx = new();
    private readonly Joystick_Canvas stick;
    private readonly SceneObject knob;

    public JoystickTests()
    {
        var baseObj = SceneObject.Create(fx.Engine, "JoystickBase");
        knob = SceneObject.Create(fx.Engine, "Knob", parent: baseObj);
        stick = baseObj.AddComponent<Joystick_Canvas>();
        stick.JoystickObject = knob;
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Columns are the drags in order, the knob's offset and the movement fraction. (100, 100) is
    /// about 141 long, so it is scaled back to length 50, or 35.36 on each axis, keeping its
    /// direction.
    /// </summary>
    public static TheoryData<Vector2[], Vector2, Vector2> Drags => new()
    {
        { new[] { new Vector2(100, 0) }, new Vector2(50, 0), new Vector2(1, 0) },
        // The drag offset is not clamped: back 40 from 100 is still 60, beyond the rim.
        { new[] { new Vector2(100, 0), new Vector2(-40, 0) }, new Vector2(50, 0), new Vector2(1, 0) },
        { new[] { new Vector2(100, 0), new Vector2(-80, 0) }, new Vector2(20, 0), new Vector2(0.4f, 0) },
        { new[] { new Vector2(100, 100) }, new Vector2(35.3553f, 35.3553f), new Vector2(0.7071f, 0.7071f) },
        { new[] { new Vector2(0, -30) }, new Vector2(0, -30), new Vector2(0, -0.6f) },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void DragsMoveTheKnobInsideTheCircle(Vector2[] deltas, Vector2 knobAt, Vector2 percent)
    {
        // Each call adds to the offset gathered so far: 100 then -80 leaves 20, which is 0.4 of
        // the radius.
        foreach (var d in deltas) stick.OnDrag(d);
        Assert.Equal(knobAt.X, knob.Transform.LocalPosition.X, 2);
        Assert.Equal(knobAt.Y, knob.Transform.LocalPosition.Y, 2);
        Assert.Equal(percent.X, stick.PercentMovement.X, 3);
        Assert.Equal(percent.Y, stick.PercentMovement.Y, 3);
        Assert.Equal(0f, stick.PercentMovement.Z);
    }

    [Fact]
    public void DisabledJoystickIgnoresDragsButStillResets()
    {
        stick.OnDrag(new Vector2(30, 0));
        stick.ToggleJoystickControl(false);
        stick.OnDrag(new Vector2(100, 100));
        // While disabled, even the end of a drag does not recentre, so the earlier 30 and its
        // fraction of 0.6 remain. An explicit ResetPosition still works.
        stick.OnDragEnd();
        Assert.Equal(new Vector2(30, 0), stick.CurPos);
        Assert.Equal(0.6f, stick.PercentMovement.X, 4);

        stick.ResetPosition();
        Assert.Equal(Vector2.Zero, stick.CurPos);
        Assert.Equal(Vector3.Zero, stick.PercentMovement);
        Assert.Equal(Vector3.Zero, knob.Transform.LocalPosition);
    }

    [Fact]
    public void DragEndRecentres()
    {
        // Ends the drag from beyond the rim, so both the offset and the fraction must be cleared.
        stick.OnDrag(new Vector2(-70, 10));
        stick.OnDragEnd();
        Assert.Equal(Vector2.Zero, stick.CurPos);
        Assert.Equal(Vector3.Zero, stick.PercentMovement);
    }

    [Fact]
    public void PercentagePositionsScaleByTheRadius()
    {
        // With true the vector is a fraction of the radius: 0.5 * 50 puts the knob at 25.
        stick.SetPosition(new Vector2(0.5f, 0), true);
        Assert.Equal(25f, knob.Transform.LocalPosition.X, 3);
        Assert.Equal(0.5f, stick.PercentMovement.X, 4);
    }

    [Fact]
    public void ASecondJoystickDestroysItselfAndKeepsTheFirst()
    {
        // Capturing starts before the second joystick is added, because the message is written
        // during AddComponent.
        using var log = new LoggedLines(Runtime.Logging.LogLevel.Debug);
        var second = SceneObject.Create(fx.Engine, "SecondJoystick");
        second.AddComponent<Joystick_Canvas>();
        // Destroyed within AddComponent itself, with no frame run, so the static Instance still
        // points to the first joystick.
        Assert.True(second.IsDestroyed);
        Assert.Same(stick, Joystick_Canvas.Instance);
        Assert.Contains(log.Lines(), l => l.Contains("Joystick_Canvas has been used multiple times!"));
    }

    [Fact]
    public void ZeroRadiusIsRefusedNamingTheField()
    {
        // The movement fraction is the offset over this radius, so zero has no meaningful result
        // and is reported by name.
        stick.MoveDistance = 0;
        Assert.Contains("MoveDistance", stick.Validate());
    }
}
