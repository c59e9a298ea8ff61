using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Logging;

namespace Skarnvale;

/// <summary>Makes the window host.</summary>
internal static class DesktopBridge
{
    public static IHost CreateHost()
    {
        Log.Warning("The window is not available in this build; running headless.");
        return new HeadlessHost();
    }
}
