/*
 * Drives a Jitter body on ray-cast wheels by changing its velocities before each physics sub-step.
 * The constructor hooks Solve to the world's PreSubStep event, so stepping the world is all a
 * caller does afterwards. Solve first casts the rays and applies the suspension pushes, which also
 * set each wheel's friction limit, then repeats the friction passes. Both stages work on local
 * copies of the velocities, handed on by reference, so each wheel sees the effect of those before
 * it.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skarnvale.Bench.Physics;

/// <summary>
/// The bare-Jitter2 side's car wheels, the work our wheel solver does per sub-step written straight
/// against Jitter: one ray per wheel down the suspension, a spring and damper push, then a few
/// passes of clamped forward and sideways friction impulses at the contact points.
/// </summary>
internal sealed class BareRayCar
{
    private const int Passes = 8;

    private readonly World world;
    private readonly JBody body;
    private readonly Vector3[] mounts;
    private readonly float reach, travel, spring, damper, friction;
    private readonly DynamicTree.RayCastFilterPre notSelf;
    private readonly Vector3[] points, normals;
    private readonly float[] limits, accForward, accSide;
    private readonly bool[] grounded;

    public BareRayCar(World world, JBody body, Vector3[] mounts, float radius, float travel, float spring, float damper, float friction)
    {
        this.world = world;
        this.body = body;
        this.mounts = mounts;
        this.travel = travel;
        reach = travel + radius;
        this.spring = spring;
        this.damper = damper;
        this.friction = friction;
        // The rays start at mounts on the car, so its own shapes must not count as ground.
        notSelf = proxy => proxy is not RigidBodyShape s || s.RigidBody != body;
        points = new Vector3[mounts.Length];
        normals = new Vector3[mounts.Length];
        limits = new float[mounts.Length];
        accForward = new float[mounts.Length];
        accSide = new float[mounts.Length];
        grounded = new bool[mounts.Length];
        // The event's handler holds this object, so the caller need not keep a reference.
        world.PreSubStep += step => Solve(step.SubstepDt);
    }

    private void Solve(float h)
    {
        Quaternion rot = body.Orientation;
        Vector3 com = body.Position;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 forwardAxis = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 v = body.Velocity, omega = body.AngularVelocity;
        Vector3 invMass = body.Data.InverseMassVector;
        var invInertia = body.Data.InverseInertiaWorld;
        // One wheel's share of the car's weight: 1000 kg on four wheels gives 9.81 / (0.001 * 4) =
        // 2452.5 N.
        float weight = 9.81f / (invMass.Y * mounts.Length);
        for (int i = 0; i < mounts.Length; i++)
        {
            Vector3 origin = com + Vector3.Transform(mounts[i], rot);
            grounded[i] = world.DynamicTree.RayCast(origin, -up, reach, notSelf, null, out _, out var n, out float lambda);
            if (!grounded[i]) continue;
            points[i] = origin - up * lambda;
            normals[i] = Vector3.Normalize(n);
            Vector3 arm = points[i] - com;
            // With travel 0.2 and radius 0.3 the reach is 0.5: a hit at 0.4 compresses by 0.1, one
            // at 0.2 is held to 0.2.
            float compression = Math.Clamp(reach - lambda, 0, travel);
            float speed = -Vector3.Dot(v + Vector3.Cross(omega, arm), up);
            // Speed is positive while the mount sinks, so damping adds to the spring then and
            // subtracts on the rebound; the floor at zero keeps the suspension from pulling the
            // car down.
            float force = Math.Max(0, spring * compression + damper * speed);
            limits[i] = force * h * friction;
            // Accumulated friction starts from zero every sub-step; nothing carries over.
            accForward[i] = accSide[i] = 0;
            Push(up * (force * h), arm, invMass, invInertia, ref v, ref omega);
        }
        for (int pass = 0; pass < Passes; pass++)
            for (int i = 0; i < mounts.Length; i++)
            {
                if (!grounded[i]) continue;
                Vector3 arm = points[i] - com;
                // Removing the part along the normal lays the heading in the contact plane, so
                // friction does not push into or off the ground.
                Vector3 forward = Vector3.Normalize(forwardAxis - normals[i] * Vector3.Dot(forwardAxis, normals[i]));
                Vector3 side = Vector3.Cross(normals[i], forward);
                Solve(forward, arm, weight * h, ref accForward[i], limits[i], invMass, invInertia, ref v, ref omega);
                Solve(side, arm, weight * h, ref accSide[i], limits[i], invMass, invInertia, ref v, ref omega);
            }
        body.Velocity = v;
        body.AngularVelocity = omega;
    }

    private static void Solve(Vector3 axis, Vector3 arm, float massGuess, ref float accumulated, float limit, Vector3 invMass, JSymmetricMatrix invInertia, ref Vector3 v, ref Vector3 omega)
    {
        float along = Vector3.Dot(v + Vector3.Cross(omega, arm), axis);
        // The limit bounds the sum over all passes, not one pass, so later passes can take impulse
        // back. With 8 accumulated, a limit of 10 and a correction of 5, next is 10 and only 2 is
        // applied.
        float next = Math.Clamp(accumulated - along * massGuess, -limit, limit);
        float dp = next - accumulated;
        accumulated = next;
        Push(axis * dp, arm, invMass, invInertia, ref v, ref omega);
    }

    private static void Push(Vector3 impulse, Vector3 arm, Vector3 invMass, JSymmetricMatrix invInertia, ref Vector3 v, ref Vector3 omega)
    {
        v += impulse * invMass;
        omega += (Vector3)JVector.Transform(Vector3.Cross(arm, impulse), invInertia);
    }
}
