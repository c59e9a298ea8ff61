using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Level;

/// <summary>
/// Each physics step, spins its rigid body about <see cref="target"/>'s axes: <see cref="right"/> rad/s
/// about its up direction and <see cref="up"/> rad/s about its right direction.
/// </summary>
public sealed class rotatapotata : Behaviour
{
    public Transform? target;
    public float up;
    public float right;

    private RigidBody? body;

    protected override void OnCreate() => body = GetComponent<RigidBody>();

    protected override void OnFixedUpdate()
    {
        if (target != null && body != null) body.AngularVelocity = target.Up * right + target.Right * up;
    }
}
