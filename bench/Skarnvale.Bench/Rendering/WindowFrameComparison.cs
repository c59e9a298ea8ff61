using System.Diagnostics;
using Raylib_cs;
using Skarnvale.Bench.Levels;
using Skarnvale.Desktop.Rendering;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Platform;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Bench.Rendering;

/// <summary>
/// One frame of level 1 in flight in a 1280×720 window (vsync off; under xvfb-run where there is no
/// screen), ours against a bare Raylib program drawing the same meshes along the same flight.
/// Ours is the whole game frame: the fly autopilot, physics, behaviours, culling, the sky, static
/// batches, the car, particles and the interface. The bare program (<see cref="BareFlight"/>) replays
/// the recorded camera and car poses and draws the same merged static meshes and car meshes with the
/// same lit, fogged shader and view test, and nothing else. Both draw into one window, frame about,
/// so a busy machine slows both alike; each frame is timed to the end of its buffer swap.
/// Goal: ours within 1.2× of bare.
/// </summary>
internal static class WindowFrameComparison
{
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 1500;

    public static void Run()
    {
        var flight = FlightRecording.Record(WarmupFrames + MeasuredFrames);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow((int)RenderSystem.DefaultViewport.Width, (int)RenderSystem.DefaultViewport.Height, "Skarnvale bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run the benchmark under xvfb-run where there is no screen.");
        Raylib.SetTargetFPS(0);
        Engine engine = BenchLevels.Create(VehiclesSetup.Fly);
        string rendererName = Gl.RendererName();
        if (SystemInfoDetector.IsSoftwareRenderer(rendererName)) engine.Services.System.GraphicsTier = 0;
        using var ours = new SceneRenderer();
        engine.Renderer = ours;
        if (engine.Scenes.Load("1") == null) throw new InvalidOperationException("Level 1 did not load.");
        // The recording starts after these same 120 frames, so both fly the same path frame by frame.
        for (int i = 0; i < 120; i++) engine.Tick(HeadlessHost.FrameTime);
        using var bare = new BareFlight(flight);

        var oursMs = new List<double>();
        var bareMs = new List<double>();
        for (int i = 0; i < WarmupFrames + MeasuredFrames; i++)
        {
            // Alternate which goes first, so neither always follows the other's frame.
            bool oursFirst = i % 2 == 0;
            double a = Time(oursFirst ? () => engine.Tick(HeadlessHost.FrameTime) : bare.DrawNext);
            double b = Time(oursFirst ? bare.DrawNext : () => engine.Tick(HeadlessHost.FrameTime));
            if (i < WarmupFrames) continue;
            oursMs.Add(oursFirst ? a : b);
            bareMs.Add(oursFirst ? b : a);
        }
        engine.Renderer = null;
        BenchLevels.Close(engine);
        Raylib.CloseWindow();

        Console.WriteLine($"// Window frame, level 1 in flight, 1280x720, {MeasuredFrames} frames each, renderer: {rendererName}");
        Console.WriteLine("| Method     | Median    | Mean      | P95       | Ratio (medians) |");
        Console.WriteLine("|----------- |----------:|----------:|----------:|----------------:|");
        Console.WriteLine(Row("BareRaylib", bareMs, 1));
        Console.WriteLine(Row("Ours", oursMs, Median(oursMs) / Median(bareMs)));
    }

    internal static double Time(Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    internal static double Median(List<double> ms)
    {
        var sorted = ms.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Row(string name, List<double> ms, double ratio)
    {
        var sorted = ms.Order().ToList();
        return $"| {name,-10} | {Median(ms),6:0.00} ms | {ms.Average(),6:0.00} ms | {sorted[(int)(sorted.Count * 0.95)],6:0.00} ms | {ratio,15:0.00} |";
    }
}
