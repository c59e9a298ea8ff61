/*
 * Answers helper-library calls, named by short class name and method, with values from the running
 * engine, the process and the garbage collector. Invoke is the way in: it raises the exception
 * asked for by ThrowingMethod, or lets Answer pick the result. Showing a toast only stores its
 * text and an end time; whoever draws it polls CurrentToast, which compares that time with the
 * engine's real-time clock. The two toast fields are shared between callers and the drawing side,
 * so they are touched only under the gate.
 */
using System.Diagnostics;
using System.Text;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Platform.Java;

/// <summary>
/// What the maker's helper library does on the desktop: the installed packages come from
/// <see cref="InstalledPackages"/>, density and memory are the machine's own, toasts are shown by
/// the toast overlay, vibration and notifications are logged. Memory figures are in bytes.
/// </summary>
public sealed class DesktopHelperLibrary
{
    private const float ToastSeconds = 3.5f;

    private readonly object gate = new();
    private string? toast;
    private double toastUntil;

    /// <summary>Package names "installed" on this machine; null means only the game itself.</summary>
    public List<string>? InstalledPackages { get; set; }

    /// <summary>The toast to show now, or null.</summary>
    public string? CurrentToast
    {
        get
        {
            // An expired toast stays stored and is merely hidden. Without an engine the clock
            // reads 0, so a toast then stays until it is hidden.
            lock (gate) return toast != null && RealTime() < toastUntil ? toast : null;
        }
    }

    /// <summary>"Class.Method" of a helper method that raises a Java exception on purpose (tests of the bridge); null for none.</summary>
    public string? ThrowingMethod { get; set; }

    /// <summary>
    /// The class name comes without its package, so ThrowingMethod must read like "Toasts.Show".
    /// The throw replaces the answer, so the method has no effect.
    /// </summary>
    internal object? Invoke(string className, string method, object?[] args) =>
        ThrowingMethod == className + "." + method
            ? throw new JavaException($"java.lang.RuntimeException: {className}.{method} failed")
            : Answer(className, method, args);

    /// <summary>
    /// Each result is boxed in its own type and the bridge converts nothing, so an arm's type is
    /// part of its contract: GetDensity gives an int, GetXDPI a float, the memory figures a long.
    /// Arguments are read from index 1 on. An unknown pair throws, as a missing Java method would.
    /// </summary>
    private object? Answer(string className, string method, object?[] args) => (className, method) switch
    {
        ("AppInfo", "GetPackageList") => PackageList(args.Length > 1 ? args[1] as string : null),
        ("AppInfo", "GetSelfPackageName") => App()?.Identifier ?? "",
        ("AppInfo", "GetInstallTimestamp") => InstallTimestamp(),
        ("SystemInfo", "GetMillisecondsSinceBoot") => Environment.TickCount64,
        ("SystemInfo", "GetDensity") => (int)Math.Round(Dpi()),
        ("SystemInfo", "GetXDPI") => Dpi(),
        ("SystemInfo", "GetYDPI") => Dpi(),
        ("SystemInfo", "GetAvailableMemory") => AvailableBytes(),
        ("SystemInfo", "GetUsedMemory") => Process.GetCurrentProcess().WorkingSet64,
        ("SystemInfo", "GetTotalMemory") => (Engine.Current?.Services.System.SystemMemoryMegabytes ?? 0L) * 1024L * 1024L,
        ("SystemInfo", "GetMaxMemory") => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes,
        ("SystemInfo", "GetFreeMemory") => Math.Max(0L, AvailableBytes() - Process.GetCurrentProcess().WorkingSet64),
        ("Toasts", "Show") => ShowToast(args.Length > 1 ? args[1] as string : null),
        ("Toasts", "Hide") => HideToast(),
        ("Vibration", "DoHapticFeedback") => Logged($"Haptic feedback of type {Arg(args, 2)}"),
        ("Vibration", "DoVibrate") => Logged($"Vibrating for {Arg(args, 1)} ms at amplitude {Arg(args, 2)}"),
        ("Vibration", "StopVibrate") => Logged("Vibration stopped"),
        ("LocalNotifications", "CreateNotificationGroup") => Logged($"Notification group '{Arg(args, 1)}' ({Arg(args, 2)})"),
        ("LocalNotifications", "CreateNotificationChannel") => Logged($"Notification channel '{Arg(args, 1)}' in group '{Arg(args, 2)}'"),
        ("LocalNotifications", "SendNotification") => Logged($"Notification {Arg(args, 2)} \"{Arg(args, 4)}\" in {Arg(args, 6)} s"),
        ("LocalNotifications", "CancelNotification") => Logged($"Notification {Arg(args, 2)} cancelled"),
        ("LocalNotifications", "GetLaunchIntentExtras") => "",
        _ => throw new JavaException($"java.lang.NoSuchMethodError: com.tarvex.tarvexcore.{className}.{method}"),
    };

    private string PackageList(string? searchString)
    {
        // A null list falls back to the game's own identifier, while an empty list gives an empty
        // text.
        var packages = InstalledPackages ?? [App()?.Identifier ?? ""];
        var list = new StringBuilder();
        // A null search matches every non-empty name. Each match is followed by a comma, the last
        // too: "com.a", "com.b" and "org.c" searched for "com." give "com.a,com.b,".
        foreach (var p in packages)
            if (p.Length > 0 && p.StartsWith(searchString ?? "", StringComparison.Ordinal)) list.Append(p).Append(',');
        return list.ToString();
    }

    private static long InstallTimestamp()
    {
        var dir = Engine.Current?.Services.PersistentDataPath;
        // Without an existing data folder this is the current time, so repeated calls then differ.
        var created = dir != null && Directory.Exists(dir) ? Directory.GetCreationTimeUtc(dir) : DateTime.UtcNow;
        return new DateTimeOffset(created).ToUnixTimeMilliseconds();
    }

    private object? ShowToast(string? text)
    {
        lock (gate)
        {
            toast = text ?? "";
            // A new toast replaces the old one and restarts the time: shown at 10.0, it is gone at
            // 13.5.
            toastUntil = RealTime() + ToastSeconds;
        }
        Log.Info("Toast: " + text);
        return null;
    }

    private object? HideToast()
    {
        lock (gate) toast = null;
        return null;
    }

    private static object? Logged(string line)
    {
        Log.Info("Helper library: " + line);
        // Null suits only calls that expect no result; a typed call would throw on it.
        return null;
    }

    /// <summary>
    /// An argument that was not passed prints as "?" instead of failing the call.
    /// </summary>
    private static string Arg(object?[] args, int index) => index < args.Length ? Convert.ToString(args[index], System.Globalization.CultureInfo.InvariantCulture) ?? "null" : "?";

    private static Runtime.Platform.AppInfo? App() => Engine.Current?.Services.App;

    private static float Dpi() => Engine.Current?.Services.System.Dpi ?? 96f;

    private static long AvailableBytes() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;

    private static double RealTime() => Engine.Current?.Clock.RealTime ?? 0;
}
