using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Frame;

namespace Skarnvale.Bench.Levels;

/// <summary>Keeps a level's player car on the move for benchmarks and counts how it went.</summary>
internal sealed class DrivingCar
{
    private const float Reach = 150f;
    private const float SlowestSpeed = 5f;
    private const int GraceFrames = 120;

    private readonly CarController car;
    private readonly Vector3 start;
    private readonly Quaternion startRotation;
    private int framesSinceReset;
    private long frames;
    private double speedSum;
    private int resets;

    public DrivingCar(Engine engine)
    {
        car = engine.FindComponent<CarController>() ?? throw new InvalidOperationException("The level has no player car.");
        start = car.Transform.Position;
        startRotation = car.Transform.Rotation;
    }

    /// <summary>Before each frame: back to the start once the car is far out or has slowed down.</summary>
    public void KeepDriving()
    {
        float speed = car.Body?.Velocity.Length() ?? 0f;
        frames++;
        speedSum += speed;
        framesSinceReset++;
        bool far = Vector3.DistanceSquared(car.Transform.Position, start) > Reach * Reach;
        bool slow = framesSinceReset > GraceFrames && speed < SlowestSpeed;
        if (!far && !slow) return;
        var body = car.Body;
        var velocity = body?.Velocity ?? Vector3.Zero;
        car.Transform.Position = start;
        car.Transform.Rotation = startRotation;
        // Still moving, along the start heading: the frames after a reset drive too.
        if (body != null) body.Velocity = Vector3.Transform(Vector3.UnitZ, startRotation) * MathF.Max(velocity.Length(), 10f);
        framesSinceReset = 0;
        resets++;
    }

    public void ResetMeasure()
    {
        frames = 0;
        speedSum = 0;
        resets = 0;
    }

    public string Report() => $"mean speed {(frames > 0 ? speedSum / frames : 0):0.0} m/s over {frames} frames, {resets} resets";
}
