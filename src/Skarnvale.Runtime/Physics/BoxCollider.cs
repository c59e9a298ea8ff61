/*
 * Feeds a box to the base collider: a new size marks it dirty, and the next build validates it
 * before making the shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skarnvale.Runtime.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths in metres, before the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set => Change(ref size, value);
    }

    protected override string? ValidateShape() =>
        float.IsFinite(size.X) && float.IsFinite(size.Y) && float.IsFinite(size.Z) && size.X > 0 && size.Y > 0 && size.Z > 0
            ? null
            : $"size {size} must be finite and above zero on every axis";

    /// <summary>
    /// The skin is added after scaling, one per face: edge 2 at scale 3 gives 6 plus two skins.
    /// </summary>
    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into) =>
        into.Add(Place(new BoxShape(size * frame.Scale + new Vector3(2 * PhysicsWorld.Skin)), frame, Quaternion.Identity));
}
