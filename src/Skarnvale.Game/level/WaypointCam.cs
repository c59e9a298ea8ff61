using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>The camera flight path for <see cref="FlyCam"/>: its own object and everything below it, in order.</summary>
public sealed class WaypointCam : Behaviour
{
    /// <summary>The path, shared with every <see cref="FlyCam"/>.</summary>
    public static Transform[]? waypoints;

    // Editor drawing only.
    public bool draw = true;
    public Colour WaypointsColor = Colour.White;

    protected override void OnCreate()
    {
        var all = new List<Transform>();
        Collect(Transform, all);
        waypoints = all.ToArray();
    }

    protected override void OnDestroy()
    {
        if (waypoints is { Length: > 0 } path && path[0] == Transform) waypoints = null;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (var child in t.Children) Collect(child, into);
    }

    internal static void ResetStatics() => waypoints = null;
}
