namespace Skarnvale.Desktop.Tests.Window;

/// <summary>
/// A test that opens a real window. On Linux it needs a display (run the tests under xvfb-run);
/// without one it is reported as skipped with the reason, rather than failing.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (NoDisplay) Skip = "No display: DISPLAY and WAYLAND_DISPLAY are unset. Run the tests under xvfb-run (see .ci/run) to open windows.";
    }

    public static bool NoDisplay =>
        OperatingSystem.IsLinux()
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/// <summary>Raylib holds one window per process: window tests take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
