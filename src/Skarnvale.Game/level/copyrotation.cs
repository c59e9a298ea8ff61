using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>Each frame, takes the world rotation of <see cref="target"/>.</summary>
public sealed class copyrotation : Behaviour
{
    public Transform? target;

    protected override void OnUpdate()
    {
        if (target != null) Transform.Rotation = target.Rotation;
    }
}
