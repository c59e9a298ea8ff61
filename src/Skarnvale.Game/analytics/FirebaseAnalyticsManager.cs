using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Analytics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Analytics;

/// <summary>
/// The one door to analytics and crash reporting. Names and values are brought to the service's
/// rules (lower case, underscores, length limits); empty names are dropped; reserved event names are
/// refused while debugging; calls made before the service is ready wait in the start-up manager's
/// queue and are replayed, in call order, once it is. Called on the main thread.
/// </summary>
public sealed class FirebaseAnalyticsManager : Behaviour
{
    private static readonly HashSet<string> ReservedNames = new(StringComparer.Ordinal)
    {
        "app_clear_data", "app_uninstall", "app_update", "error", "first_open", "first_visit",
        "in_app_purchase", "notification_dismiss", "notification_foreground", "notification_open",
        "notification_receive", "os_update", "session_start", "user_engagement",
    };

    /// <summary>An event without parameters.</summary>
    public static void LogEvent(string eventName)
    {
        eventName = FixFormatting(eventName, FormatType.EventName);
        if (eventName.Length == 0) return;
        if (!IsFirebaseInitialised(() => LogEvent(eventName))) return;
        if (IsReserved(eventName)) return;
        ServicePlatform.Analytics.LogEvent(eventName);
    }

    /// <summary>Kept for old callers; the service needs a category, a label and a value, so nothing is sent.</summary>
    public static void LogEvent(string eventCategory, string eventValue)
    {
        Log.Error("Obsolete! Firebase event logging requires an event category, an event name within category and a value within the event name!");
    }

    /// <summary>An event with the given parameters, passed on unchanged.</summary>
    public static void LogEvent(string eventCategory, EventParameter[]? eventParameters)
    {
        eventCategory = FixFormatting(eventCategory, FormatType.EventName);
        if (eventCategory.Length == 0) return;
        var parameters = eventParameters ?? [];
        if (!IsFirebaseInitialised(() => LogEvent(eventCategory, parameters))) return;
        if (IsReserved(eventCategory)) return;
        ServicePlatform.Analytics.LogEvent(eventCategory, parameters);
    }

    /// <summary>An event with one text parameter.</summary>
    public static void LogEvent(string eventCategory, string eventLabel, string eventValue)
    {
        eventCategory = FixFormatting(eventCategory, FormatType.EventName);
        eventLabel = FixFormatting(eventLabel, FormatType.EventParameterName);
        eventValue = FixFormatting(eventValue, FormatType.EventParameterValue);
        if (eventCategory.Length == 0 || eventLabel.Length == 0 || eventValue.Length == 0) return;
        if (!IsFirebaseInitialised(() => LogEvent(eventCategory, eventLabel, eventValue))) return;
        if (IsReserved(eventCategory)) return;
        ServicePlatform.Analytics.LogEvent(eventCategory, [new EventParameter(eventLabel, eventValue)]);
    }

    /// <summary>An event with one integer parameter (sent as a 64-bit integer).</summary>
    public static void LogEvent(string eventCategory, string eventLabel, int eventValue) =>
        LogNumber(eventCategory, eventLabel, label => new EventParameter(label, (long)eventValue), () => LogEvent(eventCategory, eventLabel, eventValue));

    /// <summary>An event with one float parameter (sent as a double).</summary>
    public static void LogEvent(string eventCategory, string eventLabel, float eventValue) =>
        LogNumber(eventCategory, eventLabel, label => new EventParameter(label, (double)eventValue), () => LogEvent(eventCategory, eventLabel, eventValue));

    /// <summary>An event with one 64-bit integer parameter.</summary>
    public static void LogEvent(string eventCategory, string eventLabel, long eventValue) =>
        LogNumber(eventCategory, eventLabel, label => new EventParameter(label, eventValue), () => LogEvent(eventCategory, eventLabel, eventValue));

    // The numeric forms differ only in the parameter's value; the replay calls the caller's own overload.
    private static void LogNumber(string eventCategory, string eventLabel, Func<string, EventParameter> parameter, Action replay)
    {
        eventCategory = FixFormatting(eventCategory, FormatType.EventName);
        eventLabel = FixFormatting(eventLabel, FormatType.EventParameterName);
        if (eventCategory.Length == 0 || eventLabel.Length == 0) return;
        if (!IsFirebaseInitialised(replay)) return;
        if (IsReserved(eventCategory)) return;
        ServicePlatform.Analytics.LogEvent(eventCategory, [parameter(eventLabel)]);
    }

    /// <summary>A screen view; the social network hears of it at once, whether or not analytics is ready.</summary>
    public static void LogScreen(string screenName)
    {
        screenName = FixFormatting(screenName, FormatType.EventName);
        FacebookManager.instance?.LogEvent("screen_view", screenName, "");
        if (screenName.Length == 0) return;
        if (!IsFirebaseInitialised(() => LogScreen(screenName))) return;
        ServicePlatform.Analytics.LogEvent(AnalyticsNames.EventScreenView,
            [new EventParameter(AnalyticsNames.ParameterScreenName, screenName)]);
    }

    /// <summary>Adds the message, unformatted, to the crash-reporting log.</summary>
    public static void LogError(string errorMessage)
    {
        errorMessage ??= "";
        if (!IsFirebaseInitialised(() => LogError(errorMessage))) return;
        ServicePlatform.Crashes.Log(errorMessage);
    }

    /// <summary>Records the exception as a non-fatal crash report.</summary>
    public static void LogException(Exception exceptionMessage)
    {
        if (exceptionMessage == null) return;
        if (!IsFirebaseInitialised(() => LogException(exceptionMessage))) return;
        ServicePlatform.Crashes.RecordException(exceptionMessage);
    }

    /// <summary>Sets the analytics user property and the crash-reporting key of the same name.</summary>
    public static void SetUserProperty(string propertyName, string propertyValue)
    {
        propertyName = FixFormatting(propertyName, FormatType.UserPropertyName);
        propertyValue = FixFormatting(propertyValue, FormatType.UserPropertyValue);
        if (propertyName.Length == 0 || propertyValue.Length == 0) return;
        if (!IsFirebaseInitialised(() => SetUserProperty(propertyName, propertyValue))) return;
        if (IsReserved(propertyName)) return;
        ServicePlatform.Analytics.SetUserProperty(propertyName, propertyValue);
        ServicePlatform.Crashes.SetCustomKey(propertyName, propertyValue);
    }

    public static void SetAnalyticsEnabled(bool wantEnabled)
    {
        if (!IsFirebaseInitialised(() => SetAnalyticsEnabled(wantEnabled))) return;
        ServicePlatform.Analytics.SetAnalyticsCollectionEnabled(wantEnabled);
    }

    public static void SetCrashlyticsEnabled(bool wantEnabled)
    {
        if (!IsFirebaseInitialised(() => SetCrashlyticsEnabled(wantEnabled))) return;
        ServicePlatform.Crashes.SetCollectionEnabled(wantEnabled);
    }

    protected override void OnCreate()
    {
        FirebaseManager.OnFirebaseInitialised += FirebaseInitialised;
    }

    protected override void OnDestroy()
    {
        FirebaseManager.OnFirebaseInitialised -= FirebaseInitialised;
    }

    private void FirebaseInitialised()
    {
        FirebaseManager.OnFirebaseInitialised -= FirebaseInitialised;
        SetUserId(FirebaseManager.instance?.persistantUserId ?? "");
        LogEvent(AnalyticsNames.EventAppOpen);
    }

    private void SetUserId(string userId)
    {
        if (IsReserved(userId)) return;
        ServicePlatform.Analytics.SetUserId(userId);
        ServicePlatform.Crashes.SetUserId(userId);
    }

    /// <summary>Whether the service is ready; when it is not, <paramref name="action"/> waits in the start-up queue.</summary>
    private static bool IsFirebaseInitialised(Action action)
    {
        if (FirebaseManager.IsInitialised()) return true;
        FirebaseManager.AddToInitialiseQueue(action);
        return false;
    }

    /// <summary>Refuses the service's own event names, only while debugging.</summary>
    private static bool IsReserved(string inPropertyName)
    {
        bool checking = (Engine.Current?.Services.App.IsEditor ?? false) || (FirebaseManager.instance?.debugMode ?? false);
        if (!checking || !ReservedNames.Contains(inPropertyName)) return false;
        Log.Error(inPropertyName + " is reserved for internal use and cannot be used as an event name!");
        return true;
    }

    /// <summary>
    /// Spaces, points and brackets become underscores, the text goes to lower case (culture-free) and
    /// is cut to the limit of <paramref name="type"/>, never through the middle of a character (a pair of
    /// UTF-16 halves stays whole or goes). Formatting a formatted text changes nothing.
    /// </summary>
    internal static string FixFormatting(string? input, FormatType type)
    {
        if (string.IsNullOrEmpty(input)) return "";
        var text = input.Replace(' ', '_').ToLowerInvariant().Replace('.', '_').Replace('(', '_').Replace(')', '_');
        int limit = LimitOf(type);
        if (text.Length <= limit) return text;
        if (char.IsHighSurrogate(text[limit - 1])) limit--;
        return text[..limit];
    }

    internal static int LimitOf(FormatType type) => type switch
    {
        FormatType.EventName => 40,
        FormatType.EventParameterName => 40,
        FormatType.EventParameterValue => 100,
        FormatType.UserPropertyName => 24,
        FormatType.UserPropertyValue => 36,
        _ => 24,
    };
}
