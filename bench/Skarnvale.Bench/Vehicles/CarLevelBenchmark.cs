using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skarnvale.Game;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Bench.Vehicles;

/// <summary>
/// One headless frame (1/60 s, with its physics step) of level 1 while the "drive" autopilot drives
/// the player car at full throttle. The car is put back at the start, still moving, whenever it has
/// gone 150 m, so every frame drives on the course. Simulated seconds per wall second = (1/60 s) ÷ the mean.
/// </summary>
[MemoryDiagnoser]
public class CarLevelBenchmark
{
    private Engine engine = null!;
    private CarController car = null!;
    private Vector3 start;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        engine = new Engine(ContentLibrary.Load(ContentLibrary.FindDefaultRoot()));
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        engine.InputSource = new AutopilotInput(engine, Autopilots.Create(VehiclesSetup.Drive)!, null);
        if (engine.Scenes.Load("1") == null) throw new InvalidOperationException("Level 1 did not load.");
        for (int i = 0; i < 120; i++) engine.Tick(HeadlessHost.FrameTime);
        car = engine.FindComponent<CarController>() ?? throw new InvalidOperationException("Level 1 has no player car.");
        start = new Vector3(0, 2.4f, 0);
    }

    [Benchmark]
    public void Frame()
    {
        if (Vector3.DistanceSquared(car.Transform.Position, start) > 150f * 150f)
        {
            car.Transform.Position = start;
            car.Transform.Rotation = Quaternion.Identity;
        }
        engine.Tick(HeadlessHost.FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}
