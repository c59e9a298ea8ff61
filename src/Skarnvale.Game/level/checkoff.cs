using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>Keeps <see cref="o2"/> active exactly while <see cref="o1"/> is not.</summary>
public sealed class checkoff : Behaviour
{
    public SceneObject? o1;
    public SceneObject? o2;

    protected override void OnUpdate()
    {
        if (o2 == null) return;
        bool show = o1 is not { ActiveSelf: true };
        if (o2.ActiveSelf != show) o2.SetActive(show);
    }
}
