/*
 * Starts an engine with flat ground, places one vehicle template on it and steps time in frames of
 * 1/60 s. Tests set input on Engine or velocity on Body between calls to Run or Frame, and dispose
 * the fixture to reset the vehicle statics for the next test.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>A vehicle template of the game (the second car by default) on a wide flat ground.</summary>
public sealed class SecondCarFixture : IDisposable
{
    public SecondCarFixture(string template = "SecondCar", Vector3? at = null)
    {
        Engine = FlatGround.Start();
        Vehicle = Engine.Instantiate(FlatGround.Library.GetTemplate(template) ?? throw new InvalidOperationException(template + " missing"), at ?? new Vector3(0, 0.05f, 0), Quaternion.Identity);
        Body = Vehicle.GetComponent<RigidBody>()!;
    }

    public Engine Engine { get; }
    public SceneObject Vehicle { get; }
    public RigidBody Body { get; }
    /// <summary>
    /// Car and Hover are looked up on each access; which of them exists depends on the template.
    /// </summary>
    public CarControllerV2 Car => Vehicle.GetComponent<CarControllerV2>()!;
    public HeliController Hover => Vehicle.GetComponent<HeliController>()!;

    public void Run(float seconds)
    {
        // Rounds to whole frames: 0.05 s makes 3.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) Engine.Tick(1f / 60f);
    }

    public void Frame() => Engine.Tick(1f / 60f);

    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Vehicle.Transform.Forward);

    public void Dispose()
    {
        Engine.Dispose();
        VehicleStatics.Reset();
    }
}
