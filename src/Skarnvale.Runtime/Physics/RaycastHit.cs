using System.Numerics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Physics;

/// <summary>
/// Where a ray met a collider: the world point, the surface's unit normal there, the distance in
/// metres from the ray's origin, and what was hit.
/// </summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The hit collider's rigid body; null for static geometry.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>Whether a query meets trigger colliders.</summary>
public enum TriggerQuery
{
    Collide,
    Ignore,
}
