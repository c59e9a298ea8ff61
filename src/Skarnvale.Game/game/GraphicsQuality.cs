namespace Skarnvale.Game.GameFlow;

/// <summary>The graphics quality the player chose: the detected tier, or an override of it.</summary>
public enum GraphicsQuality
{
    Automatic,
    Low,
    High,
}
