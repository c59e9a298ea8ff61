using System.Numerics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// A simple axis-driven mover: "yy" pushes it forward, "xx" turns it; flying, gravity is cancelled
/// (plus <see cref="up"/>) and "Vertical"/"Horizontal" pitch and roll it.
/// </summary>
public sealed class carou : Behaviour
{
    public bool isfly;

    /// <summary>Push per unit of the forward axis, N.</summary>
    public float speed = 1000f;
    public float forward;
    public float right;
    public float yaw;
    public float pitch;

    /// <summary>Extra upward acceleration when flying, m/s².</summary>
    public float up;
    public RigidBody? selfrigid;

    protected override void OnCreate() => selfrigid ??= GetComponent<RigidBody>();

    protected override void OnUpdate()
    {
        forward = Input.GetAxis("yy");
        right = Input.GetAxis("xx");
        yaw = Input.GetAxis("Vertical");
        pitch = -Input.GetAxis("Horizontal");
    }

    protected override void OnFixedUpdate()
    {
        if (isfly) flying();
        else driving();
    }

    public void driving()
    {
        if (selfrigid == null) return;
        selfrigid.AddForce(Transform.Forward * forward * speed);
        var w = selfrigid.AngularVelocity;
        selfrigid.AngularVelocity = new Vector3(w.X, right, w.Z);
    }

    public void flying()
    {
        if (selfrigid == null) return;
        selfrigid.AddForce(Transform.Forward * forward * speed);
        float gravity = MathF.Abs(PhysicsWorld.Of(Engine).Gravity.Y);
        selfrigid.AddForce(Transform.Up * (gravity + up), ForceMode.Acceleration);
        selfrigid.AngularVelocity = new Vector3(yaw, right, pitch);
    }
}
