using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>On a screen that takes over from play: hides the out-of-fuel screen when this one opens.</summary>
public sealed class enabledeact : Behaviour
{
    public SceneObject? refuel;

    protected override void OnEnable() => refuel?.SetActive(false);
}
