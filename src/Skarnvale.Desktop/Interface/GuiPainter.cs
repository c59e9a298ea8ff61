/*
 * Replays one interface command in the order background, edge, text, so later parts cover earlier
 * ones. The command's matrix is pushed on top of whatever transform the caller has set and popped
 * at the end, so it affects this command alone. Rectangles, text and textures are drawn by the
 * shared painters, and the command's colour tints all of them.
 */
using System.Numerics;
using Raylib_cs;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Desktop.Interface;

/// <summary>Draws one recorded immediate-mode call through its matrix.</summary>
internal static class GuiPainter
{
    /// <summary>
    /// Base colours, multiplied channel by channel with the command's: a box at alpha 0.75 under a
    /// command alpha of 0.5 is drawn at 0.375.
    /// </summary>
    private static readonly Colour BoxColour = new(0.08f, 0.08f, 0.1f, 0.75f);
    private static readonly Colour ButtonColour = new(0.32f, 0.34f, 0.38f, 0.9f);
    private static readonly Colour PressedColour = new(0.18f, 0.19f, 0.22f, 0.95f);
    private static readonly Colour EdgeColour = new(0.75f, 0.78f, 0.85f, 0.9f);

    public static unsafe void Draw(in GuiCommand command)
    {
        bool transformed = !command.Matrix.IsIdentity;
        if (transformed)
        {
            // rlgl transforms vertices as they are submitted, so pushing around each call is enough.
            Rlgl.PushMatrix();
            var m = command.Matrix;
            // Column-major 4×4 of the 2D affine transform, as rlgl expects.
            float* columns = stackalloc float[16] { m.M11, m.M12, 0, 0, m.M21, m.M22, 0, 0, 0, 0, 1, 0, m.M31, m.M32, 0, 1 };
            Rlgl.MultMatrixf(columns);
        }

        var rect = command.Rect;
        var colour = command.Colour;
        switch (command.Kind)
        {
            case GuiCommandKind.Label:
                TextPainter.Draw(command.Text, rect, command.FontSize, TextAlignment.UpperLeft, colour);
                break;
            case GuiCommandKind.Box:
                InterfacePainter.FillRect(null, rect, 1, InterfacePainter.Multiply(BoxColour, colour));
                TextPainter.Draw(command.Text, rect, command.FontSize, TextAlignment.UpperCentre, colour);
                break;
            case GuiCommandKind.Button:
                InterfacePainter.FillRect(null, rect, 1, InterfacePainter.Multiply(command.Pressed ? PressedColour : ButtonColour, colour));
                Raylib.DrawRectangleLinesEx(InterfacePainter.ToRaylib(rect), 1, InterfacePainter.ToRaylib(InterfacePainter.Multiply(EdgeColour, colour)));
                TextPainter.Draw(command.Text, rect, command.FontSize, TextAlignment.MiddleCentre, colour);
                break;
            case GuiCommandKind.Texture:
                // Draws nothing when the cache returns no texture; passing null on would fill the
                // rectangle with plain colour.
                if (InterfacePainter.Textures.Get(command.Texture) is { } texture) InterfacePainter.FillRect(texture, rect, 1, colour);
                break;
        }

        // Needs the same condition as the push, or the matrix stack is left unbalanced for the
        // commands that follow.
        if (transformed) Rlgl.PopMatrix();
    }
}
