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
        var errors = CaptureErrors(() => Assert.False(opener.Open("file:///etc/passwd")));
        Assert.DoesNotContain(errors, e => e.Contains("/nonexistent/launcher"));
    }

    [Fact]
    public void ALauncherThatCannotStartIsOneWarningAMessageOnScreenAndAFailure()
    {
        var engine = new Frame.Engine();
        var opener = new SystemUrlOpener("/nonexistent/launcher", notices: engine.Notices);
        var lines = CaptureErrors(() => Assert.False(opener.Open("https://example.com/")), LogLevel.Warning);
        Assert.Single(lines, e => e.Contains("/nonexistent/launcher") && e.Contains("https://example.com/"));
        engine.Tick(0.1f);
        Assert.Equal([SystemUrlOpener.BrowserNotice], engine.Notices.Current);
    }

    [Fact]
    public async Task AStartedLauncherReportsSuccessAndAFailingOneIsLoggedWhenItExits()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.True(new SystemUrlOpener("true").Open("https://example.com/ok"));

        var logged = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Capture(LogLevel level, string message)
        {
            if (level == LogLevel.Warning && message.Contains("https://example.com/fails")) logged.TrySetResult(message);
        }
        Log.Written += Capture;
        try
        {
            Assert.True(new SystemUrlOpener("false").Open("https://example.com/fails"));
            string message = await logged.Task.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Contains("exit code 1", message);
        }
        finally { Log.Written -= Capture; }
    }

    private static List<string> CaptureErrors(Action act, LogLevel from = LogLevel.Warning)
    {
        var errors = new List<string>();
        void Capture(LogLevel level, string message)
        {
            if (level >= from) lock (errors) errors.Add(message);
        }
        Log.Written += Capture;
        try { act(); }
        finally { Log.Written -= Capture; }
        lock (errors) return errors.ToList();
    }
}
