using Skarnvale.Bench.Rendering;

namespace Skarnvale.Bench.Physics;

/// <summary>
/// The physics step pair of <see cref="PhysicsStepBenchmark"/> stepped in turns in one process: each
/// round steps ours and bare once, alternating which goes first, so a busy machine slows both alike
/// (BenchmarkDotNet runs each side in a process of its own, minutes apart). Medians per side.
/// </summary>
internal static class PhysicsStepPair
{
    private const int WarmupRounds = 100;
    private const int MeasuredRounds = 600;

    public static void Run()
    {
        Console.WriteLine($"// Physics step pair, stepped in turns, {MeasuredRounds} steps each; load {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine("| Boxes | Threads    | Bare       | Ours       | Ratio (medians) |");
        Console.WriteLine("|------:|----------- |-----------:|-----------:|----------------:|");
        foreach (int boxes in new[] { 200, 800 })
        {
            var pair = new PhysicsStepBenchmark { Boxes = boxes };
            pair.Setup();
            Row(boxes, "one thread", pair.BareJitter, pair.OurPhysics);
            Row(boxes, "threaded", pair.BareJitterThreaded, pair.OurPhysicsThreaded);
            pair.Cleanup();
        }
    }

    private static void Row(int boxes, string threads, Action bare, Action ours)
    {
        var bareMs = new List<double>();
        var oursMs = new List<double>();
        for (int i = 0; i < WarmupRounds + MeasuredRounds; i++)
        {
            bool oursFirst = i % 2 == 0;
            double a = WindowFrameComparison.Time(oursFirst ? ours : bare);
            double b = WindowFrameComparison.Time(oursFirst ? bare : ours);
            if (i < WarmupRounds) continue;
            oursMs.Add(oursFirst ? a : b);
            bareMs.Add(oursFirst ? b : a);
        }
        double bareUs = WindowFrameComparison.Median(bareMs) * 1000, oursUs = WindowFrameComparison.Median(oursMs) * 1000;
        Console.WriteLine($"| {boxes,5} | {threads,-10} | {bareUs,7:0} µs | {oursUs,7:0} µs | {oursUs / bareUs,15:0.00} |");
    }
}
