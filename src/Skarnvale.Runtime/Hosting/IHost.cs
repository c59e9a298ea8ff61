using Skarnvale.Runtime.Frame;

namespace Skarnvale.Runtime.Hosting;

/// <summary>Runs the frame loop until the options' frames or seconds are reached or the game quits.</summary>
public interface IHost
{
    /// <summary>Returns the process exit code.</summary>
    int Run(Engine engine, LaunchOptions options);
}

/// <summary>Decides when a run with --frames or --seconds is over.</summary>
public static class RunLimits
{
    /// <summary>A frame budget that still ends a --seconds run whose game time was stopped.</summary>
    public static bool Reached(Engine engine, LaunchOptions options)
    {
        if (engine.QuitRequested) return true;
        if (options.Frames is { } f && engine.Clock.FrameCount >= f) return true;
        if (options.Seconds is { } s)
        {
            if (engine.Clock.Time >= s - 1e-6) return true;
            // With the time scale at (nearly) 0 game time barely moves: stop after ten times the frames.
            if (engine.Clock.FrameCount >= (long)(s * 60 * 10) + 60) return true;
        }
        return false;
    }
}
