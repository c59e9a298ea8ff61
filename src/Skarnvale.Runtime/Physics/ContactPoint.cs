using System.Numerics;

namespace Skarnvale.Runtime.Physics;

/// <summary>
/// One point of a collision in world space. <see cref="Normal"/> is a unit vector pointing from the
/// other collider toward this one (the way this collider is pushed). <see cref="Separation"/> is in
/// metres, negative while the shapes overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);
