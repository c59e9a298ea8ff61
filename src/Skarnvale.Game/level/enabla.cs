using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>At its first frame, activates <see cref="o1"/>.</summary>
public sealed class enabla : Behaviour
{
    public SceneObject? o1;

    protected override void OnStart() => o1?.SetActive(true);
}
