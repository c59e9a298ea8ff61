using Skarnvale.Game.Platform.Analytics;
using Skarnvale.Runtime.Frame;

namespace Skarnvale.Game.Platform.Social;

/// <summary>
/// The social SDK on the desktop: start-up answers on the main thread a moment later, app events go
/// to the event log. With <see cref="Failure"/> set (other than slow) it never reports initialised.
/// </summary>
public sealed class DesktopSocialSdk(DesktopEventLog log) : ISocialSdk
{
    private volatile bool initialized;

    public StandInFailure Failure { get; set; }

    public bool IsInitialized => initialized;

    public void Init(Action onInitialized)
    {
        var failure = Failure;
        var queue = Engine.Current?.MainThread;
        StandInTiming.Later(failure, () =>
        {
            initialized = failure is StandInFailure.None or StandInFailure.Slow;
            queue?.Post(onInitialized);
        });
    }

    public void ActivateApp() => log.Append("social_activate", "activate_app");

    public void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
        var shown = parameters.Select(p => KeyValuePair.Create(p.Key, Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? ""));
        if (valueToSum is { } sum) shown = shown.Prepend(KeyValuePair.Create("_valueToSum", sum.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        log.Append("social_event", eventName, shown.ToArray());
    }
}
