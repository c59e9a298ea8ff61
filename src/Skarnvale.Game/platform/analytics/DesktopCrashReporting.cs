/*
 * Forwards crash-reporting calls to the same event log as analytics, under kinds starting with
 * "crash_" that keep the two apart.
 */
namespace Skarnvale.Game.Platform.Analytics;

/// <summary>The crash-reporting client on the desktop: every call becomes a line of the event log.</summary>
public sealed class DesktopCrashReporting(DesktopEventLog log) : ICrashReportingClient
{
    public void SetUserId(string userId) => log.Append("crash_user_id", userId);

    public void SetCollectionEnabled(bool enabled) => log.Append("crash_collection", enabled ? "on" : "off");

    public void Log(string message) => log.Append("crash_log", message);

    /// <summary>
    /// StackTrace is null for an exception that was never thrown, and the log's escaping needs a
    /// text, hence the empty fallback.
    /// </summary>
    public void RecordException(Exception exception) =>
        log.Append("crash_exception", exception.GetType().Name, KeyValuePair.Create("message", exception.Message),
            KeyValuePair.Create("stack", exception.StackTrace ?? ""));

    public void SetCustomKey(string key, string value) => log.Append("crash_key", key, KeyValuePair.Create("value", value));
}
