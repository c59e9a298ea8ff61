namespace Skarnvale.Game.Vehicles;

/// <summary>One key of a <see cref="KeyedCurve"/>: a value at a time (for the car's torque curve, a speed).</summary>
public sealed class CurveKey
{
    public float time;
    public float value;
}

/// <summary>
/// A curve through keys sorted by time, with smooth (cubic Hermite) interpolation: each inner key's
/// slope is the average of its neighbours' chords, the end keys take their one chord. Before the first
/// key and after the last the curve holds their values.
/// </summary>
public sealed class KeyedCurve
{
    public List<CurveKey> keys = new();

    public int Length => keys.Count;

    public float Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].time) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;
        int i = 0;
        while (time > keys[i + 1].time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        float t = (time - a.time) / span;
        float ma = Slope(i) * span, mb = Slope(i + 1) * span;
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.value + (t3 - 2 * t2 + t) * ma + (-2 * t3 + 3 * t2) * b.value + (t3 - t2) * mb;
    }

    private float Slope(int i)
    {
        int last = keys.Count - 1;
        var prev = keys[Math.Max(i - 1, 0)];
        var next = keys[Math.Min(i + 1, last)];
        float dt = next.time - prev.time;
        return dt > 0f ? (next.value - prev.value) / dt : 0f;
    }
}
