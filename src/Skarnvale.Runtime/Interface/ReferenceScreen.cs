using System.Numerics;

namespace Skarnvale.Runtime.Interface;

/// <summary>
/// The interface is laid out on a 1280×720 reference screen, scaled uniformly into the window and
/// centred (letterboxed) along the longer side. Window and reference points are both y up here.
/// </summary>
public static class ReferenceScreen
{
    public const float Width = 1280f;
    public const float Height = 720f;

    public static Vector2 Size => new(Width, Height);

    /// <summary>Window pixels per reference pixel; one to one while the window has no size (minimised).</summary>
    public static float ScaleFor(Vector2 windowSize) =>
        HasArea(windowSize) ? MathF.Min(windowSize.X / Width, windowSize.Y / Height) : 1f;

    /// <summary>Where the reference screen's corner sits in the window, in window pixels.</summary>
    public static Vector2 OffsetFor(Vector2 windowSize)
    {
        if (!HasArea(windowSize)) return Vector2.Zero;
        float s = ScaleFor(windowSize);
        return new Vector2((windowSize.X - Width * s) * 0.5f, (windowSize.Y - Height * s) * 0.5f);
    }

    private static bool HasArea(Vector2 size) => size.X > 0 && size.Y > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y);

    public static Vector2 FromWindow(Vector2 windowPoint, Vector2 windowSize) =>
        (windowPoint - OffsetFor(windowSize)) / ScaleFor(windowSize);

    public static Vector2 ToWindow(Vector2 referencePoint, Vector2 windowSize) =>
        referencePoint * ScaleFor(windowSize) + OffsetFor(windowSize);
}
