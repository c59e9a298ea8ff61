namespace Skarnvale.Game.Services;

/// <summary>The active store that the rest of the game sees (<see cref="CrossPlatformManager.GetActiveStore"/>).</summary>
public enum AppStore
{
    NotSpecified = 0,
    GooglePlay = 1,
    AmazonAppStore = 2,
    UDP = 3,
    MacAppStore = 4,
    AppleAppStore = 5,
    WinRT = 6,
    fake = 7,
}
