/*
 * Checks that checkbounce swaps the normal model for the bounce model when boom is called, and
 * swaps back after its waiting time. Build sets up a car with the two models as children and runs
 * one frame, so the component is live before a test calls boom.
 */
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.Vehicles;

public sealed class CheckBounceTests
{
    private static (VehicleFixture fx, checkbounce bounce, SceneObject normal, SceneObject bounced) Build(float waits)
    {
        var fx = new VehicleFixture();
        var car = new SceneObject("Hover");
        var normal = new SceneObject("Normal");
        var bounced = new SceneObject("Bounced");
        normal.SetParent(car);
        bounced.SetParent(car);
        bounced.SetActive(false);
        var bounce = car.AddComponent<checkbounce>();
        bounce.normalS = normal;
        bounce.bounceS = bounced;
        bounce.waits = waits;
        fx.Engine.Add(car);
        fx.Frame();
        // The fixture is handed over with the parts, and the caller must dispose it.
        return (fx, bounce, normal, bounced);
    }

    [Fact]
    public void BoomShowsTheBounceModelForItsTimeThenTheNormalOne()
    {
        var (fx, bounce, normal, bounced) = Build(waits: 0.5f);
        using var _ = fx;
        bounce.boom();
        Assert.True(bounce.bounc);
        Assert.False(normal.ActiveSelf);
        Assert.True(bounced.ActiveSelf);

        // The checks lie on both sides of the 0.5 s limit: at 0.4 s the bounce model still shows,
        // at 0.55 s it is gone.
        fx.Run(0.4f);
        Assert.True(bounced.ActiveSelf);
        fx.Run(0.15f);
        Assert.False(bounce.bounc);
        Assert.True(normal.ActiveSelf);
        Assert.False(bounced.ActiveSelf);
    }

    [Fact]
    public void ASecondBoomDuringABounceDoesNotRestartTheTimer()
    {
        var (fx, bounce, normal, _) = Build(waits: 0.5f);
        using var __ = fx;
        bounce.boom();
        fx.Run(0.3f);
        float elapsed = bounce.retime;
        bounce.boom();
        Assert.Equal(elapsed, bounce.retime);
        // That makes 0.55 s since the first boom but only 0.25 s since the second, so a restarted
        // timer would still show the bounce model here.
        fx.Run(0.25f);
        Assert.True(normal.ActiveSelf);
        Assert.False(bounce.bounc);
    }
}
