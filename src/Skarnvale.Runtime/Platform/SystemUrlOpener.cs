using System.Diagnostics;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Runtime.Platform;

/// <summary>
/// Opens links with the system's own handler: xdg-open on Linux, explorer.exe on Windows, open on macOS.
/// Only links <see cref="UrlPolicy"/> allows are opened, and the link is passed to the launcher as one
/// argument — never through a shell — so no part of it can run as a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public const string BrowserNotice = "Could not open the browser";

    private readonly string launcher;
    private readonly bool reportsExitCode;
    private readonly NoticeBoard? notices;

    /// <summary>A link that cannot be opened is said on <paramref name="notices"/>, for the player who tapped it.</summary>
    public SystemUrlOpener(NoticeBoard? notices = null) : this(LauncherFor(HostOsInfo.Current), HostOsInfo.Current != HostOs.Windows, notices) { }

    public SystemUrlOpener(HostOs os) : this(LauncherFor(os), reportsExitCode: os != HostOs.Windows) { }

    /// <summary>Uses another launcher program (tests).</summary>
    internal SystemUrlOpener(string launcher, bool reportsExitCode = true, NoticeBoard? notices = null)
    {
        this.launcher = launcher;
        this.reportsExitCode = reportsExitCode;
        this.notices = notices;
    }

    public static string LauncherFor(HostOs os) => os switch
    {
        HostOs.Windows => "explorer.exe",
        HostOs.MacOS => "open",
        _ => "xdg-open",
    };

    /// <summary>How the launcher is started for a link that has passed the policy.</summary>
    public ProcessStartInfo StartInfoFor(Uri link)
    {
        var start = new ProcessStartInfo(launcher) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(link.AbsoluteUri);
        return start;
    }

    /// <summary>True once the launcher has started; a launcher that then reports failure is logged.</summary>
    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url)) return false;
        var link = new Uri(url, UriKind.Absolute);
        var process = new Process { StartInfo = StartInfoFor(link), EnableRaisingEvents = true };
        try
        {
            // explorer.exe reports 1 even when it opened the link, so only the others' exit codes mean anything.
            process.Exited += (_, _) =>
            {
                if (reportsExitCode && process.ExitCode != 0) Failed($"{launcher} could not open {link.AbsoluteUri} (exit code {process.ExitCode}).");
                process.Dispose();
            };
            process.Start();
            return true;
        }
        catch (Exception e)
        {
            process.Dispose();
            Failed($"Could not open {link.AbsoluteUri} with {launcher}: {e.Message}");
            return false;
        }
    }

    /// <summary>The player tapped something and expects a browser: say on screen that none came, and log why once.</summary>
    private void Failed(string why)
    {
        Log.Warning(why);
        notices?.Show(BrowserNotice);
    }
}
