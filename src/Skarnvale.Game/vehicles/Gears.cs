namespace Skarnvale.Game.Vehicles;

/// <summary>Gear thresholds as fractions of top speed, eased toward low gears (bias below 0.5) or high gears.</summary>
internal static class Gears
{
    public static float[] Distribution(int numGears, float bias)
    {
        var result = new float[numGears + 1];
        for (int g = 0; g <= numGears; g++)
        {
            float p = g / (float)numGears;
            float eased, t;
            if (bias < 0.5f)
            {
                eased = p * p * p;
                t = 1f - 2f * bias;
            }
            else
            {
                eased = 1f - (1f - p) * (1f - p) * (1f - p);
                t = (bias - 0.5f) * 2f;
            }
            result[g] = Runtime.Mathematics.MathEx.Lerp(p, eased, t);
        }
        return result;
    }

    /// <summary>1 − (1 − x)²: rises fast, then flattens.</summary>
    public static float Curve(float x) => 1f - (1f - x) * (1f - x);
}
