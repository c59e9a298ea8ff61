using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Level;

/// <summary>When enabled, takes the world pose of <see cref="cop"/> and, with <see cref="velocit"/>, its velocity.</summary>
public sealed class copypos : Behaviour
{
    public Transform? cop;
    public bool velocit;

    protected override void OnEnable()
    {
        if (cop == null) return;
        Transform.SetPositionAndRotation(cop.Position, cop.Rotation);
        if (velocit && cop.SceneObject.GetComponent<RigidBody>() is { } from && GetComponent<RigidBody>() is { } own) own.Velocity = from.Velocity;
    }
}
