using System.Numerics;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Game.Vehicles;

/// <summary>The flight model's formulas, free of the engine so each can be checked on its own. Angles in radians.</summary>
internal static class FlightMaths
{
    /// <summary>
    /// Pitch and roll of a body from its rotation, measured against the horizon. False (angles
    /// unchanged) when the nose points straight up or down.
    /// </summary>
    public static bool TryRollAndPitch(Quaternion rotation, out float roll, out float pitch)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var flatForward = new Vector3(forward.X, 0f, forward.Z);
        if (flatForward.LengthSquared() < 1e-12f)
        {
            roll = pitch = 0f;
            return false;
        }
        flatForward = Vector3.Normalize(flatForward);
        var toLocal = Quaternion.Inverse(rotation);
        Vector3 localFlatForward = Vector3.Transform(flatForward, toLocal);
        pitch = MathF.Atan2(localFlatForward.Y, localFlatForward.Z);
        Vector3 localFlatRight = Vector3.Transform(Vector3.Cross(Vector3.UnitY, flatForward), toLocal);
        roll = MathF.Atan2(localFlatRight.Y, localFlatRight.X);
        return true;
    }

    /// <summary>
    /// Lift as an acceleration: perpendicular to the velocity and the wings, growing with the square
    /// of forward speed and fading to nothing at <paramref name="zeroLiftSpeed"/>.
    /// </summary>
    public static Vector3 Lift(Vector3 velocity, Vector3 right, float forwardSpeed, float lift, float zeroLiftSpeed, float aeroFactor)
    {
        Vector3 direction = Vector3.Cross(velocity, right);
        if (direction.LengthSquared() < 1e-12f) return Vector3.Zero;
        float fade = MathEx.InverseLerp(zeroLiftSpeed, 0f, forwardSpeed);
        return Vector3.Normalize(direction) * (forwardSpeed * forwardSpeed * lift * fade * aeroFactor);
    }

    /// <summary>
    /// Roll and pitch inputs after self-levelling: a released stick levels the wings and the nose,
    /// and lifts the nose while banking.
    /// </summary>
    public static (float roll, float pitch) AutoLevel(float rollInput, float pitchInput, float rollAngle, float pitchAngle, float autoRollLevel, float autoPitchLevel, float autoTurnPitch)
    {
        float banked = MathF.Sin(rollAngle);
        if (rollInput == 0f) rollInput = -rollAngle * autoRollLevel;
        if (pitchInput == 0f) pitchInput = -pitchAngle * autoPitchLevel - MathF.Abs(banked * banked * autoTurnPitch);
        return (rollInput, pitchInput);
    }
}
