using BenchmarkDotNet.Running;
using Skarnvale.Bench.Rendering;
using Skarnvale.Bench.Vehicles;

// "--flight-figures" prints how the player's car flies by keyboard (game seconds, not timings) and ends.
if (args.Contains("--flight-figures"))
{
    FlightFigures.Run();
    return;
}

// "--window" first runs the window frame comparison (it needs a screen: use xvfb-run), then the
// BenchmarkDotNet benchmarks the other arguments choose, if any.
if (args.Contains("--window"))
{
    WindowFrameComparison.Run();
    args = args.Where(a => a != "--window").ToArray();
    if (args.Length == 0) return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
