using System.Numerics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// A constant mover with a velocity readout: pushes its body forward by <see cref="speedforward"/>
/// every physics step and, with <see cref="moveup"/>, cancels gravity and lifts by <see cref="speedup"/>.
/// </summary>
public sealed class rigidbodystats : Behaviour
{
    public Vector3 velocity;
    public Vector3 angular;
    public RigidBody? body;
    public float speedup;
    public float speedforward;
    public bool moveup;

    protected override void OnCreate() => body ??= GetComponent<RigidBody>();

    protected override void OnUpdate()
    {
        if (body == null) return;
        velocity = body.Velocity;
        angular = body.AngularVelocity;
    }

    protected override void OnFixedUpdate()
    {
        if (body == null) return;
        if (moveup)
        {
            float gravity = MathF.Abs(PhysicsWorld.Of(Engine).Gravity.Y);
            body.AddForce(Transform.Up * (gravity + speedup), ForceMode.Acceleration);
        }
        body.AddForce(Transform.Forward * speedforward);
    }
}
