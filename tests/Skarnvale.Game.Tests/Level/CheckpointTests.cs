/*
 * Builds a five-checkpoint course and checks where relo and rest put the vehicle, which failure
 * screen rest removes, and what the label reads. The field n drives all of it: 0 means no
 * checkpoint yet and leads to the level start, 1 to 5 pick an entry of cp, and a larger number
 * logs an error and falls back to the start. Course returns after one tick, so the component has
 * already run a frame when a test changes n.
 */
using System.Numerics;
using Skarnvale.Game.Level;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Tests.Level;

/// <summary>The checkpoint label, the respawns and the failure screens they remove.</summary>
[Collection("Game statics")]
public class CheckpointTests
{
    /// <summary>A level with a vehicle, "cam1", five checkpoints along z (each turned 30° more) and the label.</summary>
    private static (LevelFixture f, checkpoint c, SceneObject truck, SceneObject cam) Course()
    {
        var f = new LevelFixture();
        var truck = f.Vehicle(position: new Vector3(1, 2, 3));
        var cam = f.Object("cam1");
        var label = f.Label("Label");
        // Checkpoint i stands at z = 100 * i and is turned 30 * i degrees, so CP3 is at z 300
        // facing 90 degrees and each one can be told from the others.
        var points = Enumerable.Range(1, 5)
            .Select(i => f.Object("CP" + i, new Vector3(0, 5, 100 * i), rotation: MathEx.Euler(0, 30 * i, 0)))
            .ToArray();
        var c = f.Add<checkpoint>("Checkpoints", c =>
        {
            c.cp = points;
            c.ctext = label;
            c.tex = f.Object("Tex");
            c.des = f.Object("Des");
        });
        // Both objects start switched off, so finding them active later proves that a respawn
        // turned them on.
        c.tex!.SetActive(false);
        c.des!.SetActive(false);
        f.Tick();
        return (f, c, truck, cam);
    }

    [Fact]
    public void ThreeOfFiveReadsInTheLabelAndReloPutsTheTruckOnTheThirdAtRestWithTheCameraAbove()
    {
        var (f, c, truck, cam) = Course();
        using var _ = f;
        var body = truck.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(5, 0, 9);
        body.Drag = 0.4f;
        // n counts from 1, so 3 selects cp[2], the object CP3.
        c.n = 3;
        f.Tick();
        Assert.Equal("Checkpoints: 3/5", c.ctext!.text);

        c.relo();

        Assert.Equal(new Vector3(0, 5, 300), truck.Transform.Position);
        // The dot product of two unit quaternions nears 1 when the rotations match, which
        // tolerates rounding.
        Assert.True(Quaternion.Dot(MathEx.Euler(0, 90, 0), truck.Transform.Rotation) > 0.9999f);
        // The camera keeps the checkpoint's x and z and stands 15 higher: 5 + 15 = 20.
        Assert.Equal(new Vector3(0, 20, 300), cam.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(0f, body.Drag);
        Assert.True(c.tex!.ActiveSelf);
        Assert.True(c.des!.ActiveSelf);
    }

    [Theory]
    [InlineData(0.0001f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void ReloDoesNothingOffNormalSpeed(float scale)
    {
        var (f, c, truck, _) = Course();
        using var __ = f;
        c.n = 2;
        // Any scale other than 1 blocks the respawn, whether time is stopped, nearly stopped or
        // merely slow.
        f.Engine.Clock.TimeScale = scale;
        var before = truck.Transform.Position;

        c.relo();

        Assert.Equal(before, truck.Transform.Position);
        Assert.False(c.tex!.ActiveSelf);
    }

    [Fact]
    public void RestBeforeAnyCheckpointRemovesTheFirstFailureScreenAndPutsTheTruckAtTheLevelStart()
    {
        var (f, c, truck, _) = Course();
        using var __ = f;
        var first = f.Object(checkpoint.FirstFailScreen);
        var later = f.Object(checkpoint.LaterFailScreen);
        truck.Transform.Position = new Vector3(400, -30, 10);

        c.rest();
        f.Tick();

        Assert.True(first.IsDestroyed);
        Assert.False(later.IsDestroyed);
        // A frame has run since the respawn, so the position is compared within 0.05 and not
        // exactly.
        Assert.Equal(new Vector3(1, 2, 3), truck.Transform.Position, new VectorNear(0.05f));
        Assert.True(c.tex!.ActiveSelf);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void RestAfterACheckpointRemovesTheLaterScreenAndWorksWithNoScreenPresent()
    {
        var (f, c, truck, _) = Course();
        using var __ = f;
        var first = f.Object(checkpoint.FirstFailScreen);
        var later = f.Object(checkpoint.LaterFailScreen);
        c.n = 1;

        c.rest();
        Assert.True(later.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Equal(new Vector3(0, 5, 100), truck.Transform.Position);

        // The first call has already destroyed the later screen, so this one runs with nothing to
        // remove and must not log an error.
        c.rest();
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ACheckpointNumberPastTheListLogsOneErrorAndUsesTheLevelStart()
    {
        var (f, c, truck, _) = Course();
        using var __ = f;
        c.n = 9;
        c.relo();
        Assert.Equal(new Vector3(1, 2, 3), truck.Transform.Position, new VectorNear(0.05f));
        Assert.Single(f.Errors);
        Assert.Contains("Checkpoint 9 of 5", f.Errors[0]);
    }

    [Fact]
    public void WithoutATruckTheObjectTaggedPlayerIsTheVehicle()
    {
        using var f = new LevelFixture();
        var car = f.Vehicle("_Car");
        var c = f.Add<checkpoint>("Checkpoints");
        Assert.Same(car, c.truck);
    }
}

/// <summary>Vectors equal within a distance.</summary>
public sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equality within a distance gives no usable hash, since near vectors would hash apart; one
    /// constant keeps equal vectors on equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
