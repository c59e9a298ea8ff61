namespace Skarnvale.Game.Platform.Analytics;

/// <summary>The outcome of the analytics platform's dependency check; only <see cref="Available"/> (0) lets it start.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableMissing = 1,
    UnavailableDisabled = 2,
    UnavailableUpdateRequired = 3,
    UnavailableOther = 4,
}
