namespace Skarnvale.Game.Platform.Analytics;

/// <summary>The analytics service's predefined event and parameter names.</summary>
public static class AnalyticsNames
{
    public const string EventAppOpen = "app_open";
    public const string EventScreenView = "screen_view";
    public const string ParameterScreenName = "screen_name";
}
