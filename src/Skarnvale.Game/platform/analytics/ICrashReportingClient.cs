namespace Skarnvale.Game.Platform.Analytics;

/// <summary>The crash-reporting client. Reached only once the analytics platform reports ready.</summary>
public interface ICrashReportingClient
{
    void SetUserId(string userId);
    void SetCollectionEnabled(bool enabled);

    /// <summary>Adds a line to the log sent with the next report.</summary>
    void Log(string message);

    /// <summary>Records a non-fatal report.</summary>
    void RecordException(Exception exception);

    void SetCustomKey(string key, string value);
}
