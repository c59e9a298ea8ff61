using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skarnvale.Runtime.Physics;

/// <summary>The axis a capsule's length runs along, in the object's own frame.</summary>
public enum CapsuleAxis { X, Y, Z }

/// <summary>
/// A capsule: <see cref="Radius"/> and total <see cref="Height"/> (end to end, caps included) in
/// metres along <see cref="Direction"/>. A height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleAxis direction = CapsuleAxis.Y;

    public float Radius
    {
        get => radius;
        set => Change(ref radius, value);
    }

    public float Height
    {
        get => height;
        set => Change(ref height, value);
    }

    public CapsuleAxis Direction
    {
        get => direction;
        set => Change(ref direction, value);
    }

    protected override string? ValidateShape()
    {
        if (!float.IsFinite(radius) || radius <= 0) return $"radius {radius} must be finite and above zero";
        if (!float.IsFinite(height) || height <= 0) return $"height {height} must be finite and above zero";
        return null;
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var scale = frame.Scale;
        // Jitter's capsule runs along y: turn it onto the chosen axis.
        (float along, float across, Quaternion turn) = direction switch
        {
            CapsuleAxis.X => (scale.X, MathF.Max(scale.Y, scale.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)),
            CapsuleAxis.Z => (scale.Z, MathF.Max(scale.X, scale.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z), Quaternion.Identity),
        };
        float r = radius * across;
        float cylinder = MathF.Max(0, height * along - 2 * r);
        into.Add(Place(new CapsuleShape(r + PhysicsWorld.Skin, cylinder), frame, turn));
    }
}
