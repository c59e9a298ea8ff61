/*
 * Keeps a table from short type name to component type, filled one assembly at a time by Register
 * and read by Find. The runtime's own assembly is registered by the static constructor, so its
 * components are known before the first lookup; others must be registered before content names
 * their types.
 */
using System.Reflection;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Content;

/// <summary>Component types content files may name, by their short type name.</summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Ambiguous = new();
    private static readonly HashSet<Assembly> Scanned = new();

    static ComponentTypes() => Register(typeof(ComponentTypes).Assembly);

    /// <summary>Makes every concrete component type of an assembly nameable in content.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            // Registering an assembly again changes nothing.
            if (!Scanned.Add(assembly)) return;
            foreach (var t in assembly.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
                // When two namespaces hold the same short name, the first type stays in ByName,
                // but Find looks at Ambiguous first and so refuses the name instead of picking
                // one.
                if (ByName.TryGetValue(t.Name, out var existing) && existing != t) Ambiguous.Add(t.Name);
                else ByName[t.Name] = t;
            }
        }
    }

    public static Type? Find(string name, out string? problem)
    {
        lock (Gate)
        {
            problem = null;
            if (Ambiguous.Contains(name))
            {
                problem = $"component type '{name}' is ambiguous";
                return null;
            }
            if (ByName.TryGetValue(name, out var t)) return t;
            problem = $"unknown component type '{name}'";
            return null;
        }
    }
}
