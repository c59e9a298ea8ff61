using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>Sets its button image white (<see cref="changecolor1"/>) or green (<see cref="changecolor2"/>).</summary>
public sealed class green1 : Behaviour
{
    public void changecolor1() => Tint(Colour.White);

    public void changecolor2() => Tint(Colour.Green);

    private void Tint(Colour colour)
    {
        if (GetComponent<UiImage>() is { } image) image.colour = colour;
    }
}
