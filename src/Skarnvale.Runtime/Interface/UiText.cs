using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Runtime.Interface;

public enum TextAlignment { UpperLeft, UpperCentre, UpperRight, MiddleLeft, MiddleCentre, MiddleRight, LowerLeft, LowerCentre, LowerRight }

/// <summary>Text drawn inside its <see cref="UiRect"/>. Unlike images it lets touches through unless told otherwise.</summary>
public sealed class UiText : Objects.Behaviour, IContentValidated
{
    public string text = "";

    /// <summary>Height of a line in reference pixels.</summary>
    public int fontSize = 24;

    public Colour colour = Colour.White;
    public TextAlignment alignment = TextAlignment.MiddleCentre;
    public bool raycastTarget;

    string? IContentValidated.Validate() => fontSize > 0 ? null : $"fontSize must be positive, not {fontSize}";
}
