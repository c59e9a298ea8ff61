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

    JavaObject? CallObjectMethod(JavaObject target, string methodName);

    /// <summary>Calls a static method that returns nothing.</summary>
    void CallStatic(JavaClass javaClass, string methodName, params object?[] args);

    /// <summary>Calls a static method returning a text, a 32-bit or 64-bit integer, a float or a boolean.</summary>
    T CallStatic<T>(JavaClass javaClass, string methodName, params object?[] args);
}
