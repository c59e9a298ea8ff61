namespace Skarnvale.Game.Platform.Analytics;

/// <summary>The analytics service's client. Reached only once the analytics platform reports ready.</summary>
public interface IAnalyticsClient
{
    void SetUserId(string userId);
    void LogEvent(string name);
    void LogEvent(string name, IReadOnlyList<EventParameter> parameters);
    void SetUserProperty(string name, string value);
    void SetAnalyticsCollectionEnabled(bool enabled);
}
