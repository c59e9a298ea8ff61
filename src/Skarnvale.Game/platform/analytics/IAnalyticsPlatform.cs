namespace Skarnvale.Game.Platform.Analytics;

/// <summary>The analytics platform's start-up: its tasks complete on worker threads.</summary>
public interface IAnalyticsPlatform
{
    void SetLogLevel(PlatformLogLevel level);

    /// <summary>Checks (and where it can, fixes) what the platform needs on the device.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    AnalyticsApp DefaultApp { get; }

    Task<string> GetInstallationIdAsync();
}
