using Skarnvale.Game.Services;

namespace Skarnvale.Game.Platform.Java;

/// <summary>
/// Java on the desktop: answers the engine's player class (its current activity and that activity's
/// context) and the helper library's five classes, whose methods <see cref="DesktopHelperLibrary"/>
/// carries out; every other class is unreachable. <see cref="Failure"/>: absent (the helper library is
/// missing), error (the thread cannot attach). Static calls are recorded in order.
/// </summary>
public sealed class DesktopJavaInterop : IJavaInterop
{
    private static readonly HashSet<string> HelperClasses = new(StringComparer.Ordinal)
    {
        "com.tarvex.tarvexcore.AppInfo", "com.tarvex.tarvexcore.LocalNotifications", "com.tarvex.tarvexcore.SystemInfo",
        "com.tarvex.tarvexcore.Toasts", "com.tarvex.tarvexcore.Vibration",
    };

    private readonly List<JavaCall> calls = new();
    private readonly JavaObject activity = new("android.app.Activity");
    private readonly JavaObject context = new("android.content.Context");

    public StandInFailure Failure { get; set; }

    public DesktopHelperLibrary Helper { get; } = new();

    public IReadOnlyList<JavaCall> Calls
    {
        get { lock (calls) return calls.ToList(); }
    }

    public int AttachCurrentThread() => Failure == StandInFailure.Error ? -1 : 0;

    public JavaClass? FindClass(string qualifiedName)
    {
        if (qualifiedName == JarLoader.PlayerClassName) return new JavaClass(qualifiedName);
        if (HelperClasses.Contains(qualifiedName) && Failure != StandInFailure.Absent) return new JavaClass(qualifiedName);
        return null;
    }

    public JavaObject? GetStaticObjectField(JavaClass javaClass, string fieldName) =>
        javaClass.JavaClassName == JarLoader.PlayerClassName && fieldName == "currentActivity" ? activity : null;

    public JavaObject? CallObjectMethod(JavaObject target, string methodName) =>
        ReferenceEquals(target, activity) && methodName == "getApplicationContext" ? context
            : throw new JavaException($"java.lang.NoSuchMethodError: {target.JavaClassName}.{methodName}");

    public void CallStatic(JavaClass javaClass, string methodName, params object?[] args) => Call(javaClass, methodName, args);

    public T CallStatic<T>(JavaClass javaClass, string methodName, params object?[] args)
    {
        var result = Call(javaClass, methodName, args);
        return result is T typed ? typed
            : throw new JavaException($"{javaClass.JavaClassName}.{methodName} gives {result?.GetType().Name ?? "null"}, not {typeof(T).Name}");
    }

    private object? Call(JavaClass javaClass, string methodName, object?[] args)
    {
        lock (calls) calls.Add(new JavaCall(javaClass.JavaClassName, methodName, args));
        string shortName = javaClass.JavaClassName[(javaClass.JavaClassName.LastIndexOf('.') + 1)..];
        return Helper.Invoke(shortName, methodName, args);
    }
}
