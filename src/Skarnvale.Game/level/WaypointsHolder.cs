using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>
/// A path of <see cref="Waypoint"/>s for <see cref="WaypointMover"/>s. At its first frame it may turn
/// itself slightly, runs the path backwards half of the time, and with no points listed takes the
/// <see cref="Waypoint"/>s below it in hierarchy order.
/// </summary>
public sealed class WaypointsHolder : Behaviour
{
    public Waypoint?[] waypoints = Array.Empty<Waypoint?>();

    /// <summary>Keep the holder's own orientation (otherwise it gets a small random turn at start).</summary>
    public bool anim;

    /// <summary>Set when the path was reversed.</summary>
    public bool rever;

    // Not used while the game runs.
    public Transform?[] arr = Array.Empty<Transform?>();
    public Colour color = Colour.White;
    public bool colorizeWaypoints;

    protected override void OnStart()
    {
        if (!anim)
        {
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, RandomRotationY(), e.Z);
        }
        if (LevelRandom.Source.Next(2) == 1)
        {
            Array.Reverse(waypoints);
            rever = true;
        }
        if (waypoints.Length == 0) waypoints = SceneObject.GetComponentsInChildren<Waypoint>(includeInactive: true).ToArray();
    }

    /// <summary>The y part of a uniformly random rotation (−1 to 1), used as degrees.</summary>
    private static float RandomRotationY()
    {
        // A uniform random unit quaternion (Shoemake's method).
        var r = LevelRandom.Source;
        double u1 = r.NextDouble(), u2 = r.NextDouble() * Math.Tau;
        return (float)(Math.Sqrt(1 - u1) * Math.Cos(u2));
    }
}
