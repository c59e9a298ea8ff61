using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Physics;

/// <summary>A shape that collides; trigger colliders only report overlaps.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
