/*
 * Routes each call by class name and object identity. The player class leads to one fixed activity
 * and from there to one fixed context; static calls on the helper classes are recorded and passed
 * to Helper; everything else goes to Android. Results come back as plain objects, and Typed checks
 * them against the type the caller asked for. Failure is read at the moment of a call, so changing
 * it affects later look-ups and attaches but not classes already handed out.
 */
using Skarnvale.Game.Services;

namespace Skarnvale.Game.Platform.Java;

/// <summary>
/// Java on the desktop: answers the engine's player class (its current activity and that activity's
/// context) and the helper library's five classes, whose methods <see cref="DesktopHelperLibrary"/>
/// carries out, and the Android platform's share objects once <see cref="Android"/> is made ready;
/// every other class is unreachable. <see cref="Failure"/>: absent (the helper library is missing),
/// error (the thread cannot attach). Static calls to the helper library are recorded in order.
/// </summary>
public sealed class DesktopJavaInterop : IJavaInterop
{
    /// <summary>
    /// Decides both what FindClass offers and which static calls go to Helper. A class added here
    /// also needs its methods in the helper's Answer.
    /// </summary>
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

    public DesktopAndroidPlatform Android { get; } = new();

    public IReadOnlyList<JavaCall> Calls
    {
        // Copied under the lock, so a reader can walk the result while other threads add calls.
        get { lock (calls) return calls.ToList(); }
    }

    public int AttachCurrentThread() => Failure == StandInFailure.Error ? -1 : 0;

    public JavaClass? FindClass(string qualifiedName)
    {
        if (qualifiedName == JarLoader.PlayerClassName) return new JavaClass(qualifiedName);
        // With the helper absent, the name still falls through to the Android look-up below.
        if (HelperClasses.Contains(qualifiedName) && Failure != StandInFailure.Absent) return new JavaClass(qualifiedName);
        return Android.Knows(qualifiedName) ? new JavaClass(qualifiedName) : null;
    }

    public JavaObject? GetStaticObjectField(JavaClass javaClass, string fieldName) =>
        javaClass.JavaClassName == JarLoader.PlayerClassName && fieldName == "currentActivity" ? activity : null;

    /// <summary>
    /// The activity is matched by reference, so another object of the same class name goes to
    /// Android. There a null result throws in Typed instead of being returned.
    /// </summary>
    public JavaObject? CallObjectMethod(JavaObject target, string methodName, params object?[] args) =>
        ReferenceEquals(target, activity) && methodName == "getApplicationContext" ? context
            : Typed<JavaObject>(target.JavaClassName, methodName, Android.Call(target, methodName, args));

    public void CallMethod(JavaObject target, string methodName, params object?[] args) => Android.Call(target, methodName, args);

    public T CallMethod<T>(JavaObject target, string methodName, params object?[] args) =>
        Typed<T>(target.JavaClassName, methodName, Android.Call(target, methodName, args));

    public JavaObject NewObject(string qualifiedName, params object?[] args) => Android.New(qualifiedName, args);

    public T GetStaticField<T>(JavaClass javaClass, string fieldName) =>
        Typed<T>(javaClass.JavaClassName, fieldName, Android.Field(javaClass, fieldName));

    /// <summary>
    /// The result is dropped unchecked, so helper methods that answer null work here.
    /// </summary>
    public void CallStatic(JavaClass javaClass, string methodName, params object?[] args) => Call(javaClass, methodName, args);

    public T CallStatic<T>(JavaClass javaClass, string methodName, params object?[] args) =>
        Typed<T>(javaClass.JavaClassName, methodName, Call(javaClass, methodName, args));

    /// <summary>
    /// Matches the exact boxed type without numeric conversion: asking for a long from GetDensity
    /// throws "gives Int32, not Int64". Null fails for any type.
    /// </summary>
    private static T Typed<T>(string className, string member, object? result) => result is T typed ? typed
        : throw new JavaException($"{className}.{member} gives {result?.GetType().Name ?? "null"}, not {typeof(T).Name}");

    private object? Call(JavaClass javaClass, string methodName, object?[] args)
    {
        if (!HelperClasses.Contains(javaClass.JavaClassName)) return Android.Static(javaClass, methodName, args);
        // Recorded before the helper runs, so a call that throws is listed too. The lock ends
        // here, so the helper runs outside it.
        lock (calls) calls.Add(new JavaCall(javaClass.JavaClassName, methodName, args));
        // Keeps what follows the last dot: "com.tarvex.tarvexcore.Toasts" has it at index 21, so
        // the name starts at 22, "Toasts".
        string shortName = javaClass.JavaClassName[(javaClass.JavaClassName.LastIndexOf('.') + 1)..];
        return Helper.Invoke(shortName, methodName, args);
    }
}
