namespace Skarnvale.Game.Analytics;

/// <summary>What a text is to the analytics service; each kind has its length limit.</summary>
public enum FormatType
{
    EventName = 0,
    EventParameterName = 1,
    EventParameterValue = 2,
    UserPropertyName = 3,
    UserPropertyValue = 4,
}
