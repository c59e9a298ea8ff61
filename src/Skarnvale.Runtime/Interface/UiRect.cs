using System.Numerics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Interface;

/// <summary>
/// A widget's rectangle, laid out inside its parent's rectangle (or the canvas, the whole 1280×720
/// reference screen) in reference pixels with y up. The anchors are fractions of the parent's
/// rectangle; the pivot is a fraction of this one. <see cref="anchoredPosition"/> places the pivot
/// relative to the anchors, <see cref="sizeDelta"/> is the size beyond the anchors' span.
/// An object without a rectangle fills its parent's.
/// The object's transform contributes only its local scale (x and y, about the pivot, children included):
/// a widget is placed by these fields, never by the transform's position.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The rectangle on the reference screen (y up), scales applied.</summary>
    public Rect ScreenRect => Frame().ScreenRect;

    /// <summary>The rectangle relative to the pivot, before any scale (its own layout units).</summary>
    public Rect LocalRect
    {
        get
        {
            var f = Frame();
            return new Rect(f.LocalMin.X, f.LocalMin.Y, f.LocalSize.X, f.LocalSize.Y);
        }
    }

    /// <summary>The pivot on the reference screen (y up). Setting it moves <see cref="anchoredPosition"/>.</summary>
    public Vector2 Position
    {
        get => Frame().Origin;
        set
        {
            var parent = ParentFrame();
            var scale = new Vector2(parent.Scale.X == 0 ? 1 : parent.Scale.X, parent.Scale.Y == 0 ? 1 : parent.Scale.Y);
            anchoredPosition += (value - Frame().Origin) / scale;
        }
    }

    /// <summary>Where any object of a widget tree lies on the reference screen (y up); see <see cref="UiFrame.Of"/>.</summary>
    public static Rect ScreenRectOf(SceneObject obj) => UiFrame.Of(obj).ScreenRect;

    /// <summary>Whether a reference-screen point (y up) lies inside <see cref="ScreenRect"/>.</summary>
    public bool Contains(Vector2 referencePoint) => ScreenRect.Contains(referencePoint);

    /// <summary>
    /// This rectangle's placement: the pivot on screen, the accumulated scale, and the rectangle
    /// relative to the pivot in its own (unscaled) units.
    /// </summary>
    internal UiFrame Frame()
    {
        if (SceneObject.GetComponent<Canvas>() != null) return UiFrame.Screen;
        var parent = ParentFrame();
        var anchorLow = parent.LocalMin + anchorMin * parent.LocalSize;
        var anchorHigh = parent.LocalMin + anchorMax * parent.LocalSize;
        var size = anchorHigh - anchorLow + sizeDelta;
        var pivotInParent = anchorLow + (anchorHigh - anchorLow) * pivot + anchoredPosition;
        var own = Transform.LocalScale;
        return new UiFrame(parent.Origin + parent.Scale * pivotInParent, parent.Scale * new Vector2(own.X, own.Y), -pivot * size, size);
    }

    private UiFrame ParentFrame() => UiFrame.Of(Transform.Parent?.SceneObject);
}

/// <summary>A rectangle's placement: pivot on screen, scale to screen, rectangle around the pivot in own units.</summary>
internal readonly record struct UiFrame(Vector2 Origin, Vector2 Scale, Vector2 LocalMin, Vector2 LocalSize)
{
    /// <summary>The canvas: the whole reference screen, its pivot at the bottom-left corner.</summary>
    public static UiFrame Screen => new(Vector2.Zero, Vector2.One, Vector2.Zero, ReferenceScreen.Size);

    public Rect ScreenRect => Rect.FromCorners(Origin + Scale * LocalMin, Origin + Scale * (LocalMin + LocalSize));

    /// <summary>
    /// An object's placement: a canvas (or no object) is the whole screen, a widget has its rectangle's,
    /// and an object without a rectangle fills its parent's.
    /// </summary>
    public static UiFrame Of(SceneObject? obj)
    {
        for (; obj != null; obj = obj.Transform.Parent?.SceneObject)
        {
            if (obj.GetComponent<Canvas>() != null) return Screen;
            var rect = obj.GetComponent<UiRect>();
            if (rect != null) return rect.Frame();
        }
        return Screen;
    }
}
