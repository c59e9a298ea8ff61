using System.Numerics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Runtime.Tests.Physics;

/// <summary>Moves a kinematic body along +x at <see cref="Speed"/> m/s in fixed steps.</summary>
public sealed class PlatformMover : Behaviour
{
    public float Speed { get; set; }

    protected internal override void OnFixedUpdate()
    {
        var body = GetComponent<RigidBody>()!;
        body.MovePosition(body.Position + new Vector3(Speed * Clock.FixedDeltaTime, 0, 0));
    }
}

/// <summary>Records the physics pose, what an update reads and what is drawn, each frame.</summary>
public sealed class PoseProbe : Behaviour
{
    private float updateRead;
    public List<(float physics, float drawn, float updateRead)> Samples { get; } = new();

    protected internal override void OnUpdate() => updateRead = Transform.Position.X;

    protected internal override void OnGui(Skarnvale.Runtime.Interface.ImmediateGui gui) =>
        Samples.Add((GetComponent<RigidBody>()!.Position.X, Transform.Position.X, updateRead));
}

/// <summary>Counts the hooks physics sends to its object.</summary>
public sealed class ContactRecorder : Behaviour
{
    public List<Collision> Collisions { get; } = new();
    public List<Collider> Entered { get; } = new();
    public List<Collider> Exited { get; } = new();

    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
    protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other);
    protected internal override void OnTriggerExit(Collider other) => Exited.Add(other);
}
