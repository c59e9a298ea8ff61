using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skarnvale.Runtime.Physics;

/// <summary>Writes a Jitter body's velocities with one broad-phase refit where its setters would make two.</summary>
internal static class BodyVelocities
{
    /// <summary>
    /// Sets both velocities of a body inside the step. Through Jitter's setters a swept (CCD) body
    /// would refit its broad-phase box twice, once per setter; here the linear velocity goes straight
    /// into the data (locked axes cleared, a moving body kept awake, as its setter does) and the
    /// angular setter refits once, with both. The tree ends the same: a leaf taken out and put back
    /// leaves it as it was, so only the last refit counts.
    /// </summary>
    public static void Set(JBody body, Vector3 velocity, Vector3 angularVelocity)
    {
        ClearLockedAxes(body, ref velocity, ref angularVelocity);
        ref var data = ref body.Data;
        if (angularVelocity == (Vector3)data.AngularVelocity)
        {
            // The angular setter would not refit: the linear one does, if the velocity changed.
            body.Velocity = velocity;
            body.AngularVelocity = angularVelocity;
            return;
        }
        data.Velocity = velocity;
        // Jitter's own test for "moving": a squared length of at least 1e-16.
        if (velocity.LengthSquared() >= 1e-16f) body.SetActivationState(true);
        body.AngularVelocity = angularVelocity;
    }

    /// <summary>
    /// Sets both velocities of a body the step goes on to integrate, with no refit at all: the step
    /// refits every moving body's box after solving, so one here is only thrown away.
    /// </summary>
    public static void SetInStep(JBody body, Vector3 velocity, Vector3 angularVelocity)
    {
        ClearLockedAxes(body, ref velocity, ref angularVelocity);
        ref var data = ref body.Data;
        data.Velocity = velocity;
        data.AngularVelocity = angularVelocity;
        // Jitter's own test for "moving": a squared length of at least 1e-16.
        if (velocity.LengthSquared() >= 1e-16f || angularVelocity.LengthSquared() >= 1e-16f) body.SetActivationState(true);
    }

    /// <summary>Zeroes what the body's frozen axes forbid, as Jitter's setters do.</summary>
    private static void ClearLockedAxes(JBody body, ref Vector3 velocity, ref Vector3 angularVelocity)
    {
        var allowed = body.AllowedMotion;
        if (allowed == MotionAxes.All) return;
        velocity = Allowed(velocity, allowed, MotionAxes.LinearX, MotionAxes.LinearY, MotionAxes.LinearZ);
        angularVelocity = Allowed(angularVelocity, allowed, MotionAxes.AngularX, MotionAxes.AngularY, MotionAxes.AngularZ);
    }

    private static Vector3 Allowed(Vector3 v, MotionAxes allowed, MotionAxes x, MotionAxes y, MotionAxes z) =>
        new((allowed & x) != 0 ? v.X : 0, (allowed & y) != 0 ? v.Y : 0, (allowed & z) != 0 ? v.Z : 0);
}
