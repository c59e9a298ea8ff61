using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Tests;

/// <summary>The error lines the log writes, from any thread, while this lives.</summary>
internal sealed class LoggedErrors : IDisposable
{
    private readonly List<string> lines = new();

    public LoggedErrors() => Log.Written += Capture;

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
