/*
 * Drives the hover vehicle through its button methods and public fields and checks lift, yaw, body
 * pitch, the engine lamp and the start-up sequence. Most tests spawn the template through
 * SecondCarFixture and let frames apply what was set; the yaw test calls the calculation directly
 * on a bare component.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>The hover vehicle on its own template.</summary>
[Collection("Game statics")]
public sealed class HoverTests
{
    [Fact]
    public void HoldingUpAndDownTogetherSinks()
    {
        using var fx = new SecondCarFixture("Hover", at: new Vector3(0, 20, 0));
        var hover = fx.Hover;
        // Keyboard handling is switched off before the first frame, so the button calls below are
        // what drives the vehicle.
        fx.Vehicle.GetComponent<HoverKeys>()!.Enabled = false;
        fx.Run(0.5f);
        hover.upsa();
        hover.downsa();
        float before = fx.Vehicle.Transform.Position.Y;
        fx.Run(0.5f);
        // With both held, down wins outright; the two do not cancel to 0.
        Assert.Equal(-hover.addoup, hover.spedup);
        Assert.True(fx.Vehicle.Transform.Position.Y < before - 0.5f, "it sinks");
    }

    [Fact]
    public void WithNeitherTurnButtonTheYawRateDecaysByTwoLerpsAFrame()
    {
        using var fx = new VehicleFixture();
        var hover = new SceneObject("Hover").AddComponent<HeliController>();
        float dt = 1f / 60f;
        var w = new Vector3(0.3f, 2f, -0.1f);
        // Called once per turn button, both released. Each call scales Y by 1 - dt / 4, about
        // 0.9958, so 2 becomes about 1.983, while X is left alone.
        w = hover.Yaw(w, held: false, -hover.RotationSpeed, dt);
        w = hover.Yaw(w, held: false, hover.RotationSpeed, dt);
        float keep = 1f - dt * 0.25f;
        Assert.Equal(2f * keep * keep, w.Y, 5);
        Assert.Equal(0.3f, w.X, 5);
    }

    /// <summary>
    /// At 0.4 the lamp comes on and at 0.45 it goes off; at 0.42, between the two, it stays as it
    /// was. This keeps it from flickering when the force hovers near one limit.
    /// </summary>
    [Theory]
    [InlineData(true, 0.42f, true)]
    [InlineData(false, 0.42f, false)]
    [InlineData(false, 0.4f, true)]
    [InlineData(true, 0.45f, false)]
    public void TheLowEngineLampKeepsItsStateBetweenItsTwoThresholds(bool shownBefore, float force, bool shownAfter)
    {
        using var fx = new SecondCarFixture("Hover");
        var hover = fx.Hover;
        fx.Run(0.2f);
        hover.gar = 3; // no engine stage: the force stays where the test puts it
        hover.CurEngineForce = force;
        hover.CuBe!.SetActive(shownBefore);
        fx.Frame();
        Assert.Equal(force, hover.CurEngineForce);
        Assert.Equal(shownAfter, hover.CuBe.ActiveSelf);
    }

    [Fact]
    public void ABodyPitchWithinOneStepOfLevelStaysWhereItIs()
    {
        using var fx = new SecondCarFixture("Hover");
        var hover = fx.Hover;
        fx.Run(0.2f);
        Assert.Equal(0.25f, hover.speedangle / 60f); // one frame's step
        // Less than one step of 0.25 from level: stepping back would overshoot to -0.15 and the
        // body would rock about level.
        hover.xangle = 0.1f;
        fx.Frame();
        Assert.Equal(0.1f, hover.xangle, 5);

        hover.forwardsa();
        fx.Frame();
        // A press moves the angle by a full step: 0.1 + 0.25 = 0.35.
        Assert.Equal(0.35f, hover.xangle, 5);
        Assert.Equal(hover.addoforward, hover.speko);
    }

    [Fact]
    public void TheEngineSpinsUpOverTheStartAndTheHullThenFloats()
    {
        using var fx = new SecondCarFixture("Hover", at: new Vector3(0, 10, 0));
        var hover = fx.Hover;
        fx.Run(1f);
        // The local height of cube2 shows the phase: 1 while the engine starts, 0 once the start
        // is over.
        Assert.Equal(1f, hover.cube2!.Transform.LocalPosition.Y);
        fx.Run(2f);
        Assert.Equal(0f, hover.cube2.Transform.LocalPosition.Y);
        Assert.True(hover.takeOff);
        Assert.Equal(0.9f * hover.MaxEngineForce, hover.CurEngineForce, 1);
        fx.Run(3f);
        Assert.InRange(fx.Body.Velocity.Y, -0.03f, 0.03f); // gravity cancelled: it floats where it is
        Assert.False(hover.st1!.ActiveSelf && !hover.torial, "the hint only swaps on a press");
    }
}
