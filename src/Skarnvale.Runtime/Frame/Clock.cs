namespace Skarnvale.Runtime.Frame;

/// <summary>
/// The engine's time. Game (scaled) time advances by the frame time capped at
/// <see cref="MaximumDeltaTime"/> and multiplied by <see cref="TimeScale"/>; real time is never scaled.
/// All values in seconds.
/// </summary>
public sealed class Clock
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private float maximumDeltaTime = 1f / 3f;

    /// <summary>Multiplier of game time; 0 stops game time and physics.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a finite number of at least 0.");
    }

    /// <summary>Scaled time of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled time of this frame even inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Unscaled, uncapped time since the previous frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) && value > 0.0001f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be above 0.0001 s.");
    }

    /// <summary>The most game time (before scaling) that one frame may advance.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set => maximumDeltaTime = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The maximum frame time must be above 0.");
    }

    /// <summary>Frames per second the window aims for; −1 means the platform default (vsync).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Game time since start (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Game time reached by the physics steps.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Real time since the engine started (unscaled).</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Fraction of a fixed step that rendering is ahead of physics, for interpolation.</summary>
    public float FixedStepAlpha => (float)Math.Clamp((Time - FixedTime) / fixedDeltaTime, 0, 1);

    /// <summary>Starts a frame; returns how many fixed steps it owes.</summary>
    internal int BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        RealTime += unscaledDelta;
        FrameDeltaTime = Math.Min(unscaledDelta, maximumDeltaTime) * timeScale;
        Time += FrameDeltaTime;
        int steps = 0;
        // A tiny tolerance keeps a 1/60 s frame from missing its step through rounding.
        while (FixedTime + fixedDeltaTime <= Time + 1e-7)
        {
            FixedTime += fixedDeltaTime;
            steps++;
        }
        return steps;
    }
}
