using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>When enabled, takes the local scale of the player's wings (a model showing them as they are).</summary>
public sealed class copywings : Behaviour
{
    public Transform? playWings;

    protected override void OnEnable()
    {
        if (playWings != null) Transform.LocalScale = playWings.LocalScale;
    }
}
