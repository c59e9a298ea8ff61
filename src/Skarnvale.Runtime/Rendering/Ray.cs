using System.Numerics;

namespace Skarnvale.Runtime.Rendering;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>A rectangle of the window in pixels, measured from the bottom-left corner (y up).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height);
