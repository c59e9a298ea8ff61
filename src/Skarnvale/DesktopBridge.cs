/*
 * Gives each caller a new DesktopHost, seen only as IHost.
 */
using Skarnvale.Desktop;
using Skarnvale.Runtime.Hosting;

namespace Skarnvale;

/// <summary>Makes the window host.</summary>
internal static class DesktopBridge
{
    public static IHost CreateHost() => new DesktopHost();
}
