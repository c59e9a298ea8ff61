using System.Globalization;
using Raylib_cs;
using Skarnvale.Desktop.Interface;
using Skarnvale.Desktop.Rendering;
using Skarnvale.Game.Level.Course;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Platform;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Bench.Levels;

/// <summary>
/// "--levels [1,5,explore]": every level's (or the listed ones') warm headless load; with "--window",
/// also each level played in a 1280×720 window (<see cref="LevelWindowRun"/>; under xvfb-run where
/// there is no screen) by the course autopilot, or by the fly autopilot in explore, which has no
/// course, for 40 s of game time ("--seconds S" for another stretch). One table row per level. The machine is shared, so the load average goes with each row.
/// Goals: load under 200 ms warm, above 30 fps.
/// </summary>
internal static class LevelTable
{
    public const string Flag = "--levels";

    private const double DefaultSeconds = 40;

    public static readonly IReadOnlyList<string> AllLevels = Enumerable.Range(1, 20).Select(n => n.ToString(CultureInfo.InvariantCulture)).Append("explore").ToList();

    /// <summary>The levels named after the flag, comma-separated; all of them when none are.</summary>
    public static IReadOnlyList<string> Chosen(string[] args)
    {
        int i = Array.IndexOf(args, Flag);
        if (i < 0 || i + 1 >= args.Length || args[i + 1].StartsWith('-')) return AllLevels;
        return args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>The game seconds after "--seconds", or the default.</summary>
    public static double Seconds(string[] args)
    {
        int i = Array.IndexOf(args, "--seconds");
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out double s) && s > 0 ? s : DefaultSeconds;
    }

    public static void Run(IReadOnlyList<string> levels, bool window, double seconds)
    {
        Console.WriteLine($"// Load average before: {LoadAverage()}");
        var loads = new Dictionary<string, double>();
        using (var timer = new LevelLoadTimer(levels))
            foreach (var level in levels) loads[level] = timer.WarmMs(level);
        if (!window)
        {
            Console.WriteLine("| Level   | Load ms warm |");
            Console.WriteLine("|-------- |-------------:|");
            foreach (var level in levels) Console.WriteLine($"| {level,-7} | {loads[level],12:0} |");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow((int)RenderSystem.DefaultViewport.Width, (int)RenderSystem.DefaultViewport.Height, "Skarnvale bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run the benchmark under xvfb-run where there is no screen.");
        Raylib.SetTargetFPS(0);
        InterfaceFont.Load(ContentLibrary.FindDefaultRoot());
        string rendererName = Gl.RendererName();
        bool software = SystemInfoDetector.IsSoftwareRenderer(rendererName);
        try
        {
            Console.WriteLine($"// Levels in a 1280x720 window, renderer: {rendererName}{(software ? " (lowest graphics tier)" : "")}, frame rate uncapped, up to {seconds:0.#} s of game time from the start");
            Console.WriteLine("// 1%-low: 1000 / the 99th-percentile frame time; draw ms: the frame's drawing to the end of its buffer swap; cpu ms: the process's processor time per frame, all threads; slow frames: the slowest 1%'s drawing + the rest (update, physics); draws, triangles: mesh draws per frame (particles and interface not counted); load avg: 1 min, at the row's end");
            Console.WriteLine("| Level   | Load ms warm | Mean fps | 1%-low fps | Mean ms | Draw ms | CPU ms | Slow frames | Worst ms | Frames | Draws | Triangles | Game s       | Load avg |");
            Console.WriteLine("|-------- |-------------:|---------:|-----------:|--------:|--------:|-------:|------------:|---------:|-------:|------:|----------:|------------- |---------:|");
            foreach (var level in levels)
            {
                var f = LevelWindowRun.Play(level, level == "explore" ? VehiclesSetup.Fly : CourseAutopilot.Name, software, seconds);
                string game = $"{f.GameSeconds:0.0} {f.Ended}";
                Console.WriteLine($"| {level,-7} | {loads[level],12:0} | {f.MeanFps,8:0.0} | {f.OnePercentLowFps,10:0.0} | {f.MeanMs,7:0.0} | {f.MeanDrawMs,7:0.0} | {f.CpuMsPerFrame,6:0.0} | {$"{f.SlowFrames.draw:0} + {f.SlowFrames.rest:0}",11} | {f.WorstMs,8:0.0} | {f.FrameMs.Count,6} | {f.MeanDraws,5:0} | {f.MeanTriangles,9:0} | {game,-12} | {LoadAverage().Split(' ')[0],8} |");
            }
        }
        finally
        {
            InterfacePainter.Unload();
            InterfaceFont.Unload();
            Raylib.CloseWindow();
        }
        Console.WriteLine($"// Load average after: {LoadAverage()}");
    }

    /// <summary>The 1, 5 and 15 minute load averages ("?" where the system does not say).</summary>
    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }
}
