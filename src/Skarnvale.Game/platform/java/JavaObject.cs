namespace Skarnvale.Game.Platform.Java;

/// <summary>A reference to an object on the Java side.</summary>
public class JavaObject(string javaClassName)
{
    public string JavaClassName { get; } = javaClassName;

    public override string ToString() => JavaClassName;
}

/// <summary>A reference to a Java class, for its static fields and methods.</summary>
public sealed class JavaClass(string qualifiedName) : JavaObject(qualifiedName);

/// <summary>An exception raised on the Java side of a call.</summary>
public sealed class JavaException(string message) : Exception(message);
