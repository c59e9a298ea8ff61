using BenchmarkDotNet.Attributes;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Bench.Levels;

namespace Skarnvale.Bench.Vehicles;

/// <summary>
/// One headless frame (1/60 s, with its physics step) of level 1 while the "drive" autopilot drives
/// the player car at full throttle and records the run report, as a --report run does. The car never
/// parks: it is put back at the start (still moving) after 150 m, and also whenever it has slowed
/// under 5 m/s after its first two seconds, so every measured frame drives. The cleanup prints the
/// car's mean speed over the measured frames so a parked car would show.
/// Simulated seconds per wall second = (1/60 s) ÷ the mean, its "x real time" column; the goal is 300× (55 µs).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RealTimeConfig))]
public class CarLevelBenchmark
{
    private Engine engine = null!;
    private DrivingCar car = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = BenchLevels.Open("1", VehiclesSetup.Drive);
        car = new DrivingCar(engine);
        for (int i = 0; i < 600; i++) Frame();
        car.ResetMeasure();
    }

    [Benchmark]
    public void Frame()
    {
        car.KeepDriving();
        engine.Tick(HeadlessHost.FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// CarLevelBenchmark: {car.Report()}");
        BenchLevels.Close(engine);
    }
}
