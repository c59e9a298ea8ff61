using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skarnvale.Runtime.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skarnvale.Runtime.Physics;

/// <summary>
/// Solves one body's wheels for one sub-step (main thread, inside the world's step, before Jitter
/// integrates). Suspension pushes first; then brakes and tyre friction are solved together as
/// clamped velocity constraints for a few passes, so wheels of one body agree with each other.
/// Gravity of the coming sub-step is counted in, so friction cancels it exactly and a held car
/// does not creep.
/// </summary>
internal sealed class WheelSolver
{
    private const int Passes = 8;

    // Scratch per world: engines in other threads (tests, tools) each have their own.
    private Contact[] contacts = new Contact[8];

    private struct Contact
    {
        public WheelPhysics Wheel;
        public bool Grounded;
        public Vector3 Point, Arm, Up, Forward, Side, Normal;
        public float Load, MassForward, MassSide, LimitForward, LimitSide;
        public float AccForward, AccSide, AccBrake, SpinStart;
        public JBody? Ground;
        public Collider? Collider;

        // Fixed through the passes, worked out once: the wheel's spin inertia, radius, brake limit and
        // the forward push's divisor, and whether the ground moves (a static one adds nothing to a point's velocity).
        public float Inertia, Radius, BrakeLimit, PushDivisor;
        public bool GroundMoves;

        // The wheel's spin while the passes run, written back after them.
        public float Spin;
    }

    public void Solve(PhysicsWorld world, RigidBody body, float h)
    {
        var jb = body.Jitter;
        var wheels = body.Wheels;
        if (jb == null || body.IsKinematic || wheels.Count == 0 || h <= 0) return;
        if (!jb.IsActive)
        {
            // A sleeping body stays asleep until a wheel on the ground drives it; wheels in the air still spin.
            foreach (var w in wheels)
            {
                if (w.IsGrounded && w.MotorTorque != 0) jb.SetActivationState(true);
                else if (!w.IsGrounded) SpinFree(w, h);
            }
            return;
        }
        if (contacts.Length < wheels.Count) contacts = new Contact[wheels.Count * 2];

        Vector3 gravity = body.UseGravity ? world.Gravity : Vector3.Zero;
        Vector3 com = jb.Position;
        Quaternion rot = jb.Orientation;
        Vector3 objectPos = com - Vector3.Transform(body.CenterOfMassUnchecked, rot);
        Vector3 v = jb.Velocity;
        Vector3 omega = jb.AngularVelocity;
        Vector3 invMass = jb.Data.InverseMassVector;
        JSymmetricMatrix invInertia = jb.Data.InverseInertiaWorld;
        var bodyTransform = body.Transform;
        Quaternion bodyRotInv = Quaternion.Inverse(bodyTransform.Rotation);
        Vector3 bodyUp = Vector3.Transform(Vector3.UnitY, rot);
        float weightShare = body.Mass * MathF.Max(0, -Vector3.Dot(world.Gravity, bodyUp)) / wheels.Count;
        int layerMaskBase = Physics.DefaultRaycastLayers;

        // Suspension and the contact frame of each wheel.
        for (int i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            ref var c = ref contacts[i];
            c = default;
            c.Wheel = wheel;
            var wt = wheel.Transform;
            // The wheel's pose relative to the body, carried by the body's pose inside this step.
            Vector3 relOrigin = Vector3.Transform(wt.TransformPoint(wheel.Center) - bodyTransform.Position, bodyRotInv);
            Quaternion relRot = bodyRotInv * wt.Rotation;
            Vector3 origin = objectPos + Vector3.Transform(relOrigin, rot);
            Quaternion wheelRot = rot * relRot;
            Vector3 up = Vector3.Transform(Vector3.UnitY, wheelRot);
            float reach = wheel.SuspensionDistance + wheel.Radius;
            int mask = layerMaskBase & (int)world.Engine.Content.Layers.CollisionMask(wheel.SceneObject.Layer);
            bool found = world.Raycast(origin, -up, reach, mask, TriggerQuery.Ignore, jb, out var hit);
            wheel.NoteRay(world, found, hit);
            if (!found)
            {
                wheel.IsGrounded = false;
                wheel.Hit = default;
                wheel.HitDistance = reach;
                continue;
            }

            c.Grounded = true;
            c.Point = hit.Point;
            c.Normal = hit.Normal;
            c.Up = up;
            c.Arm = hit.Point - com;
            c.Ground = PhysicsWorld.JitterBodyOf(hit.Collider);
            c.Collider = hit.Collider;
            float s = wheel.SuspensionDistance;
            float compression = Math.Clamp(reach - hit.Distance, 0, s);
            Vector3 pointVelocity = v + Vector3.Cross(omega, c.Arm) - GroundVelocity(c.Ground, hit.Point);
            float compressionSpeed = -Vector3.Dot(pointVelocity, up);
            float force = wheel.Spring * (compression - wheel.TargetPosition * s) + weightShare + wheel.Damper * compressionSpeed;
            // A ceiling keeps a wheel pressed into something (or starting inside it) from throwing the car.
            float ceiling = wheel.Spring * s + 4 * weightShare + wheel.Damper * 4f;
            force = Math.Clamp(force, 0, ceiling);
            c.Load = force;
            ApplyImpulse(up * (force * h), c.Arm, invMass, invInertia, ref v, ref omega);

            Vector3 steered = Vector3.Transform(Vector3.UnitZ, wheelRot * MathEx.AngleAxis(wheel.SteerAngle, Vector3.UnitY));
            Vector3 forward = steered - c.Normal * Vector3.Dot(steered, c.Normal);
            if (forward.LengthSquared() < 1e-8f) { c.Grounded = false; continue; }
            c.Forward = Vector3.Normalize(forward);
            c.Side = Vector3.Cross(c.Normal, c.Forward);
            c.MassForward = EffectiveMass(c.Forward, c.Arm, invMass, invInertia);
            c.MassSide = EffectiveMass(c.Side, c.Arm, invMass, invInertia);
            c.LimitForward = force * h * wheel.ForwardFriction.Limit(wheel.ForwardSlip);
            c.LimitSide = force * h * wheel.SidewaysFriction.Limit(wheel.SidewaysSlip);
            wheel.IsGrounded = true;
            wheel.HitDistance = hit.Distance;
        }

        // Gravity of this sub-step, so the friction below cancels it too.
        v += gravity * h;

        // Drive torque spins the wheels on the ground; the solve below passes it to the ground.
        for (int i = 0; i < wheels.Count; i++)
        {
            ref var c = ref contacts[i];
            if (!c.Grounded) { SpinFree(c.Wheel, h); continue; }
            var wheel = c.Wheel;
            wheel.AngularSpeed += wheel.MotorTorque * h / wheel.SpinInertia;
            c.SpinStart = c.Spin = wheel.AngularSpeed;
            c.Inertia = wheel.SpinInertia;
            c.Radius = wheel.Radius;
            c.BrakeLimit = wheel.BrakeTorque * h;
            c.PushDivisor = 1 / c.MassForward + c.Radius * c.Radius / c.Inertia;
            c.GroundMoves = c.Ground is { MotionType: not MotionType.Static };
        }

        for (int pass = 0; pass < Passes; pass++)
        {
            for (int i = 0; i < wheels.Count; i++)
            {
                ref var c = ref contacts[i];
                if (!c.Grounded) continue;
                float inertia = c.Inertia;
                float r = c.Radius;
                float spin = c.Spin;

                float brakeLimit = c.BrakeLimit;
                Vector3 pv = PointVelocity(c, v, omega);
                float acc, dp;
                bool held = false;
                if (brakeLimit > 0)
                {
                    // First as a wheel the brake holds still: the body alone meets the ground. That holds
                    // when the brake can take the friction's torque and the wheel's own spin this sub-step.
                    acc = Math.Clamp(c.AccForward - Vector3.Dot(pv, c.Forward) * c.MassForward, -c.LimitForward, c.LimitForward);
                    float brakeNeeded = acc * r - c.SpinStart * inertia;
                    if (MathF.Abs(brakeNeeded) <= brakeLimit)
                    {
                        held = true;
                        dp = acc - c.AccForward;
                        c.AccForward = acc;
                        c.AccBrake = brakeNeeded;
                        ApplyImpulse(c.Forward * dp, c.Arm, invMass, invInertia, ref v, ref omega);
                        spin = 0;
                    }
                    else
                    {
                        // The brake slips: it slows the wheel by all it has.
                        float wanted = Math.Clamp(c.AccBrake - spin * inertia, -brakeLimit, brakeLimit);
                        spin += (wanted - c.AccBrake) / inertia;
                        c.AccBrake = wanted;
                    }
                }
                if (!held)
                {
                    float slip = spin * r - Vector3.Dot(pv, c.Forward);
                    float push = slip / c.PushDivisor;
                    acc = Math.Clamp(c.AccForward + push, -c.LimitForward, c.LimitForward);
                    dp = acc - c.AccForward;
                    c.AccForward = acc;
                    ApplyImpulse(c.Forward * dp, c.Arm, invMass, invInertia, ref v, ref omega);
                    spin -= dp * r / inertia;
                }
                c.Spin = spin;

                pv = PointVelocity(c, v, omega);
                float side = Vector3.Dot(pv, c.Side);
                acc = Math.Clamp(c.AccSide - side * c.MassSide, -c.LimitSide, c.LimitSide);
                dp = acc - c.AccSide;
                c.AccSide = acc;
                ApplyImpulse(c.Side * dp, c.Arm, invMass, invInertia, ref v, ref omega);
            }
        }

        for (int i = 0; i < wheels.Count; i++)
        {
            ref var c = ref contacts[i];
            if (!c.Grounded) continue;
            var wheel = c.Wheel;
            wheel.AngularSpeed = c.Spin;
            wheel.SpinAngle = (wheel.SpinAngle + wheel.AngularSpeed * h) % (2 * MathF.PI);
            Vector3 pv = PointVelocity(c, v, omega);
            wheel.ForwardSlip = wheel.AngularSpeed * wheel.Radius - Vector3.Dot(pv, c.Forward);
            wheel.SidewaysSlip = Vector3.Dot(pv, c.Side);
            wheel.Hit = new WheelHit(c.Point, c.Normal, c.Load, c.Forward, c.Side, wheel.ForwardSlip, wheel.SidewaysSlip, c.Collider!);
            if (c.Ground is { MotionType: MotionType.Dynamic } ground)
            {
                JVector reaction = -(c.Up * (c.Load * h) + c.Forward * c.AccForward + c.Side * c.AccSide);
                JVector at = c.Point;
                ground.ApplyImpulse(reaction, at, true);
            }
        }

        v -= gravity * h;
        if (!MathEx.IsFinite(v) || !MathEx.IsFinite(omega)) return;
        BodyVelocities.SetInStep(jb, v, omega);
    }

    /// <summary>A wheel off the ground: drive torque spins it, brakes and bearing drag slow it, nothing slips.</summary>
    private static void SpinFree(WheelPhysics wheel, float h)
    {
        float inertia = wheel.SpinInertia;
        wheel.AngularSpeed += wheel.MotorTorque * h / inertia;
        wheel.AngularSpeed = MathEx.MoveTowards(wheel.AngularSpeed, 0, wheel.BrakeTorque * h / inertia);
        wheel.AngularSpeed *= MathF.Max(0, 1 - WheelPhysics.AirSpinDecay * h);
        wheel.SpinAngle = (wheel.SpinAngle + wheel.AngularSpeed * h) % (2 * MathF.PI);
        wheel.ForwardSlip = 0;
        wheel.SidewaysSlip = 0;
    }

    /// <summary>The velocity of the body's point at the contact relative to the ground there.</summary>
    private static Vector3 PointVelocity(in Contact c, Vector3 v, Vector3 omega)
    {
        Vector3 pv = v + Vector3.Cross(omega, c.Arm);
        return c.GroundMoves ? pv - GroundVelocity(c.Ground, c.Point) : pv;
    }

    private static Vector3 GroundVelocity(JBody? ground, Vector3 point)
    {
        if (ground == null || ground.MotionType == MotionType.Static) return Vector3.Zero;
        return (Vector3)ground.Velocity + Vector3.Cross(ground.AngularVelocity, point - (Vector3)ground.Position);
    }

    private static float EffectiveMass(Vector3 dir, Vector3 arm, Vector3 invMass, in JSymmetricMatrix invInertia)
    {
        Vector3 ra = Vector3.Cross(arm, dir);
        JVector raj = ra;
        Vector3 angular = JVector.Transform(raj, invInertia);
        float k = Vector3.Dot(dir * invMass, dir) + Vector3.Dot(ra, angular);
        return k > 1e-9f ? 1 / k : 0;
    }

    private static void ApplyImpulse(Vector3 impulse, Vector3 arm, Vector3 invMass, in JSymmetricMatrix invInertia, ref Vector3 v, ref Vector3 omega)
    {
        v += impulse * invMass;
        JVector torque = Vector3.Cross(arm, impulse);
        omega += (Vector3)JVector.Transform(torque, invInertia);
    }
}
