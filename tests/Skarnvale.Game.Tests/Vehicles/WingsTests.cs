/*
 * Checks the wing animation's size against the static opened flag. The constructor gives each test
 * fresh wings at the minimum size; starto sets them growing, and calling it again sets them
 * shrinking. The flag is static, so the class shares a collection with other tests of game
 * statics, which xunit then does not run in parallel.
 */
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.Vehicles;

[Collection("Game statics")]
public sealed class WingsTests : IDisposable
{
    private readonly VehicleFixture fx = new();
    private readonly wingsanim wings;

    public WingsTests()
    {
        var obj = SceneObject.Create(fx.Engine, "Wings");
        wings = obj.AddComponent<wingsanim>();
        wings.speed = 2f;
        wings.minsize = 0.05f;
        wings.maxsize = 1f;
        wings.size = 0.05f;
        fx.Frame();
    }

    public void Dispose() => fx.Dispose();

    [Fact]
    public void OpeningWingsAreNotOpenUntilFullSize()
    {
        wings.starto();
        fx.Run(0.25f);
        Assert.True(wings.size > 0.05f && wings.size < 1f);
        Assert.False(wingsanim.opened);
        Assert.Equal(wings.size, wings.Transform.LocalScale.Z);

        // The first quarter second had to stop between both limits; this half second completes the
        // growth.
        fx.Run(0.5f);
        Assert.True(wingsanim.opened);
        Assert.True(wings.size >= 1f);
    }

    [Fact]
    public void ClosingClearsOpenedAtOnceAndShrinksToMinimum()
    {
        wings.starto();
        fx.Run(1f);
        Assert.True(wingsanim.opened);

        wings.starto();
        fx.Frame();
        Assert.False(wingsanim.opened);
        fx.Run(1f);
        Assert.True(wings.size <= 0.05f);
        Assert.Equal(1f, wings.Transform.LocalScale.X);
    }
}
