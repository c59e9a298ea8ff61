using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Runtime.Interface;

/// <summary>
/// A coloured, optionally textured rectangle filling its <see cref="UiRect"/>. <see cref="fillAmount"/>
/// shows only the left part (a horizontal fill from the left edge). Touches land on it when
/// <see cref="raycastTarget"/> is set, over its whole rectangle whatever the fill.
/// </summary>
public sealed class UiImage : Objects.Behaviour, IContentValidated
{
    public Colour colour = Colour.White;

    /// <summary>Stretched over the rectangle and tinted by the colour; none draws the colour alone. Content names a file of the textures folder.</summary>
    public Texture? texture;

    public float fillAmount = 1f;
    public bool raycastTarget = true;

    string? IContentValidated.Validate() =>
        float.IsFinite(fillAmount) && fillAmount is >= 0 and <= 1 ? null : $"fillAmount must be between 0 and 1, not {fillAmount}";
}
