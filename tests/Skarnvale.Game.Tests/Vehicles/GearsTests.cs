/*
 * Checks the gear spacing and torque curve as pure functions, recomputing the expected values from
 * their formulas. Also checks that settings with no gears are reported by name.
 */
using Skarnvale.Game.Vehicles;

namespace Skarnvale.Game.Tests.Vehicles;

public sealed class GearsTests
{
    [Fact]
    public void DefaultGearsEaseTowardTheLowGears()
    {
        var defaults = new Advanced();
        // Five gears give six boundaries from 0 to 1. For g = 1, p is 0.2 and p cubed 0.008, so
        // the boundary is 0.2 - 0.192 * 0.6 = 0.0848.
        float[] gears = Gears.Distribution(defaults.numGears, defaults.gearDistributionBias);
        Assert.Equal(6, gears.Length);
        for (int g = 0; g <= 5; g++)
        {
            float p = g / 5f;
            Assert.Equal(p + (p * p * p - p) * 0.6f, gears[g], 5);
        }
        Assert.Equal(new[] { 0f, 0.0848f, 0.1984f, 0.3696f, 0.6272f, 1f }, gears.Select(v => MathF.Round(v, 4)));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void ABiasFromOneHalfEasesTowardTheHighGears(float bias)
    {
        float[] gears = Gears.Distribution(4, bias);
        // A bias of 0.5 gives t = 0 and even spacing; 0.8 gives 0.6, which moves the first of four
        // gears from 0.25 to about 0.447.
        float t = (bias - 0.5f) * 2f;
        for (int g = 0; g <= 4; g++)
        {
            float p = g / 4f;
            float eased = 1f - (1f - p) * (1f - p) * (1f - p);
            Assert.Equal(p + (eased - p) * t, gears[g], 5);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 1f)]
    public void CurveRisesFastThenFlattens(float x, float expected) => Assert.Equal(expected, Gears.Curve(x), 5);

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void NoGearsAreRefused(int numGears)
    {
        var advanced = new Advanced { numGears = numGears };
        Assert.Contains("numGears", advanced.Validate());
    }
}
