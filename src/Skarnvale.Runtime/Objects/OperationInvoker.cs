/*
 * Finds an operation by reflection and calls it on the first live component of the target that has
 * it, optionally limited to one type name. Lookups are cached by type and method name, including
 * failed ones.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Runtime.Objects;

/// <summary>Calls public parameterless operations by name, as buttons and waypoints in content do.</summary>
internal static class OperationInvoker
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static bool Invoke(SceneObject target, string operation, bool reportMissing = true)
    {
        string? typeName = null;
        string method = operation;
        int dot = operation.LastIndexOf('.');
        // "Door.Open" gives type "Door" and method "Open"; the type is compared by its short name,
        // without namespace. With no dot, the whole text is the method.
        if (dot > 0)
        {
            typeName = operation[..dot];
            method = operation[(dot + 1)..];
        }
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            if (typeName != null && type.Name != typeName) continue;
            var m = Cache.GetOrAdd((type, method), static key =>
                key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes));
            if (m == null) continue;
            try { m.Invoke(c, null); }
            catch (TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e, $"{type.Name}.{method} on '{target.Name}' failed");
            }
            // True means the operation was found, even if it threw and was logged.
            return true;
        }
        if (reportMissing) Log.Error($"No operation '{operation}' on '{target.Name}'.");
        return false;
    }
}
