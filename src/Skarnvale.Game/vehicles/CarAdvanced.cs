namespace Skarnvale.Game.Vehicles;

/// <summary>The road controller's finer tuning, set in scenes as a nested mapping under <c>advanced</c>.</summary>
public sealed class Advanced
{
    public float burnoutSlipEffect = 0.4f;
    public float burnoutTendency = 0.2f;
    public float spinoutSlipEffect = 0.5f;
    public float sideSlideEffect = 0.5f;

    /// <summary>Extra downward acceleration at top speed, m/s².</summary>
    public float downForce = 30f;

    public int numGears = 5;
    public float gearDistributionBias = 0.2f;

    /// <summary>Set in scenes; nothing reads them.</summary>
    public float steeringCorrection = 2f;
    public float oppositeLockSteeringCorrection = 4f;

    public float reversingSpeedFactor = 0.3f;
    public float skidGearLockFactor = 0.1f;
    public float accelChangeSmoothing = 2f;
    public float gearFactorSmoothing = 5f;
    public float revRangeBoundary = 0.8f;

    /// <summary>Null when sound; otherwise what is wrong (the controller reports it with its object's name).</summary>
    public string? Validate()
    {
        if (numGears < 1) return $"numGears must be at least 1 (it is {numGears}): the gears divide by it";
        if (burnoutTendency >= 1f) return $"burnoutTendency must be below 1 (it is {burnoutTendency}): the burnout divides by 1 − burnoutTendency";
        if (!(reversingSpeedFactor > 0f)) return $"reversingSpeedFactor must be above 0 (it is {reversingSpeedFactor})";
        return null;
    }
}
