using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Skarnvale.Bench.Levels;
using Skarnvale.Desktop.Rendering;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Platform;
using Skarnvale.Runtime.Rendering;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace Skarnvale.Bench.Rendering;

/// <summary>
/// One frame of level 1 in flight in a 1280×720 window (run it under xvfb-run where there is no
/// screen; vsync off), ours against a bare Raylib program drawing the same meshes along the same
/// flight. Ours is the whole game frame: the fly autopilot, physics, the game's behaviours, culling,
/// the sky, static batches, the car, particles and the interface. The bare program replays the
/// recorded camera and car poses and draws the same merged static meshes and car meshes with the
/// same lit, fogged shader, culled with the same view test, and nothing else. Goal: ours ≤ 1.2× bare.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 6, invocationCount: 200)]
public class WindowFrameBenchmark
{
    private const int RecordedFrames = 1800;

    private Engine? engine;
    private SceneRenderer? ours;
    private BareFlight? bare;

    [GlobalSetup(Target = nameof(Ours))]
    public void SetupOurs()
    {
        OpenWindow();
        engine = BenchLevels.Create(VehiclesSetup.Fly);
        if (SystemInfoDetector.IsSoftwareRenderer(Gl.RendererName())) engine.Services.System.GraphicsTier = 0;
        ours = new SceneRenderer();
        engine.Renderer = ours;
        if (engine.Scenes.Load("1") == null) throw new InvalidOperationException("Level 1 did not load.");
        // The same 120 frames the recording starts with, drawn.
        for (int i = 0; i < 120; i++) engine.Tick(HeadlessHost.FrameTime);
    }

    [GlobalSetup(Target = nameof(BareRaylib))]
    public void SetupBare()
    {
        var flight = FlightRecording.Record(RecordedFrames);
        OpenWindow();
        bare = new BareFlight(flight);
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib() => bare!.DrawNext();

    [Benchmark]
    public void Ours() => engine!.Tick(HeadlessHost.FrameTime);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (engine != null) engine.Renderer = null;
        ours?.Dispose();
        bare?.Dispose();
        if (engine != null) BenchLevels.Close(engine);
        Raylib.CloseWindow();
    }

    private static void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow((int)RenderSystem.DefaultViewport.Width, (int)RenderSystem.DefaultViewport.Height, "Skarnvale bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run the benchmark under xvfb-run where there is no screen.");
        Raylib.SetTargetFPS(0);
    }
}
