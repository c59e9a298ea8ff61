namespace Skarnvale.Runtime.Platform;

/// <summary>What the game may ask of the machine and its screen. Filled by <see cref="SystemInfoDetector"/> and the window.</summary>
public sealed class SystemInfo
{
    /// <summary>0 is the lowest graphics tier (software rendering, or chosen in the settings).</summary>
    public int GraphicsTier { get; set; } = 1;

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Dots per inch of the display.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>−1 never sleeps, −2 follows the system's setting; otherwise seconds of inactivity before the screen may dim.</summary>
    public int SleepTimeout { get; set; } = -2;

    /// <summary>Anti-aliasing samples requested for the window (the window can only take them when it opens).</summary>
    public int AntiAliasing { get; set; }

    /// <summary>Full screen asked for; the window follows it, and F11 flips it.</summary>
    public bool FullScreen { get; set; }

    public long SystemMemoryMegabytes { get; set; } = SystemInfoDetector.SystemMemoryMegabytes;
}
