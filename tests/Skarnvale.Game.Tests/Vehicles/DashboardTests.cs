/*
 * Checks what the dashboard shows by finding its interface objects by name and reading their text
 * or colour. Each test makes its own CarFixture, changes the car and runs at least one frame,
 * because the readouts are refreshed during a tick. The hint test also follows a setting that
 * outlives the car, so it creates a second car in the same engine.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Interface;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>The play screen's readouts on the real car: speed, altitude, lit buttons and the first-play key hint.</summary>
[Collection("Game statics")]
public sealed class DashboardTests
{
    /// <summary>
    /// Throws if the object or its text is missing, so a renamed readout fails the test.
    /// </summary>
    private static string Text(CarFixture fx, string name) => fx.Engine.Find(name)!.GetComponent<UiText>()!.text;

    [Fact]
    public void SpeedAndAltitudeReadTheCar()
    {
        using var fx = new CarFixture(at: new Vector3(0, 80, 0));
        fx.Run(0.1f);
        fx.Body.Velocity = new Vector3(0, 0, 25f);
        fx.Frame();
        // 25 m/s times 3.6 is 90 km/h.
        Assert.Equal("90 km/h", Text(fx, "DashSpeed"));
        // The number is the second word of the text. The car starts at 80 and falls a little
        // before the reading, so 79 is accepted too.
        Assert.InRange(int.Parse(Text(fx, "DashAltitude").Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), 79, 80);
    }

    [Fact]
    public void WingsAndTurbinesButtonsLightWhileOn()
    {
        using var fx = new CarFixture();
        fx.Frame();
        var dash = fx.Car.GetComponentInChildren<CarDashboard>()!;
        var wings = fx.Engine.Find("WingsButton")!.GetComponent<UiImage>()!;
        var jets = fx.Engine.Find("TurbinesButton")!.GetComponent<UiImage>()!;
        Assert.Equal(dash.off, wings.colour);
        Assert.Equal(dash.off, jets.colour);
        // starto switches the wings, so calling it again below turns them off and the button goes
        // dark.
        fx.Wings.starto();
        fx.Car.GetComponentInChildren<turbines>()!.starto();
        fx.Frame();
        Assert.Equal(dash.wingsOn, wings.colour);
        Assert.Equal(dash.turbinesOn, jets.colour);
        Assert.Equal("WINGS ON", Text(fx, "WingsButtonLabel"));
        fx.Wings.starto();
        fx.Frame();
        Assert.Equal(dash.off, wings.colour);
    }

    [Fact]
    public void TheKeyHintGoesAfterAFewSecondsAndNeverComesBackOnceThePlayerHasFlown()
    {
        using (var first = new CarFixture())
        {
            first.Frame();
            Assert.NotNull(first.Engine.Find("KeyHint"));
            Assert.Contains("F wings", Text(first, "KeyHintText"));
            first.Run(first.Car.GetComponentInChildren<CarDashboard>()!.hintSeconds + 0.5f);
            Assert.Null(first.Engine.Find("KeyHint"));
            // Lifted to 200, the car is well clear of the ground while the wings open, and the
            // seconds after that let the dashboard record the flight in the settings.
            first.Car.Transform.Position = new Vector3(0, 200, 0);
            first.OpenWings();
            first.Run(3.5f);
            Assert.Equal(1, first.Engine.Services.Settings.GetInt(CarDashboard.FlownKey));

            // The next car (a restart, the next level) starts without the hint.
            first.Car.Destroy();
            // A frame between the two cars, so that the old dashboard is gone before the searches
            // by name.
            first.Frame();
            first.Engine.Instantiate(first.Engine.Content.GetTemplate("PlayerCar")!, Vector3.Zero, Quaternion.Identity);
            first.Frame();
            // Finding the speed readout proves that the new dashboard exists. Without this, a
            // missing hint could just mean a missing dashboard.
            Assert.NotNull(first.Engine.Find("DashSpeed"));
            Assert.Null(first.Engine.Find("KeyHint"));
        }
    }
}
