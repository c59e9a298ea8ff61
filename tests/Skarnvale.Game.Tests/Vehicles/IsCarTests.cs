/*
 * Checks how the iscar switch changes the way the flight model turns stick input into rotation.
 * Fly builds a box-shaped body without gravity or normal engine power, gives it a forward speed
 * and holds the inputs for half a second. The tests then read the resulting velocities, so what
 * they see comes from the flight model's own forces.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>The flight model on a free body without gravity, driven with fixed inputs every step.</summary>
[Collection("Game statics")]
public sealed class IsCarTests : IDisposable
{
    private readonly VehicleFixture fx = new();
    /// <summary>
    /// Counts the bodies made in this test, putting them 50 apart along x. xUnit creates a new
    /// instance for each test, so it starts again at 0.
    /// </summary>
    private int placed;

    public void Dispose() => fx.Dispose();

    private sealed class Pilot : Behaviour
    {
        public AeroplaneController? Plane;
        public Vector4 Inputs;
        /// <summary>
        /// X, Y and Z are roll, pitch and yaw. They are sent again on each physics step, so the
        /// input acts as a stick held still.
        /// </summary>
        protected override void OnFixedUpdate() => Plane?.Move(Inputs.X, Inputs.Y, Inputs.Z, Inputs.W, false);
    }

    private (SceneObject obj, RigidBody body) Fly(bool iscar, Vector4 inputs)
    {
        var obj = new SceneObject(AeroplaneController.FlyingName);
        var body = obj.AddComponent<RigidBody>();
        body.Mass = 100f;
        body.UseGravity = false;
        obj.AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 4);
        var plane = obj.AddComponent<AeroplaneController>();
        plane.iscar = iscar;
        plane.pitcho = plane.rollo = 100f;
        plane.deffault = 0f;
        var pilot = obj.AddComponent<Pilot>();
        pilot.Plane = plane;
        pilot.Inputs = inputs;
        obj.Transform.LocalPosition = new Vector3(50 * placed++, 1000, 0); // apart, so they never touch
        fx.Engine.Add(obj);
        fx.Frame();
        // Set after the first frame, so the measured half second starts at exactly 20 along +Z.
        body.Velocity = Vector3.UnitZ * 20f;
        fx.Run(0.5f);
        return (obj, body);
    }

    [Fact]
    public void WithIscarPitchAndYawDoNothingAndRollTurnsAboutUp()
    {
        var (_, still) = Fly(iscar: true, new Vector4(0, 1, 1, 0));
        Assert.True(still.AngularVelocity.Length() < 1e-4f);
        Assert.True(still.Velocity.Y is > -1e-3f and < 1e-3f, "no lift for a ground vehicle");

        var (turning, body) = Fly(iscar: true, new Vector4(1, 0, 0, 0));
        // The body has turned by now, so the rotation is read in its own axes, where Y is its up.
        var local = turning.Transform.InverseTransformDirection(body.AngularVelocity);
        Assert.True(local.Y > 0.05f, $"angular velocity {local}");
        Assert.True(MathF.Abs(local.X) < 1e-3f && MathF.Abs(local.Z) < 1e-3f);
    }

    [Fact]
    public void WithoutIscarPitchInputTurnsAboutTheRightAxis()
    {
        var (plane, body) = Fly(iscar: false, new Vector4(0, 1, 0, 0));
        var local = plane.Transform.InverseTransformDirection(body.AngularVelocity);
        Assert.True(local.X > 0.05f, "stick forward (positive pitch) lowers the nose");
    }
}
