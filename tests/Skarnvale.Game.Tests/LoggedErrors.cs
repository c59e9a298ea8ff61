using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Tests;

/// <summary>The error lines the log writes, from any thread, while this lives.</summary>
internal sealed class LoggedErrors : IDisposable
{
    private readonly List<string> lines = new();

    public LoggedErrors() => Log.Written += Capture;

    /// <summary>The error lines so far that contain <paramref name="text"/> (other tests may log at the same time).</summary>
    public List<string> Containing(string text)
    {
        lock (lines) return lines.Where(l => l.Contains(text, StringComparison.Ordinal)).ToList();
    }

    /// <summary>Fails with every error line written so far.</summary>
    public void AssertNone()
    {
        lock (lines) Assert.True(lines.Count == 0, string.Join("\n", lines));
    }

    public void Dispose() => Log.Written -= Capture;

    private void Capture(LogLevel level, string message)
    {
        if (level == LogLevel.Error) lock (lines) lines.Add(message);
    }
}
