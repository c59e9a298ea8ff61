using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Runtime.Hosting;

/// <summary>The frame loop without a window: a fixed frame time of 1/60 s, as fast as the machine goes.</summary>
public sealed class HeadlessHost : IHost
{
    public const float FrameTime = 1f / 60f;

    public int Run(Engine engine, LaunchOptions options)
    {
        if (options.Frames == null && options.Seconds == null)
            Log.Warning("Headless run without --frames or --seconds: it runs until the game quits.");
        while (!RunLimits.Reached(engine, options)) engine.Tick(FrameTime);
        if (options.ScreenshotPath != null) Log.Warning("--screenshot needs the window; headless runs draw nothing.");
        return 0;
    }
}
