using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Vehicles;

/// <summary>A named input axis owned by an on-screen control rather than a device.</summary>
public sealed class VirtualAxis
{
    public VirtualAxis(string name) => Name = name;

    public string Name { get; }
    public float Value { get; set; }
}

/// <summary>The registry of virtual axes that on-screen controls create and remove by name.</summary>
public static class VirtualAxes
{
    private static readonly Dictionary<string, VirtualAxis> Registered = new(StringComparer.Ordinal);

    /// <summary>Creates and registers an axis; a name already taken keeps its first owner.</summary>
    public static VirtualAxis Register(string name)
    {
        if (Registered.TryGetValue(name, out var existing))
        {
            Log.Error($"There is already a virtual axis named {name} registered.");
            return existing;
        }
        var axis = new VirtualAxis(name);
        Registered[name] = axis;
        return axis;
    }

    public static void Unregister(string name) => Registered.Remove(name);

    public static bool IsRegistered(string name) => Registered.ContainsKey(name);

    public static VirtualAxis? Find(string name) => Registered.TryGetValue(name, out var a) ? a : null;

    internal static void ResetStatics() => Registered.Clear();
}
