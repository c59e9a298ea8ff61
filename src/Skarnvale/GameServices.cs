using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Platform;
using Skarnvale.Runtime.Storage;

namespace Skarnvale;

/// <summary>The engine services of a real run: the data directory, its log file and the stored settings.</summary>
internal static class GameServices
{
    public const string LogFileName = "skarnvale.log";

    public static EngineServices Create(LaunchOptions options)
    {
        string dataDir = DataDirectory.Resolve(options.DataDirectory);
        Log.OpenFile(Path.Combine(dataDir, LogFileName));
        var settings = new SqliteSettings(dataDir);
        return new EngineServices
        {
            Settings = settings,
            PersistentDataPath = DataDirectory.PersistentData(dataDir),
            System = SystemInfoDetector.Detect(),
            // Headless runs (tests, benchmarks, CI) record links instead of opening a browser.
            Urls = options.Headless ? new RecordingUrlOpener() : new SystemUrlOpener(),
        };
    }
}
