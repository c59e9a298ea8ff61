using System.Numerics;
using Raylib_cs;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Desktop.Rendering;

/// <summary>
/// Between our conventions and raylib's. Our world is left-handed (z forward); GL's eye space is
/// right-handed (looking down −z), so the view matrix mirrors z. Our matrices are System.Numerics
/// (row vectors); raylib's hold the same numbers transposed.
/// </summary>
internal static class RaylibConvert
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>World to GL eye space for a camera view matrix of ours.</summary>
    public static Matrix4x4 EyeFromView(Matrix4x4 view) => view * MirrorZ;

    /// <summary>A GL perspective projection (clip z from −w to w), in System.Numerics layout.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1 / MathF.Tan(fovYDegrees * MathEx.Deg2Rad / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Color ToColor(Colour c) =>
        new((byte)(MathEx.Clamp01(c.R) * 255 + 0.5f), (byte)(MathEx.Clamp01(c.G) * 255 + 0.5f), (byte)(MathEx.Clamp01(c.B) * 255 + 0.5f), (byte)(MathEx.Clamp01(c.A) * 255 + 0.5f));

    public static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);
}
