using System.Numerics;

namespace Skarnvale.Desktop.Input;

/// <summary>
/// Turns a tilt request (−1..1 sideways and forward, from keys or a stick) into the accelerometer
/// reading of a device held that way: gravity of 1 g seen through the tilted screen. The device eases
/// toward the requested tilt, as a hand would.
/// </summary>
internal sealed class TiltEmulation
{
    /// <summary>The most the emulated device leans, in degrees.</summary>
    public const float MaximumDegrees = 45f;

    /// <summary>Share of the remaining lean made up per second.</summary>
    private const float Rate = 8f;

    private Vector2 lean;

    public Vector3 Step(Vector2 request, float dt)
    {
        request = Vector2.Clamp(request, -Vector2.One, Vector2.One);
        lean += (request - lean) * Math.Clamp(Rate * dt, 0, 1);
        float rx = lean.X * MaximumDegrees * MathF.PI / 180, ry = lean.Y * MaximumDegrees * MathF.PI / 180;
        // Lying flat face up reads (0, 0, −1); leaning right adds +x, leaning the top away adds +y.
        float x = MathF.Sin(rx), y = MathF.Sin(ry);
        float z = -MathF.Sqrt(MathF.Max(0, 1 - x * x - y * y));
        return new Vector3(x, y, z);
    }
}
