using System.Diagnostics;
using Skarnvale.Desktop.Rendering;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Bench.Levels;

/// <summary>
/// One level played by an autopilot in the open window, as the game's window loop plays it: each
/// frame's game time is the last frame's real time (at most 0.25 s), every frame is drawn, and the
/// frame rate is not capped, so a frame's time is its cost up to the end of its buffer swap. The run
/// ends at the finish (the course autopilot quits a moment after it), after the given game time, or
/// when the game has stood still for two seconds (a failure screen nobody taps).
/// </summary>
internal static class LevelWindowRun
{
    /// <summary>The first frames upload the level's meshes and merge its static batches: the end of the load, not play.</summary>
    private const int SkippedFrames = 30;

    private const float MaximumFrameTime = 0.25f;

    /// <summary>Ends a run whose game time has stopped (a screen that waits for a tap).</summary>
    private const double WallLimitSeconds = 150;

    private const double StillSeconds = 2;

    public static LevelFrames Play(string level, string autopilot, bool softwareRenderer, double gameSeconds)
    {
        var engine = BenchLevels.Create(autopilot);
        // As the window host does before the first frame.
        if (softwareRenderer) engine.Services.System.GraphicsTier = 0;
        var scene = new SceneRenderer();
        var renderer = new TimedRenderer(scene);
        engine.Renderer = renderer;
        try
        {
            if (engine.Scenes.Load(level) == null) throw new InvalidOperationException($"Level {level} did not load.");
            var frameMs = new List<double>();
            var drawMs = new List<double>();
            double draws = 0, triangles = 0;
            var clock = Stopwatch.StartNew();
            double last = 0, still = 0;
            float frameTime = HeadlessHost.FrameTime;
            int frame = 0;
            var process = Process.GetCurrentProcess();
            TimeSpan cpuStart = default;
            while (!engine.QuitRequested && engine.Clock.Time < gameSeconds && clock.Elapsed.TotalSeconds < WallLimitSeconds && still < StillSeconds)
            {
                engine.Tick(frameTime);
                double now = clock.Elapsed.TotalSeconds;
                double ms = (now - last) * 1000;
                frameTime = (float)Math.Min(now - last, MaximumFrameTime);
                last = now;
                if (frame++ < SkippedFrames)
                {
                    if (frame == SkippedFrames)
                    {
                        process.Refresh();
                        cpuStart = process.TotalProcessorTime;
                    }
                    continue;
                }
                still = engine.Clock.TimeScale == 0 ? still + ms / 1000 : 0;
                frameMs.Add(ms);
                drawMs.Add(renderer.LastMs);
                draws += scene.DrawCalls;
                triangles += scene.Triangles;
            }
            int n = frameMs.Count;
            process.Refresh();
            double cpuMs = (process.TotalProcessorTime - cpuStart).TotalMilliseconds;
            return new LevelFrames(frameMs, drawMs, cpuMs / n, draws / n, triangles / n, engine.Clock.Time, engine.QuitRequested ? "finish" : still >= StillSeconds ? "stopped" : "");
        }
        finally
        {
            engine.Renderer = null;
            BenchLevels.Close(engine);
            scene.Dispose();
        }
    }

    /// <summary>Times the frame's drawing, to the end of its buffer swap.</summary>
    private sealed class TimedRenderer(IRenderer inner) : IRenderer
    {
        public double LastMs { get; private set; }

        public void RenderFrame(Engine engine)
        {
            long start = Stopwatch.GetTimestamp();
            inner.RenderFrame(engine);
            LastMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }
}
