namespace Skarnvale.Runtime.Physics;

/// <summary>
/// A tyre's grip against its slip. Slips are in m/s (see <see cref="WheelPhysics"/>); values are grip
/// coefficients, multiplied by <see cref="Stiffness"/> and then by the wheel's load in newtons to give
/// the most friction force the tyre can give. The curve rises from (0, 0) to the extremum, where it is
/// flat, eases (smoothstep) to the asymptote, and stays at the asymptote value beyond it. A record
/// value: change a copy and assign it back to the wheel whole.
/// </summary>
public record struct WheelFrictionCurve
{
    public WheelFrictionCurve() { }

    public float ExtremumSlip { get; set; } = 0.4f;
    public float ExtremumValue { get; set; } = 1f;
    public float AsymptoteSlip { get; set; } = 0.8f;
    public float AsymptoteValue { get; set; } = 0.5f;
    public float Stiffness { get; set; } = 1f;

    /// <summary>The grip coefficient (stiffness included) at a slip of either sign.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float value;
        if (ExtremumSlip > 0 && s <= ExtremumSlip)
        {
            float t = s / ExtremumSlip;
            value = ExtremumValue * t * (2 - t);
        }
        else if (s < AsymptoteSlip)
        {
            float t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * t * t * (3 - 2 * t);
        }
        else value = AsymptoteValue;
        return value * Stiffness;
    }

    /// <summary>
    /// The grip the solver may use: while the contact holds (slip up to the extremum) the tyre grips
    /// up to its peak, so a standing car holds still; sliding past it, the curve's value.
    /// </summary>
    internal readonly float Limit(float slip) =>
        MathF.Abs(slip) <= ExtremumSlip ? ExtremumValue * Stiffness : Evaluate(slip);

    internal readonly string? Problem(string name)
    {
        if (!float.IsFinite(ExtremumSlip) || !float.IsFinite(ExtremumValue) || !float.IsFinite(AsymptoteSlip) || !float.IsFinite(AsymptoteValue) || !float.IsFinite(Stiffness))
            return $"{name} has a value that is not finite";
        if (ExtremumSlip < 0 || AsymptoteSlip < 0 || ExtremumValue < 0 || AsymptoteValue < 0 || Stiffness < 0)
            return $"{name} has a negative value";
        return null;
    }
}
