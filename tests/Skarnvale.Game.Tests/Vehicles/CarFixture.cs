/*
 * Gives vehicle tests a ready player car and the means to step time. The constructor has
 * FlatGround reset the statics and build the engine, then creates the car from its template and
 * looks up the components that tests use. Run, Frame and OpenWings advance the engine at 60 frames
 * a second, and Dispose must be called so that the next test finds clean statics.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>The game's own player car on a wide flat ground, with the vehicle statics reset before and after.</summary>
public sealed class CarFixture : IDisposable
{
    public CarFixture(Vector3? at = null, Quaternion? rotation = null, EngineServices? services = null, Action<Engine>? before = null)
    {
        Engine = FlatGround.Start(services, before);
        var template = FlatGround.Library.GetTemplate("PlayerCar") ?? throw new InvalidOperationException("PlayerCar template missing");
        // The ground's top is at height 0, so by default the car starts 5 cm above it and drops
        // onto its wheels.
        Car = Engine.Instantiate(template, at ?? new Vector3(0, 0.05f, 0), rotation ?? Quaternion.Identity);
        Controller = Car.GetComponent<CarController>()!;
        Flight = Car.GetComponent<AeroplaneController>()!;
        Body = Car.GetComponent<RigidBody>()!;
        Wings = Car.GetComponentInChildren<wingsanim>()!;
        User = Car.GetComponent<CarUserControl>()!;
    }

    public Engine Engine { get; }
    public SceneObject Car { get; }
    public CarController Controller { get; }
    public AeroplaneController Flight { get; }
    public RigidBody Body { get; }
    public wingsanim Wings { get; }
    public CarUserControl User { get; }

    public void Run(float seconds)
    {
        // Rounding keeps a small float error from costing a frame: 0.05 s is 3 frames and 0.75 s
        // is 45.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) Engine.Tick(1f / 60f);
    }

    public void Frame() => Engine.Tick(1f / 60f);

    /// <summary>Opens the wings and runs until they are fully open.</summary>
    public void OpenWings()
    {
        Wings.open = true;
        // The car's name changes to FlyingName once the wings are open. The loop stops after 600
        // frames, 10 s, without an error, so a caller that depends on the wings has to check.
        for (int i = 0; i < 600 && Car.Name != AeroplaneController.FlyingName; i++) Frame();
    }

    public void Dispose()
    {
        Engine.Dispose();
        VehicleStatics.Reset();
    }
}
