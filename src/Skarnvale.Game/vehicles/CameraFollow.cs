/*
 * Each physics step computes a goal from the target's own axes, covers a clamped fraction of the
 * way there, then aims from that new position, handing both results to the body prepared in
 * OnCreate.
 */
using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>A chase camera on a kinematic body: eases toward a point behind and above its target and turns to look at it.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? Target;
    public float Distance = 5f;
    public float Height = 2.5f;
    /// <summary>
    /// Share of the remaining gap closed per second: at a 0.02 s step, 25 closes half of it each
    /// step.
    /// </summary>
    public float MovementStrength = 25f;
    public float RotationStrength = 10f;

    private RigidBody? body;

    protected override void OnCreate()
    {
        body = GetComponent<RigidBody>() ?? SceneObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
    }

    protected override void OnFixedUpdate()
    {
        if (Target == null || Target.SceneObject.IsDestroyed || body == null) return;
        float dt = Clock.FixedDeltaTime;
        Vector3 targetPosition = Target.Position;
        // Uses the target's own up, so the offset tips with it; the view below keeps world up.
        Vector3 goal = targetPosition - Target.Forward * Distance + Target.Up * Height;
        Vector3 position = Vector3.Lerp(body.Position, goal, MathEx.Clamp01(dt * MovementStrength));
        body.MovePosition(position);
        Vector3 look = targetPosition - position;
        // Too close to give a direction, so the rotation stays.
        if (look.LengthSquared() < 1e-8f) return;
        Quaternion wanted = MathEx.LookRotation(look, Vector3.UnitY);
        body.MoveRotation(Quaternion.Normalize(Quaternion.Lerp(body.Rotation, wanted, MathEx.Clamp01(dt * RotationStrength))));
    }
}
