/*
 * Checks how a link is handed to the operating system's launcher and how failures are reported.
 * Some tests only inspect the start info, while others start real commands or a path that cannot
 * start. Open's result tells whether the launcher started; a bad exit code comes later and is seen
 * only through the log. The log is shared static state, so the tests filter its lines by launcher
 * path or link.
 */
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Platform;

namespace Skarnvale.Runtime.Tests.Platform;

public class SystemUrlOpenerTests
{
    [Theory]
    [InlineData(HostOs.Linux, "xdg-open")]
    [InlineData(HostOs.Windows, "explorer.exe")]
    [InlineData(HostOs.MacOS, "open")]
    public void TheLinkIsOneArgumentToTheSystemsLauncherWithoutAShell(HostOs os, string launcher)
    {
        // Uri escapes the spaces and quotes but leaves & and ; as they are, so the link must
        // travel as a single ArgumentList entry with no shell to interpret them.
        var start = new SystemUrlOpener(os).StartInfoFor(new Uri("https://example.com/a b?q=1&r=\"x\"; rm -rf ~"));
        Assert.Equal(launcher, start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(new[] { "https://example.com/a%20b?q=1&r=%22x%22;%20rm%20-rf%20~" }, start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void ARefusedLinkNeverStartsTheLauncher()
    {
        // A launcher that cannot start would log an error; a refused link must not even try.
        var opener = new SystemUrlOpener("/nonexistent/launcher");
        using var errors = new LoggedLines(LogLevel.Warning, about: "/nonexistent/launcher");
        Assert.False(opener.Open("file:///etc/passwd"));
        errors.AssertNone();
    }

    [Fact]
    public void ALauncherThatCannotStartIsOneWarningAMessageOnScreenAndAFailure()
    {
        var engine = new Frame.Engine();
        var opener = new SystemUrlOpener("/nonexistent/launcher", notices: engine.Notices);
        using var warnings = new LoggedLines(LogLevel.Warning, about: "/nonexistent/launcher");
        Assert.False(opener.Open("https://example.com/"));
        Assert.Single(warnings.Lines(), e => e.Contains("https://example.com/"));
        // The notice is read after a tick, once the engine has had a frame to take it up.
        engine.Tick(0.1f);
        Assert.Equal([SystemUrlOpener.BrowserNotice], engine.Notices.Current);
    }

    [Fact]
    public async Task AStartedLauncherReportsSuccessAndAFailingOneIsLoggedWhenItExits()
    {
        // The commands true and false used below are Unix programs that exit at once with codes 0
        // and 1.
        if (OperatingSystem.IsWindows()) return;
        Assert.True(new SystemUrlOpener("true").Open("https://example.com/ok"));

        // Asynchronous continuations keep the rest of the test from running inside the log
        // callback that completes the task.
        var logged = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Capture(LogLevel level, string message)
        {
            if (level == LogLevel.Warning && message.Contains("https://example.com/fails")) logged.TrySetResult(message);
        }
        // Subscribed before the launcher starts, since false may exit and be logged before Open
        // returns.
        Log.Written += Capture;
        try
        {
            Assert.True(new SystemUrlOpener("false").Open("https://example.com/fails"));
            string message = await logged.Task.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Contains("exit code 1", message);
        }
        finally { Log.Written -= Capture; }
    }
}
