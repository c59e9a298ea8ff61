/*
 * Turns each analytics call into one DesktopEventLog.Append, told apart by its kind text; nothing
 * is sent or kept here.
 */
namespace Skarnvale.Game.Platform.Analytics;

/// <summary>The analytics client on the desktop: every call becomes a line of the event log.</summary>
public sealed class DesktopAnalyticsClient(DesktopEventLog log) : IAnalyticsClient
{
    public void SetUserId(string userId) => log.Append("user_id", userId);

    public void LogEvent(string name) => log.Append("event", name);

    public void LogEvent(string name, IReadOnlyList<EventParameter> parameters) =>
        log.Append("event", name, parameters.Select(p => KeyValuePair.Create(p.Name, p.ValueText)).ToArray());

    /// <summary>
    /// Append looks for exactly this kind and takes the first parameter's value as the property's
    /// current value, which the overlay then lists.
    /// </summary>
    public void SetUserProperty(string name, string value) => log.Append("user_property", name, KeyValuePair.Create("value", value));

    public void SetAnalyticsCollectionEnabled(bool enabled) => log.Append("analytics_collection", enabled ? "on" : "off");
}
