using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The car's camera rig: it starts as a child of the car, detaches at its first frame, follows the
/// car's position and turns toward the direction of travel (the heading when nearly still).
/// </summary>
public sealed class CarCam : Behaviour
{
    public Transform? rootNode;
    public Transform? carCam;
    public Transform? car;
    public RigidBody? carPhysics;
    public float rotationThreshold = 1f;
    public float cameraStickiness = 10f;
    public float cameraRotationSpeed = 5f;

    protected override void OnCreate()
    {
        // The rig's own camera when the scene names it; otherwise the main camera.
        carCam ??= Engine.FindWithTag("MainCamera")?.Transform;
        rootNode = Transform;
        car = Transform.Parent;
        carPhysics = car?.SceneObject.GetComponent<RigidBody>();
    }

    protected override void OnStart() => Transform.SetParent(null, keepWorld: true);

    protected override void OnFixedUpdate()
    {
        if (car == null || car.SceneObject.IsDestroyed || rootNode == null) return;
        float dt = Clock.FixedDeltaTime;
        rootNode.Position = Vector3.Lerp(rootNode.Position, car.Position, MathEx.Clamp01(cameraStickiness * dt));
        Vector3 velocity = carPhysics?.Velocity ?? Vector3.Zero;
        Vector3 look = velocity.Length() < rotationThreshold ? car.Forward : Vector3.Normalize(velocity);
        rootNode.Rotation = Quaternion.Slerp(rootNode.Rotation, MathEx.LookRotation(look, Vector3.UnitY), MathEx.Clamp01(cameraRotationSpeed * dt));
    }
}
