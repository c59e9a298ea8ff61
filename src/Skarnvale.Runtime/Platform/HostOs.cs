namespace Skarnvale.Runtime.Platform;

/// <summary>The desktop systems the game runs on; anything that is neither Windows nor macOS is treated as Linux.</summary>
public enum HostOs { Linux, Windows, MacOS }

public static class HostOsInfo
{
    public static HostOs Current { get; } =
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;
}
