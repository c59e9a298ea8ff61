using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>Flies its camera round the <see cref="WaypointCam"/> path for ever, turning smoothly towards each point.</summary>
public sealed class FlyCam : Behaviour
{
    public int currentWaypoint;
    public float rotateSpeed = 1f;
    public float moveSpeed = 10f;

    /// <summary>A point this close (metres) counts as reached.</summary>
    public float magnitudeMax = 10f;

    protected override void OnUpdate()
    {
        if (WaypointCam.waypoints is not { Length: > 0 } path) return;
        if (currentWaypoint < 0 || currentWaypoint >= path.Length) currentWaypoint = 0;
        var p = path[currentWaypoint].Position;
        float dt = Clock.DeltaTime;
        bool reached = Transform.InverseTransformPoint(p).Length() < magnitudeMax;
        var look = MathEx.LookRotation(p - Transform.Position, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(dt * rotateSpeed, 0f, 1f));
        Transform.Position += Transform.Forward * moveSpeed * dt;
        if (reached) currentWaypoint = (currentWaypoint + 1) % path.Length;
    }
}
