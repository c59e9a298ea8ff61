using Skarnvale.Runtime.Logging;

namespace Skarnvale.Runtime.Tests;

/// <summary>
/// The lines the log writes, from any thread, while this lives: those at <c>from</c> or above and, when
/// <c>about</c> is given, only those containing it; when <c>matching</c> is given, only those it accepts (it
/// runs on the thread that logs, so it may also ask which thread that is). The log's listeners are process-wide and tests run in
/// parallel, so a count or a "none" check names the test's own objects (a file, a folder, an object name).
/// </summary>
public sealed class LoggedLines : IDisposable
{
    // Written on whichever thread logs, read on the test's: every access holds the lock, and readers get a copy.
    private readonly List<(LogLevel Level, string Text)> lines = new();
    private readonly LogLevel from;
    private readonly string? about;
    private readonly Func<string, bool>? matching;

    public LoggedLines(LogLevel from = LogLevel.Error, string? about = null, Func<string, bool>? matching = null)
    {
        this.from = from;
        this.about = about;
        this.matching = matching;
        Log.Written += Capture;
    }

    /// <summary>The lines so far, oldest first.</summary>
    public List<string> Lines()
    {
        lock (lines) return lines.Select(l => l.Text).ToList();
    }

    /// <summary>The lines so far of exactly this level.</summary>
    public List<string> At(LogLevel level)
    {
        lock (lines) return lines.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    /// <summary>The lines so far that contain <paramref name="text"/>.</summary>
    public List<string> Containing(string text)
    {
        lock (lines) return lines.Where(l => l.Text.Contains(text, StringComparison.Ordinal)).Select(l => l.Text).ToList();
    }

    /// <summary>Fails with every line so far.</summary>
    public void AssertNone()
    {
        var all = Lines();
        Assert.True(all.Count == 0, string.Join("\n", all));
    }

    public void Dispose() => Log.Written -= Capture;

    private void Capture(LogLevel level, string text)
    {
        if (level < from || (about != null && !text.Contains(about, StringComparison.Ordinal)) || (matching != null && !matching(text))) return;
        lock (lines) lines.Add((level, text));
    }
}
