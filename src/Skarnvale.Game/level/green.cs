using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>Toggles its button image between green and white (a lit boost or fly button).</summary>
public sealed class green : Behaviour
{
    public void changecolor()
    {
        if (GetComponent<UiImage>() is not { } image) return;
        image.colour = image.colour == Colour.Green ? Colour.White : Colour.Green;
    }
}
