using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Runtime.Interface;

public enum GuiCommandKind { Label, Box, Button, Texture }

/// <summary>
/// One immediate-mode drawing call, recorded for the painter: a rectangle in reference pixels with
/// y down from the top-left, drawn through <see cref="Matrix"/> (reference pixels to reference pixels).
/// </summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind,
    Rect Rect,
    string? Text,
    Texture? Texture,
    Colour Colour,
    int FontSize,
    Matrix3x2 Matrix,
    bool Pressed);
