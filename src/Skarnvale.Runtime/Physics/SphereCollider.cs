using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skarnvale.Runtime.Physics;

/// <summary>A sphere of <see cref="Radius"/> metres, grown by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => Change(ref radius, value);
    }

    protected override string? ValidateShape() =>
        float.IsFinite(radius) && radius > 0 ? null : $"radius {radius} must be finite and above zero";

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var s = frame.Scale;
        into.Add(Place(new SphereShape(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)) + PhysicsWorld.Skin), frame, Quaternion.Identity));
    }
}
