using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Logging;

namespace Skarnvale;

/// <summary>The engine services of a real run: the data directory, its log file and stored settings.</summary>
internal static class GameServices
{
    public static EngineServices Create(LaunchOptions options)
    {
        string dataDir = options.DataDirectory ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Skarnvale");
        Directory.CreateDirectory(dataDir);
        Log.OpenFile(Path.Combine(dataDir, "skarnvale.log"));
        return new EngineServices { PersistentDataPath = dataDir };
    }
}
