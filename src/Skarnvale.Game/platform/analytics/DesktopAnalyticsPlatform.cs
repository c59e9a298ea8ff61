namespace Skarnvale.Game.Platform.Analytics;

/// <summary>
/// The analytics platform's start-up on the desktop: the dependency check and the installation id
/// complete on worker threads after a short delay. <see cref="Failure"/> makes the check fail
/// (<see cref="StandInFailure.Absent"/> or <see cref="StandInFailure.Error"/>: a status other than available),
/// be cancelled, or take long.
/// </summary>
public sealed class DesktopAnalyticsPlatform(DesktopEventLog log) : IAnalyticsPlatform
{
    public StandInFailure Failure { get; set; }

    /// <summary>The id the installation-id request gives; a new one per platform.</summary>
    public string InstallationId { get; set; } = Guid.NewGuid().ToString("N");

    public AnalyticsApp DefaultApp { get; } = new("[DEFAULT]");

    public void SetLogLevel(PlatformLogLevel level) => log.Append("platform_log_level", level.ToString());

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var failure = Failure;
        var result = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        StandInTiming.Later(failure, () =>
        {
            switch (failure)
            {
                case StandInFailure.Absent: result.SetResult(DependencyStatus.UnavailableMissing); break;
                case StandInFailure.Error: result.SetResult(DependencyStatus.UnavailableOther); break;
                case StandInFailure.Cancelled: result.SetCanceled(); break;
                default: result.SetResult(DependencyStatus.Available); break;
            }
        });
        return result.Task;
    }

    public Task<string> GetInstallationIdAsync()
    {
        var result = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        StandInTiming.Later(StandInFailure.None, () => result.SetResult(InstallationId));
        return result.Task;
    }
}
