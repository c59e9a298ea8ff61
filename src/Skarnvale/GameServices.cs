using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Platform;
using Skarnvale.Runtime.Storage;

namespace Skarnvale;

/// <summary>The engine services of a real run: the data directory, its log file and the stored settings.</summary>
internal static class GameServices
{
    public const string LogFileName = "skarnvale.log";

    /// <summary>
    /// A data folder that cannot be written never stops the game: the player is told once what is wrong and
    /// what to do, settings stay in memory (with what could still be read), lines go to the console only,
    /// and this run's files go to a temporary folder.
    /// </summary>
    public static EngineServices Create(LaunchOptions options)
    {
        string dataDir = DataDirectory.Locate(options.DataDirectory);
        string? folderProblem = DataDirectory.WriteProblem(dataDir);
        if (folderProblem != null) Log.Warning(folderProblem);
        else if (Log.OpenFile(Path.Combine(dataDir, LogFileName)) is { } logProblem)
            Log.Warning($"The log file in {dataDir} cannot be written ({logProblem}); log lines go to the console only.");
        var settings = new SqliteSettings(dataDir, warn: folderProblem == null);
        var notices = new NoticeBoard();
        // Told in the window too: a player who started the game from a desktop icon sees no console.
        if ((folderProblem ?? settings.Problem) is { } problem) notices.Show(problem, 15);
        return new EngineServices
        {
            Notices = notices,
            Settings = settings,
            PersistentDataPath = folderProblem == null ? DataDirectory.PersistentData(dataDir) : DataDirectory.ForThisRunOnly(),
            System = SystemInfoDetector.Detect(),
            // Headless runs (tests, benchmarks, CI) record links instead of opening a browser.
            Urls = options.Headless ? new RecordingUrlOpener() : new SystemUrlOpener(notices),
        };
    }
}
