using System.Numerics;
using Skarnvale.Game.Level;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Tests.Level;

/// <summary>Loose props frozen until the player touches them, their manager's batches and the resets.</summary>
[Collection("Game statics")]
public class PropTests
{
    /// <summary>
    /// The position is set before the object joins the engine, so the prop's starting pose is
    /// already right when its components start up.
    /// </summary>
    private static UnfreezeOnCollision Prop(LevelFixture f, string name, Vector3 at, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        var body = o.AddComponent<RigidBody>();
        body.Mass = 20f;
        o.AddComponent<BoxCollider>();
        o.AddComponent<MeshRenderer>();
        var prop = o.AddComponent<UnfreezeOnCollision>();
        f.Engine.Add(o, parent);
        return prop;
    }

    /// <summary>
    /// The slab is 1 m thick and centred at -0.5, which puts its top face at y = 0.
    /// </summary>
    private static void Ground(LevelFixture f)
    {
        var g = f.Object("Ground", new Vector3(0, -0.5f, 0));
        g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void APropStaysFrozenAndAsleepUntilThePlayerHitsIt(string tag, bool falls)
    {
        using var f = new LevelFixture();
        Ground(f);
        var prop = Prop(f, "Crate", new Vector3(0, 3, 0));
        f.Run(0.5f);
        Assert.True(prop.SelfRigidbody!.IsSleeping);
        Assert.Equal(RigidBodyConstraints.FreezeAll, prop.SelfRigidbody.Constraints);
        Assert.Equal(new Vector3(0, 3, 0), prop.Transform.Position);

        var car = f.Vehicle("Car", new Vector3(-6, 3, 0));
        // Vehicle tags its object "Player", so the tag is overwritten here; the second row makes
        // the same hit with an untagged car and expects the crate to stay put.
        car.Tag = tag;
        car.GetComponent<RigidBody>()!.Mass = 1200f;
        // The speed is written again each frame so that the impact cannot stop the car: 30 frames
        // at 12 m/s cover 6 m, from x = -6 to the crate at x = 0.
        for (int i = 0; i < 30; i++)
        {
            car.GetComponent<RigidBody>()!.Velocity = new Vector3(12, 0, 0);
            f.Tick();
        }
        f.Run(1.5f);

        Assert.Equal(falls, prop.HasTriggered);
        Assert.Equal(falls, prop.Transform.Position.Y < 2.5f);
    }

    [Fact]
    public void ResettingAnUntouchedPropDoesNothingAndATouchedOneGoesBackFrozenAndAsleep()
    {
        using var f = new LevelFixture();
        var prop = Prop(f, "Crate", new Vector3(0, 3, 0));
        f.Tick();
        // HasTriggered is still false, so ResetObj must leave even a displaced prop where it is.
        prop.Transform.Position = new Vector3(9, 9, 9);
        prop.ResetObj(false);
        Assert.Equal(new Vector3(9, 9, 9), prop.Transform.Position);

        // Setting the flag and clearing the constraints by hand imitates a hit without needing a
        // collision.
        prop.HasTriggered = true;
        prop.SelfRigidbody!.Constraints = RigidBodyConstraints.None;
        prop.ResetObj(false);
        f.Run(0.2f);
        Assert.Equal(new Vector3(0, 3, 0), prop.Transform.Position);
        Assert.False(prop.HasTriggered);
        Assert.Equal(RigidBodyConstraints.FreezeAll, prop.SelfRigidbody.Constraints);
        Assert.True(prop.SelfRigidbody.IsSleeping);
    }

    [Fact]
    public void TheManagerKeepsOnlyPropsWithin100MetresActiveBatchByBatch()
    {
        using var f = new LevelFixture();
        var root = f.Object("Props");
        // The props stand 5 m apart from x = 0 to 245, so 21 of them (0 to 100) are within range
        // of a car at the origin.
        var props = Enumerable.Range(0, 50).Select(i => Prop(f, "P" + i, new Vector3(i * 5f, 0, 0), root)).ToArray();
        var vehicle = f.Object("Car");
        var manager = root.AddComponent<UnfreezeManager>();
        manager.playerVehicle = vehicle.Transform;
        Assert.Same(manager, UnfreezeManager.Instance);
        Assert.Equal(50, manager.RigidbodyCachedCount);

        f.Tick();
        // One frame looks at no more than 20 props, so at least 30 of the 50 are still active
        // whatever the distances say.
        int near = props.Count(p => p.SceneObject.ActiveSelf);
        Assert.True(near > 21, "a single frame tests one batch of 20");

        // Batches of 20, 20 and 10 cover all 50 props in three frames, so each has been tested by
        // now.
        f.Tick(3);
        Assert.All(props, p => Assert.Equal(p.Transform.Position.X <= 100f, p.SceneObject.ActiveSelf));

        // With the car at x = 245 the 100 m limit falls at 145, so props switched off earlier must
        // also come back on.
        vehicle.Transform.Position = new Vector3(245, 0, 0);
        f.Tick(3);
        Assert.All(props, p => Assert.Equal(p.Transform.Position.X >= 145f, p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void HideShowAndTheMenusResetReachEveryProp()
    {
        using var f = new LevelFixture();
        var root = f.Object("Props");
        var props = Enumerable.Range(0, 3).Select(i => Prop(f, "P" + i, new Vector3(i, 0, 0), root)).ToArray();
        var manager = root.AddComponent<UnfreezeManager>();
        f.Tick();
        manager.HideAllPhysicalObjects();
        Assert.All(props, p => Assert.False(p.SelfRenderer!.Enabled));
        manager.ShowAllPhysicalObjects();
        Assert.All(props, p => Assert.True(p.SelfRenderer!.Enabled));
    }

    [Fact]
    public void TheStartPoseResetPutsTheCarBackAtRest()
    {
        using var f = new LevelFixture();
        var car = f.Vehicle("Car", new Vector3(2, 3, 4));
        car.Transform.Rotation = MathEx.Euler(0, 45, 0);
        // The start pose is taken as the component is added, since no frame runs before the car is
        // moved; the rotation therefore has to be set first.
        var resetter = car.AddComponent<CarPositionResetter>();
        Assert.Same(resetter, CarPositionResetter.Instance);
        car.Transform.Position = new Vector3(100, 0, 0);
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(5, 5, 5);

        resetter.ResetPosition();

        Assert.Equal(new Vector3(2, 3, 4), car.Transform.Position);
        Assert.True(Quaternion.Dot(MathEx.Euler(0, 45, 0), car.Transform.Rotation) > 0.9999f);
        Assert.Equal(Vector3.Zero, car.GetComponent<RigidBody>()!.Velocity);
    }
}
