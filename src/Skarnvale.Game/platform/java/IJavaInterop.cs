namespace Skarnvale.Game.Platform.Java;

/// <summary>
/// The engine's door to Java. A call that raises a Java exception throws <see cref="JavaException"/>;
/// look-ups of what is not there give null.
/// </summary>
public interface IJavaInterop
{
    /// <summary>Attaches the calling thread to the Java virtual machine; a negative status is a failure.</summary>
    int AttachCurrentThread();

    JavaClass? FindClass(string qualifiedName);

    JavaObject? GetStaticObjectField(JavaClass javaClass, string fieldName);

    /// <summary>Calls an instance method that returns an object.</summary>
    JavaObject? CallObjectMethod(JavaObject target, string methodName, params object?[] args);

    /// <summary>Calls an instance method that returns nothing (or whose result is not wanted).</summary>
    void CallMethod(JavaObject target, string methodName, params object?[] args);

    /// <summary>Calls an instance method that returns a text, a number or a boolean.</summary>
    T CallMethod<T>(JavaObject target, string methodName, params object?[] args);

    /// <summary>Creates an object of the named class with the constructor matching the arguments.</summary>
    JavaObject NewObject(string qualifiedName, params object?[] args);

    /// <summary>Reads a static field holding a text, a number or an object.</summary>
    T GetStaticField<T>(JavaClass javaClass, string fieldName);

    /// <summary>Calls a static method that returns nothing.</summary>
    void CallStatic(JavaClass javaClass, string methodName, params object?[] args);

    /// <summary>Calls a static method returning a text, a 32-bit or 64-bit integer, a float or a boolean.</summary>
    T CallStatic<T>(JavaClass javaClass, string methodName, params object?[] args);
}
