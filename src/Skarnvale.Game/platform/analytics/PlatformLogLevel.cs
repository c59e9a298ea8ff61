/*
 * Member names reach the desktop event log as text through ToString.
 */
namespace Skarnvale.Game.Platform.Analytics;

public enum PlatformLogLevel
{
    Verbose,
    Error,
}
