using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Runtime.Rendering;

/// <summary>How a surface is drawn: a colour (its alpha below 1 blends), an optional texture, lit or not. Equal materials batch together.</summary>
public readonly record struct Material(Colour Colour, Texture? Texture, bool Unlit)
{
    public bool IsTransparent => Colour.A < 0.999f;
}
