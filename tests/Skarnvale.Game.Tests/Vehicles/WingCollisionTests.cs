using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>The player's car flown past a trunk that only its right wing's span reaches.</summary>
[Collection("Game statics")]
public sealed class WingCollisionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnOpenWingStrikesATrunkTheBodyWouldMissAndFoldedWingsPassIt(bool wingsOpen)
    {
        using var fx = new CarFixture();
        fx.Run(0.5f);
        if (wingsOpen) fx.OpenWings();
        Assert.Equal(wingsOpen, fx.Car.Name == AeroplaneController.FlyingName);

        // The body spans ±0.9 m across, the open wings ±3.85 m: the trunk stands at 2.4–3.2 m to the right.
        var trunk = SceneObject.Create(fx.Engine, "Trunk", new Vector3(2.8f, 40, 40));
        trunk.Layer = FlatGround.Library.Layers.IndexOf("Scenery");
        trunk.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 40, 0.8f);
        fx.Car.Transform.Position = new Vector3(0, 40, 0);
        fx.Body.Velocity = new Vector3(0, 0, 35);
        fx.Run(1.6f);

        Vector3 forward = fx.Car.Transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        if (wingsOpen) Assert.True(MathF.Abs(heading) > 20f, $"the wing passed the trunk: heading {heading}°, at {fx.Car.Transform.Position}");
        else Assert.InRange(heading, -3f, 3f);
    }
}
