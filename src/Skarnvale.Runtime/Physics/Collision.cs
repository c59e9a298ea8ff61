using System.Numerics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Physics;

/// <summary>
/// A collision entry as one of the two colliders sees it, reported after the physics step in which
/// the pair of shapes began touching.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider other, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body; null for static geometry.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>
    /// Velocity of this side's body minus the other side's, in m/s, just before the contact was
    /// resolved (centre-of-mass velocities; static geometry counts as still).
    /// </summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Up to four contact points; each names this collider and the other.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    public int ContactCount => Contacts.Count;

    public ContactPoint GetContact(int index) => Contacts[index];
}
