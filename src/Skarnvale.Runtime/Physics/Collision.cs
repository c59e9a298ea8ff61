using System.Numerics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Physics;

/// <summary>A contact reported to collision-entry hooks.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Vector3 RelativeVelocity { get; init; }
}
