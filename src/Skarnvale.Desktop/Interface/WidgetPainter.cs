/*
 * Walks an object's components in list order and paints the enabled images and texts, so a later
 * component lands on top of an earlier one. Both kinds share one rectangle, converted from the
 * engine's y-up layout to the painter's y-down space.
 */
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Desktop.Interface;

/// <summary>Draws one widget object: its image (tinted by its button), then its text.</summary>
internal static class WidgetPainter
{
    public static void Draw(SceneObject obj)
    {
        // Worked out by the first enabled image or text and then reused, so an object with nothing
        // to paint never asks for its layout.
        Rect? rect = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiImage image when image.IsActiveAndEnabled:
                    rect ??= FlippedRect(obj);
                    var colour = obj.GetComponent<UiButton>() is { } button && button.IsActiveAndEnabled
                        ? InterfacePainter.Multiply(image.colour, button.Tint)
                        : image.colour;
                    InterfacePainter.FillRect(InterfacePainter.Textures.Get(image.texture), rect.Value, image.fillAmount, colour);
                    break;
                case UiText text when text.IsActiveAndEnabled:
                    rect ??= FlippedRect(obj);
                    TextPainter.Draw(text.Chars, rect.Value, text.fontSize, text.alignment, text.colour);
                    break;
            }
        }
    }

    /// <summary>The widget's rectangle measured from the top of the reference screen.</summary>
    private static Rect FlippedRect(SceneObject obj)
    {
        var r = UiRect.ScreenRectOf(obj);
        // The top edge becomes the new Y: with a height of 720, a rectangle whose YMax is 700
        // starts at 20.
        return r with { Y = ReferenceScreen.Height - r.YMax };
    }
}
