using BenchmarkDotNet.Running;
using Skarnvale.Bench.Levels;
using Skarnvale.Bench.Physics;
using Skarnvale.Bench.Rendering;
using Skarnvale.Bench.Vehicles;

// "--flight-figures" prints how the player's car flies by keyboard (game seconds, not timings) and ends.
if (args.Contains("--flight-figures"))
{
    FlightFigures.Run();
    return;
}

// "--levels" runs the level table alone: every level's load, and with "--window" its window frames too.
if (args.Contains(LevelTable.Flag))
{
    LevelTable.Run(LevelTable.Chosen(args), window: args.Contains("--window"), LevelTable.Seconds(args));
    return;
}

// "--window" first runs the window frame comparison (it needs a screen: use xvfb-run) and
// "--physics-pair" the physics step pair stepped in turns, then the BenchmarkDotNet benchmarks the
// other arguments choose, if any.
if (args.Contains("--physics-pair"))
{
    PhysicsStepPair.Run();
    args = args.Where(a => a != "--physics-pair").ToArray();
    if (args.Length == 0) return;
}
if (args.Contains("--window"))
{
    WindowFrameComparison.Run();
    args = args.Where(a => a != "--window").ToArray();
    if (args.Length == 0) return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
