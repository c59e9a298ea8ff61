using System.Numerics;
using Skarnvale.Game.Level;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Frame;

namespace Skarnvale.Bench.Levels;

/// <summary>
/// Keeps a level's player car on the move for benchmarks and counts how it went. Each time it puts the
/// car back it fills the tank too, so the out-of-fuel screen never stops the game; a frame the game
/// spent stopped anyway is counted and shown in the report.
/// </summary>
internal sealed class DrivingCar
{
    private const float Reach = 150f;
    private const float SlowestSpeed = 5f;
    private const int GraceFrames = 120;

    private readonly Engine engine;
    private readonly CarController car;
    private readonly fuelbar? fuel;
    private long stoppedFrames;
    private readonly Vector3 start;
    private readonly Quaternion startRotation;
    private int framesSinceReset;
    private long frames;
    private double speedSum;
    private int resets;

    public DrivingCar(Engine engine)
    {
        this.engine = engine;
        car = engine.FindComponent<CarController>() ?? throw new InvalidOperationException("The level has no player car.");
        fuel = engine.FindComponent<fuelbar>();
        start = car.Transform.Position;
        startRotation = car.Transform.Rotation;
    }

    /// <summary>Before each frame: back to the start once the car is far out or has slowed down.</summary>
    public void KeepDriving()
    {
        float speed = car.Body?.Velocity.Length() ?? 0f;
        frames++;
        speedSum += speed;
        if (engine.Clock.TimeScale == 0) stoppedFrames++;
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
        fuel?.ResetFuel();
        framesSinceReset = 0;
        resets++;
    }

    public void ResetMeasure()
    {
        frames = 0;
        speedSum = 0;
        resets = 0;
        stoppedFrames = 0;
    }

    public string Report() => $"mean speed {(frames > 0 ? speedSum / frames : 0):0.0} m/s over {frames} frames, {resets} resets, {stoppedFrames} frames with the game stopped";
}
