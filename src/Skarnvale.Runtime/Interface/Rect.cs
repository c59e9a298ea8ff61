using System.Numerics;

namespace Skarnvale.Runtime.Interface;

/// <summary>
/// An axis-aligned rectangle in interface pixels. Widgets use it with y up from the bottom-left,
/// immediate-mode drawing with y down from the top-left; each use says which.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inside when on the lower edges, outside on the upper ones, so neighbours never share a point.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    /// <summary>The rectangle spanned by two opposite corners in any order (negative scales flip corners).</summary>
    public static Rect FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
