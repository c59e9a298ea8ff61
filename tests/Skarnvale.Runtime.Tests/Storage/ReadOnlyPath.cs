using System.Diagnostics;

namespace Skarnvale.Runtime.Tests.Storage;

/// <summary>
/// Makes a file or folder truly unwritable for this process while the object lives. Permission bits do
/// not stop root (test machines often run as root), so there the immutable attribute is set instead.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ReadOnlyPath : IDisposable
{
    private readonly string path;
    private readonly UnixFileMode? mode;

    public ReadOnlyPath(string path)
    {
        this.path = path;
        if (Environment.UserName == "root") Chattr("+i");
        else
        {
            mode = File.GetUnixFileMode(path);
            File.SetUnixFileMode(path, Directory.Exists(path)
                ? UnixFileMode.UserRead | UnixFileMode.UserExecute
                : UnixFileMode.UserRead);
        }
    }

    public void Dispose()
    {
        if (mode is { } m) File.SetUnixFileMode(path, m);
        else Chattr("-i");
    }

    private void Chattr(string flag)
    {
        using var process = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} {path} failed: {error}");
    }
}
