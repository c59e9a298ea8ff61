/*
 * Runs a car with a fuel gauge and an out-of-fuel screen through burning, running dry, refuelling
 * and resetting. Rig wires the two components to each other: the gauge opens the screen when
 * timer1 runs out, and the screen's go method refills the gauge once its own bar is full. Both
 * count in real seconds, because the game clock is stopped or nearly stopped while they work.
 * Service calls are collected from a static event, and whichoff.reset and LevelTally are static
 * too, so the class joins the serialized collection.
 */
using System.Numerics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Level;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Tests.Level;

/// <summary>The fuel gauge, the out-of-fuel screen's fill bar and the refuel button.</summary>
[Collection("Game statics")]
public class FuelTests
{
    private sealed class Rig : IDisposable
    {
        public readonly LevelFixture F = new();
        public readonly RigidBody Car;
        public readonly fuelbar Gauge;
        public readonly refuelbar Screen;
        public readonly SceneObject Button;
        public readonly List<string> Calls = new();

        public Rig(float fuel = 10f, float maximum = 10f, float barLength = 3f, float full = 3f, float speed = 1f)
        {
            ServiceCalls.Called += Calls.Add;
            Car = F.Vehicle().GetComponent<RigidBody>()!;
            Button = F.Object("Button");
            Button.SetActive(false);
            var screenObject = new SceneObject("OutOfFuel");
            // The screen starts inactive because activating it is what starts its bar.
            screenObject.SetActive(false);
            Screen = screenObject.AddComponent<refuelbar>();
            Screen.timer1 = barLength;
            Screen.maximum = full;
            Screen.speed = speed;
            Screen.button = Button;
            F.Engine.Add(screenObject);
            Gauge = F.Add<fuelbar>("Gauge", g =>
            {
                g.timer1 = fuel;
                g.maximum = maximum;
                g.mincheck = 1f;
                g.caro = Car;
                g.refuel = screenObject;
                g.fuel = F.Add<UiImage>("Fill");
            });
            // The gauge needs the screen and the screen needs the gauge, so this half of the link
            // waits until both exist.
            Screen.fuelbarRef = Gauge;
            F.Tick();
        }

        /// <summary>Keeps the car moving at a speed (m/s) for the given real seconds.</summary>
        public void Drive(float speed, float seconds)
        {
            // Rounding matters because a float quotient can land just under a whole number, and
            // the cast alone would then drop a frame.
            for (int i = 0; i < (int)MathF.Round(seconds / LevelFixture.Frame); i++)
            {
                // The speed is set again before each tick, so physics cannot slow the car between
                // frames.
                Car.Velocity = new Vector3(0, 0, speed);
                F.Tick();
            }
        }

        public void Dispose()
        {
            // The event is static, so a handler left behind would keep this rig alive and go on
            // recording other tests' calls.
            ServiceCalls.Called -= Calls.Add;
            F.Dispose();
        }
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 10f)]
    [InlineData(3f, 8f)]
    public void FuelBurnsByRealTimeOnlyAboveTheMinimumSpeed(float speed, float left)
    {
        using var r = new Rig();
        r.Drive(speed, 2f);
        // A speed of 1 equals mincheck and burns nothing. At speed 3, two seconds burn 2 of 10,
        // leaving 8 and a bar scale of 0.8.
        Assert.Equal(left, r.Gauge.timer1, 1);
        Assert.Equal(left / 10f, r.Gauge.fuel!.Transform.LocalScale.X, 1);
    }

    [Fact]
    public void FuelBurnsAtRealRateBehindTheQuitPromptsNearlyStoppedTime()
    {
        using var r = new Rig();
        // At this scale two real seconds are only 0.0002 game seconds, so a gauge using game time
        // would still read 10.
        r.F.Engine.Clock.TimeScale = 0.0001f;
        r.Drive(5f, 2f);
        Assert.Equal(8f, r.Gauge.timer1, 1);
    }

    [Fact]
    public void AnEmptyTankStopsTheGameOpensTheScreenAndTheButtonShowsAfterTheBarFillsInRealTime()
    {
        using var r = new Rig(fuel: 1f, full: 3f, speed: 1f);
        // One unit of fuel lasts about one second, so 1.1 s is just enough to run dry.
        r.Drive(5f, 1.1f);
        Assert.Equal(0f, r.F.Engine.Clock.TimeScale);
        Assert.True(r.Screen.SceneObject.ActiveSelf);
        Assert.Equal(1, LevelTally.OutOfFuel);

        // The bar needs 3 / 1 = 3 real seconds; the button is still hidden after this run and
        // shown 0.2 s later, with game time at 0 throughout.
        r.F.Run(2.9f);
        Assert.False(r.Button.ActiveSelf);
        r.F.Run(0.2f);
        Assert.True(r.Button.ActiveSelf);
        Assert.Equal(1f, r.Screen.fuel?.Transform.LocalScale.X ?? 1f, 2);
    }

    [Fact]
    public void RefuelFillsToTheMaximumResumesAndShowsAnAdvertOrAsksForOneAndASecondPressDoesNothing()
    {
        using var r = new Rig(fuel: 0.5f, maximum: 15f);
        r.Drive(5f, 0.6f);
        r.F.Run(3.1f);
        Assert.True(r.Button.ActiveSelf);

        r.Screen.go();
        Assert.Equal(15f, r.Gauge.timer1);
        Assert.Equal(1f, r.F.Engine.Clock.TimeScale);
        Assert.False(r.Screen.SceneObject.ActiveSelf);
        Assert.False(r.Button.ActiveSelf);
        Assert.False(whichoff.reset);
        Assert.Equal(new[] { "RefreshCrossPromotion", "LoadInterstitial" }, r.Calls);

        // One second of driving takes the gauge from 15 to 14, so a second press that refilled it
        // would show as 15.
        r.Drive(5f, 1f);
        r.Screen.go();
        Assert.Equal(14f, r.Gauge.timer1, 1);
        Assert.Equal(2, r.Calls.Count);
        Assert.Equal(1, LevelTally.Refuels);
        // A maximum above the scene's fuel draws the gauge longer than full.
        r.F.Tick();
        // 14 of 15 would give a scale below 1, so the bar is not measured against the maximum.
        Assert.True(r.Gauge.fuel!.Transform.LocalScale.X > 1f);
    }

    [Fact]
    public void TheRefuelButtonBeforeTheBarIsFullDoesNothing()
    {
        using var r = new Rig(fuel: 0.5f);
        r.Drive(5f, 0.6f);
        r.F.Run(1f);
        // Only about 1 of the 3 seconds has passed, so the press must leave time stopped and the
        // screen open.
        r.Screen.go();
        Assert.Equal(0f, r.F.Engine.Clock.TimeScale);
        Assert.True(r.Screen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ReopeningTheScreenRestartsItsBarFromEmpty()
    {
        using var r = new Rig(fuel: 0.5f);
        r.Drive(5f, 0.6f);
        r.F.Run(2f);
        Assert.True(r.Screen.timer1 > 1.5f);
        r.Screen.SceneObject.SetActive(false);
        r.Screen.SceneObject.SetActive(true);
        // The bar is back at 0 as soon as the screen is enabled, with no tick in between.
        Assert.Equal(0f, r.Screen.timer1);
        Assert.True(r.Screen.gogo);
    }

    [Fact]
    public void TheResetFlagRefillsTheGaugeWhenItIsNextEnabledAndAnotherScreenHidesTheFuelScreen()
    {
        using var r = new Rig(fuel: 4f, maximum: 9f);
        r.Gauge.SceneObject.SetActive(false);
        whichoff.reset = true;
        // Enabling the gauge uses up the flag at once: the tank goes from 4 to 9 and the flag is
        // cleared before any frame runs.
        r.Gauge.SceneObject.SetActive(true);
        Assert.Equal(9f, r.Gauge.timer1);
        Assert.False(whichoff.reset);

        r.Screen.SceneObject.SetActive(true);
        var other = r.F.Object("Menu");
        other.SetActive(false);
        // The component is added while its object is off, so refuel is set before the activation
        // that hides the fuel screen.
        other.AddComponent<enabledeact>().refuel = r.Screen.SceneObject;
        other.SetActive(true);
        Assert.False(r.Screen.SceneObject.ActiveSelf);
    }
}
