using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Rendering;

/// <summary>Circles its object around a point at a fixed radius and height, always looking at the point.</summary>
public sealed class Orbit : Behaviour
{
    public Vector3 centre;
    public float radius = 30f;
    public float height = 12f;

    /// <summary>Turning speed in degrees of game time per second; negative turns the other way.</summary>
    public float degreesPerSecond = 6f;

    /// <summary>Starting angle in degrees around the centre, 0 being behind it (−z).</summary>
    public float angle;

    protected internal override void OnCreate() => Place();

    protected internal override void OnUpdate()
    {
        angle = MathEx.WrapAngle(angle + degreesPerSecond * Clock.DeltaTime);
        Place();
    }

    private void Place()
    {
        float a = angle * MathEx.Deg2Rad;
        Transform.Position = centre + new Vector3(MathF.Sin(a) * radius, height, -MathF.Cos(a) * radius);
        Transform.LookAt(centre);
    }
}
