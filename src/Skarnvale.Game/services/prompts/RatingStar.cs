using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Services;

/// <summary>One star of the star screen: its button calls <see cref="Tap"/>, which chooses <see cref="stars"/>.</summary>
public sealed class RatingStar : Behaviour
{
    public int stars = 1;

    public void Tap() => RatingPopupManager.instance?.SetStarLevel(stars);
}
