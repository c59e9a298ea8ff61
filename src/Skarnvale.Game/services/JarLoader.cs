/*
 * Lets game code call Android helper classes through static methods that still return something
 * usable where Java is absent. Each public operation first calls GetInstance, which on its first
 * run makes the bridge component if needed and caches the Java handles in static properties. The
 * operation then checks the handles it needs and either makes one call through the interop or
 * takes its fallback: a default value, an error report or a silent return. All state is static, so
 * it outlives any component until ResetStatics clears it.
 */
using Skarnvale.Game.Analytics;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Java;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Services;

/// <summary>
/// The only door to the maker's Android helper library: each operation is one static Java call, with
/// a fallback value for when the Java side cannot be reached. Set-up runs once, lazily, on the first
/// call (<see cref="GetInstance"/>). Called on the main thread.
/// </summary>
public sealed class JarLoader : Behaviour
{
    /// <summary>The engine's Android player class, which holds the current activity.</summary>
    public const string PlayerClassName = "com.skarnvale.player.PlayerActivity";

    /// <summary>
    /// Ends with a dot because the short class names are appended to it directly.
    /// </summary>
    private const string HelperPackage = "com.tarvex.tarvexcore.";

    /// <summary>True once a <see cref="JarLoader"/> component exists.</summary>
    public static bool ScriptReady { get; private set; }

    /// <summary>True once set-up has run, whether or not it reached Java.</summary>
    public static bool ScriptInitialised { get; private set; }

    /// <summary>
    /// Null until set-up finds it, and still null afterwards if the player class or its field gave
    /// nothing.
    /// </summary>
    public static JavaObject? Activity { get; private set; }
    /// <summary>
    /// Obtained from Activity, so it is null whenever Activity is.
    /// </summary>
    public static JavaObject? ActivityContext { get; private set; }
    public static JavaClass? AppInfoClass { get; private set; }
    public static JavaClass? LocalNotificationsClass { get; private set; }
    public static JavaClass? SystemInfoClass { get; private set; }
    public static JavaClass? ToastsClass { get; private set; }
    public static JavaClass? VibrationClass { get; private set; }

    /// <summary>
    /// Read afresh on each use, whereas the class handles above are kept from the single set-up.
    /// </summary>
    private static IJavaInterop Java => ServicePlatform.Java;

    protected override void OnCreate()
    {
        // At most one bridge component lives, whether placed in a scene or made by set-up.
        if (ScriptReady)
        {
            DestroySelf();
            return;
        }
        // A component placed in a scene sets this before the first call, so GetInstance then
        // creates no object of its own.
        ScriptReady = true;
    }

    /// <summary>Finds the activity, its context and the five helper classes once; never retried.</summary>
    public static void GetInstance()
    {
        // The flag is set at the end even when nothing was found, so a failed lookup is final and
        // later calls go straight to their fallbacks.
        if (ScriptInitialised) return;
        // Without a running engine no component is made, but the Java lookup below still goes
        // ahead, since the operations use only the static handles.
        if (!ScriptReady && Engine.Current is { } engine)
        {
            SceneObject.Create(engine, "JarLoaderObj").AddComponent<JarLoader>();
            ScriptReady = true;
        }
        // Activity is not tested here; the lookup runs if any one of these six is missing, and it
        // looks up Activity as well.
        if (ActivityContext == null || AppInfoClass == null || LocalNotificationsClass == null
            || SystemInfoClass == null || ToastsClass == null || VibrationClass == null)
            FindJavaSide();
        ScriptInitialised = true;
    }

    private static void FindJavaSide()
    {
        var java = Java;
        // A negative result means this thread could not be attached; every handle then stays as it
        // was, normally null.
        if (java.AttachCurrentThread() < 0) return;
        var player = java.FindClass(PlayerClassName);
        if (player != null) Activity = java.GetStaticObjectField(player, "currentActivity");
        // The helper classes below are looked up even when this step is skipped. A class can
        // therefore be held while the context is null, which is why many operations test both.
        if (Activity != null) ActivityContext = java.CallObjectMethod(Activity, "getApplicationContext");
        AppInfoClass = java.FindClass(HelperPackage + "AppInfo");
        LocalNotificationsClass = java.FindClass(HelperPackage + "LocalNotifications");
        SystemInfoClass = java.FindClass(HelperPackage + "SystemInfo");
        ToastsClass = java.FindClass(HelperPackage + "Toasts");
        VibrationClass = java.FindClass(HelperPackage + "Vibration");
    }

    /// <summary>Installed packages whose names start with <paramref name="searchString"/>, each followed by a comma; empty without Java.</summary>
    public static string GetPackageList(string searchString)
    {
        GetInstance();
        if (AppInfoClass == null || ActivityContext == null) return "";
        return Java.CallStatic<string>(AppInfoClass, "GetPackageList", ActivityContext, searchString) ?? "";
    }

    /// <summary>This app's package name; the literal "Unknown" without Java, which is no real package name.</summary>
    public static string GetSelfPackageName()
    {
        GetInstance();
        if (AppInfoClass == null || ActivityContext == null) return "Unknown";
        return Java.CallStatic<string>(AppInfoClass, "GetSelfPackageName", ActivityContext) ?? "Unknown";
    }

    /// <summary>
    /// Returns -1 and reports an error when the class or the context is missing, so callers must
    /// treat -1 as unknown and not as a time.
    /// </summary>
    public static long GetAppInstallTimestamp()
    {
        GetInstance();
        if (AppInfoClass == null || ActivityContext == null) return Fail("Install timestamp failure", -1L);
        return Java.CallStatic<long>(AppInfoClass, "GetInstallTimestamp", ActivityContext);
    }

    /// <summary>
    /// Has the same -1 result as the install timestamp, and falls back even if only the context is
    /// missing.
    /// </summary>
    public static long GetMillisecondsSinceBoot()
    {
        GetInstance();
        if (SystemInfoClass == null || ActivityContext == null) return Fail("Miliseconds since boot failure", -1L);
        return Java.CallStatic<long>(SystemInfoClass, "GetMillisecondsSinceBoot");
    }

    /// <summary>The display density in dots per inch; the engine's rounded screen DPI without Java.</summary>
    public static int GetDensity()
    {
        GetInstance();
        if (SystemInfoClass == null || ActivityContext == null) return Fail("Java DPI error", RoundedScreenDpi());
        return Java.CallStatic<int>(SystemInfoClass, "GetDensity", ActivityContext);
    }

    /// <summary>
    /// Both axis readings fall back to the same rounded screen DPI, so without Java the X and Y
    /// values are equal.
    /// </summary>
    public static float GetXDPI()
    {
        GetInstance();
        if (SystemInfoClass == null || ActivityContext == null) return Fail("Java XDPI error", (float)RoundedScreenDpi());
        return Java.CallStatic<float>(SystemInfoClass, "GetXDPI", ActivityContext);
    }

    public static float GetYDPI()
    {
        GetInstance();
        if (SystemInfoClass == null || ActivityContext == null) return Fail("Java YDPI error", (float)RoundedScreenDpi());
        return Java.CallStatic<float>(SystemInfoClass, "GetYDPI", ActivityContext);
    }

    public static long GetAvailableMemory() => MemoryFigure("GetAvailableMemory", SystemMemoryFigure);

    public static long GetUsedMemory() => MemoryFigure("GetUsedMemory", ManagedHeapBytes);

    public static long GetTotalMemory() => MemoryFigure("GetTotalMemory", SystemMemoryFigure);

    public static long GetMaxMemory() => MemoryFigure("GetMaxMemory", SystemMemoryFigure);

    /// <summary>Without Java: the system memory figure less the managed heap in the same unit (thousands), never below 0.</summary>
    public static long GetFreeMemory() => MemoryFigure("GetFreeMemory", () => Math.Max(0L, SystemMemoryFigure() - ManagedHeapBytes() / 1000));

    /// <summary>
    /// The method name goes to Java unchanged. The fallback is a delegate so that it is computed
    /// only when the class is missing, and no error is reported in that case.
    /// </summary>
    private static long MemoryFigure(string method, Func<long> fallback)
    {
        GetInstance();
        if (SystemInfoClass == null) return fallback();
        return Java.CallStatic<long>(SystemInfoClass, method);
    }

    /// <summary>
    /// Does nothing, without a report, when the class is missing; ClipboardShare can call it after
    /// a copy on a machine without Java.
    /// </summary>
    public static void DisplayToastMessage(string inString)
    {
        GetInstance();
        if (ToastsClass == null) return;
        Java.CallStatic(ToastsClass, "Show", ActivityContext, inString, 5);
    }

    public static void CancelToastMessage()
    {
        GetInstance();
        if (ToastsClass == null) return;
        Java.CallStatic(ToastsClass, "Hide");
    }

    public static void DoHapticFeedback(int Type)
    {
        GetInstance();
        // The one operation here that needs Activity itself as well as the context, so it checks
        // all three handles.
        if (VibrationClass == null || ActivityContext == null || Activity == null) { ReportError("Haptic feedback error"); return; }
        Java.CallStatic(VibrationClass, "DoHapticFeedback", Activity, ActivityContext, Type);
    }

    /// <summary>Vibrates for <paramref name="Miliseconds"/> (cut to whole milliseconds) at <paramref name="Strength"/> 0..1 of full.</summary>
    public static void DoVibration(float Miliseconds, float Strength)
    {
        GetInstance();
        if (VibrationClass == null || ActivityContext == null) { ReportError("Vibration error"); return; }
        // Strength 0.5 gives 127.5, which rounds to the even 128; strength 0 gives 0, which the
        // clamp raises to 1, so this call never passes a zero amplitude.
        Java.CallStatic(VibrationClass, "DoVibrate", ActivityContext, VibrationDuration(Miliseconds), VibrationAmplitude(Strength));
    }

    /// <summary>Strength × 255 to the nearest integer (halves to even), kept within 1..255.</summary>
    internal static int VibrationAmplitude(float strength) =>
        Math.Clamp((int)Math.Round(strength * 255f, MidpointRounding.ToEven), 1, 255);

    /// <summary>
    /// The cast drops the fraction towards zero: 49.9 becomes 49 and 0.9 becomes 0. There is no
    /// lower bound here, unlike the amplitude.
    /// </summary>
    internal static long VibrationDuration(float milliseconds) => (long)milliseconds;

    public static void StopVibration()
    {
        Log.Info("Stopping vibration..");
        GetInstance();
        if (VibrationClass == null || ActivityContext == null) { ReportError("Stop vibration error"); return; }
        Java.CallStatic(VibrationClass, "StopVibrate");
    }

    /// <summary>
    /// The notification methods test only their class and return silently without it; the context
    /// is passed on as it stands, even if null.
    /// </summary>
    public static void CreateNotificationGroup(string groupId, string groupName)
    {
        GetInstance();
        if (LocalNotificationsClass == null) return;
        Java.CallStatic(LocalNotificationsClass, "CreateNotificationGroup", ActivityContext, groupId, groupName);
    }

    public static void CreateNotificationChannel(string channelId, string groupId, string channelName, string channelDescription,
        bool showOnStatusBar, bool playSound, bool showHeadsUp)
    {
        GetInstance();
        if (LocalNotificationsClass == null) return;
        Java.CallStatic(LocalNotificationsClass, "CreateNotificationChannel", ActivityContext, channelId, groupId, channelName,
            channelDescription, showOnStatusBar, playSound, showHeadsUp);
    }

    /// <summary>
    /// The delay is handed to Java in seconds; no timer runs on this side.
    /// </summary>
    public static void SendNotification(int notificationId, string channelId, string msgTitle, string msgBody, int sendAfterSeconds,
        string smallIconName, string largeIconName, bool dismissAfterTapped)
    {
        GetInstance();
        if (LocalNotificationsClass == null) return;
        Java.CallStatic(LocalNotificationsClass, "SendNotification", ActivityContext, Activity, notificationId, channelId, msgTitle,
            msgBody, sendAfterSeconds, smallIconName, largeIconName, dismissAfterTapped);
    }

    /// <summary>
    /// Identifies the notification by its number alone, so callers must keep the id they gave to
    /// SendNotification.
    /// </summary>
    public static void CancelNotification(int notificationId)
    {
        GetInstance();
        if (LocalNotificationsClass == null) return;
        Java.CallStatic(LocalNotificationsClass, "CancelNotification", ActivityContext, Activity, notificationId);
    }

    /// <summary>
    /// A null answer from Java also becomes an empty string, so callers cannot tell it from a
    /// missing class.
    /// </summary>
    public static string GetLaunchIntentExtras()
    {
        GetInstance();
        if (LocalNotificationsClass == null) return "";
        return Java.CallStatic<string>(LocalNotificationsClass, "GetLaunchIntentExtras", Activity) ?? "";
    }

    /// <summary>
    /// Reports and returns in one expression. The fallback argument is worked out before the report
    /// is made.
    /// </summary>
    private static T Fail<T>(string error, T fallback)
    {
        ReportError(error);
        return fallback;
    }

    private static void ReportError(string error) => FirebaseAnalyticsManager.LogError(error);

    /// <summary>
    /// Halves round to even, so 160.5 gives 160; with no current engine the result is 0, which
    /// callers should not divide by.
    /// </summary>
    private static int RoundedScreenDpi() => (int)Math.Round(Engine.Current?.Services.System.Dpi ?? 0f);

    /// <summary>
    /// Megabytes times 1000, so 4096 gives 4,096,000; 0 without an engine. The long operands keep
    /// large figures from overflowing an int.
    /// </summary>
    private static long SystemMemoryFigure() => (Engine.Current?.Services.System.SystemMemoryMegabytes ?? 0L) * 1000L;

    /// <summary>
    /// In bytes, without forcing a collection first; GetFreeMemory divides it by 1000 before
    /// subtracting it from the system figure.
    /// </summary>
    private static long ManagedHeapBytes() => GC.GetTotalMemory(false);

    /// <summary>
    /// Both flags must go along with the handles: a leftover ScriptInitialised would stop the next
    /// lookup, and a leftover ScriptReady would make a new component destroy itself.
    /// </summary>
    internal static void ResetStatics()
    {
        ScriptReady = false;
        ScriptInitialised = false;
        Activity = null;
        ActivityContext = null;
        AppInfoClass = null;
        LocalNotificationsClass = null;
        SystemInfoClass = null;
        ToastsClass = null;
        VibrationClass = null;
    }
}
