namespace Skarnvale.Runtime.Hosting;

/// <summary>How the game was started: the host's own options plus the game's options by name.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; init; }

    /// <summary>The scene to start in; null for build index 0.</summary>
    public string? Scene { get; init; }

    public long? Frames { get; init; }

    /// <summary>Game seconds to run, then quit.</summary>
    public double? Seconds { get; init; }

    public string? ScreenshotPath { get; init; }
    public string? ReportPath { get; init; }
    public string? Autopilot { get; init; }
    public string? DataDirectory { get; init; }

    /// <summary>The game's own options ("store", "debug-mode", "ads-fill", ...); a switch maps to "true".</summary>
    public IReadOnlyDictionary<string, string> Game { get; init; } = new Dictionary<string, string>();

    public bool Has(string name) => Game.ContainsKey(name);
    public string? Get(string name) => Game.TryGetValue(name, out var v) ? v : null;
}
