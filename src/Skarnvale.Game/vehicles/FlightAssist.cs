namespace Skarnvale.Game.Vehicles;

/// <summary>
/// Turns a pilot's stick into roll and pitch commands that fly the car by attitude rather than by
/// rate: roll input asks for a bank angle, pitch input for a climb or dive angle, and a centred
/// stick holds the height it was released at. The commands go to the flight model like stick
/// inputs, so its authority, lift and drag stay as they are. Angles in radians, signs as the flight
/// model's: positive roll input raises the roll angle, positive pitch lowers the nose. The limits
/// are set in degrees.
/// </summary>
public sealed class FlightAssist
{
    /// <summary>Bank at full roll input.</summary>
    public float maxBank = 38f;

    /// <summary>Climb or dive angle at full pitch input.</summary>
    public float maxPathAngle = 30f;

    /// <summary>Yaw input per unit of sin(bank): rudder that tightens a banked turn.</summary>
    public float turnYaw = 0.6f;

    /// <summary>Climb angle (radians) per metre below the held height, and the most it asks for.</summary>
    public float heightGain = 0.02f;
    public float maxHoldAngle = 10f;

    /// <summary>
    /// With the gas cut, the nose is kept within <see cref="maxNoseAbovePath"/> degrees over the path
    /// below <see cref="stallSpeed"/> (m/s), and <see cref="noseAbovePathPerSpeed"/> degrees more per m/s
    /// above it: holding the height with the nose ever higher as the speed bleeds away stalls the car
    /// into a drop; kept near its path it sinks nose-down, gathering speed, until the gas comes back.
    /// </summary>
    public float stallSpeed = 30f;
    public float maxNoseAbovePath = 6f;
    public float noseAbovePathPerSpeed = 2f;

    /// <summary>Roll command per radian of bank error, and per radian per second of roll rate.</summary>
    public float bankGain = 2.5f;
    public float rollDamping = 1.2f;

    /// <summary>Nose angle asked for per radian of climb-angle error, and the pitch command per radian of nose error and of pitch rate.</summary>
    public float pathGain = 1.5f;
    public float noseGain = 3f;
    public float pitchDamping = 0.8f;

    private const float Radians = MathF.PI / 180f;
    /// <summary>A path this close to level (radians) counts as levelled off.</summary>
    private const float LevelPath = 2f * Radians;

    private float lastRoll, lastPitch;
    private bool hasLast, levelled, recovering;

    /// <summary>The height the centred stick holds (taken once the path has levelled off); null while the stick is off centre.</summary>
    public float? HeldHeight { get; private set; }

    /// <summary>Forgets rates and the held height (after a reset or on the ground).</summary>
    public void Reset()
    {
        hasLast = false;
        levelled = false;
        recovering = false;
        HeldHeight = null;
    }

    /// <param name="roll">Roll input −1..1.</param>
    /// <param name="pitch">Pitch input −1..1 (positive lowers the nose).</param>
    /// <param name="rollAngle">The car's roll angle now.</param>
    /// <param name="pitchAngle">The car's pitch angle now (positive nose down).</param>
    /// <param name="pathAngle">The angle of the velocity below the horizon (positive descending).</param>
    /// <param name="height">The car's height, for the hold.</param>
    /// <param name="speed">The car's speed, m/s.</param>
    /// <param name="gasCut">The pilot has cut the gas (the brake is held).</param>
    /// <param name="dt">Step time, for the rates.</param>
    public (float roll, float pitch, float yaw) Command(float roll, float pitch, float rollAngle, float pitchAngle, float pathAngle, float height, float speed, bool gasCut, float dt)
    {
        float rollRate = 0f, pitchRate = 0f;
        if (hasLast && dt > 0f)
        {
            rollRate = WrapAngle(rollAngle - lastRoll) / dt;
            pitchRate = (pitchAngle - lastPitch) / dt;
        }
        lastRoll = rollAngle;
        lastPitch = pitchAngle;
        hasLast = true;

        float bankWanted = roll * maxBank * Radians;
        float rollCommand = bankGain * WrapAngle(bankWanted - rollAngle) - rollDamping * rollRate;

        float pathWanted;
        if (pitch != 0f)
        {
            HeldHeight = null;
            levelled = false;
            pathWanted = pitch * maxPathAngle * Radians;
        }
        else
        {
            // Released mid-climb or mid-dive: level off first and hold the height where the path is level,
            // rather than diving back to where the key was let go.
            if (HeldHeight == null || !levelled)
            {
                HeldHeight = height;
                levelled = MathF.Abs(pathAngle) < LevelPath;
            }
            float hold = maxHoldAngle * Radians;
            pathWanted = -Math.Clamp((HeldHeight.Value - height) * heightGain, -hold, hold);
        }
        float noseWanted = pathWanted + pathGain * (pathWanted - pathAngle);
        // Slowed with the gas cut, the car flies out of its sink nose-low until it is back at flying speed.
        recovering = speed < stallSpeed && (recovering || gasCut);
        if (gasCut || recovering) noseWanted = MathF.Max(noseWanted, pathAngle - (maxNoseAbovePath + MathF.Max(0f, speed - stallSpeed) * noseAbovePathPerSpeed) * Radians);
        float pitchCommand = noseGain * (noseWanted - pitchAngle) - pitchDamping * pitchRate;

        // Exactly 0 would hand the axis to the flight model's own levelling.
        float yawCommand = Math.Clamp(MathF.Sin(rollAngle) * turnYaw, -1f, 1f);
        return (NonZero(Math.Clamp(rollCommand, -1f, 1f)), NonZero(Math.Clamp(pitchCommand, -1f, 1f)), yawCommand);
    }

    private static float NonZero(float v) => v == 0f ? 1e-6f : v;

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
