using Skarnvale.Runtime.Platform;

namespace Skarnvale.Runtime.Storage;

/// <summary>
/// The per-user, per-app folder that holds the stored settings and the log. Files the game writes at run
/// time (image cache, portal file) go in its "files" subfolder, so clearing caches never touches the
/// settings.
/// </summary>
public static class DataDirectory
{
    public const string AppFolder = "Skarnvale";
    public const string CompanyFolder = "Tarvex";
    public const string PersistentFolder = "files";

    /// <summary>
    /// The folder to use, created if missing: <paramref name="overridePath"/> (the command line's
    /// --data-dir) when given, otherwise the platform's per-user data folder.
    /// </summary>
    public static string Resolve(string? overridePath)
    {
        string folder = Locate(overridePath);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The folder <see cref="Resolve"/> would use, without creating it.</summary>
    public static string Locate(string? overridePath) =>
        string.IsNullOrWhiteSpace(overridePath)
            ? Default(HostOsInfo.Current, Environment.GetEnvironmentVariable)
            : Path.GetFullPath(overridePath);

    /// <summary>
    /// Null when <paramref name="folder"/> exists or can be created and a file can be written in it;
    /// otherwise the reason, as a message for the player that names the folder and the way out.
    /// </summary>
    public static string? WriteProblem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data folder {folder} cannot be written ({e.Message.TrimEnd('.')}). The game runs with its settings in memory and logs to the console only, " +
                   "so nothing is kept after it ends. Start it with --data-dir PATH to use a folder you can write.";
        }
    }

    /// <summary>A folder for this run's files when the data folder cannot take them: under the system's temporary folder.</summary>
    public static string ForThisRunOnly()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"skarnvale-{Environment.ProcessId}");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return folder;
    }

    /// <summary>The persistent data folder inside a data directory, created if missing.</summary>
    public static string PersistentData(string dataDirectory)
    {
        string folder = Path.Combine(dataDirectory, PersistentFolder);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// The default folder on <paramref name="os"/> given its environment: Linux follows the XDG base
    /// directories ($XDG_DATA_HOME when it is an absolute path, else ~/.local/share), Windows the roaming
    /// application data under the company's name, macOS ~/Library/Application Support.
    /// </summary>
    public static string Default(HostOs os, Func<string, string?> environment)
    {
        string Home() => NonEmpty(environment(os == HostOs.Windows ? "USERPROFILE" : "HOME"))
            ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        return os switch
        {
            HostOs.Windows => Path.Combine(
                NonEmpty(environment("APPDATA")) ?? Path.Combine(Home(), "AppData", "Roaming"), CompanyFolder, AppFolder),
            HostOs.MacOS => Path.Combine(Home(), "Library", "Application Support", AppFolder),
            _ => Path.Combine(
                NonEmpty(environment("XDG_DATA_HOME")) is { } xdg && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Home(), ".local", "share"),
                AppFolder),
        };
    }

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
