using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>At its first frame, counts its direct children.</summary>
public sealed class countways : Behaviour
{
    public int counts;

    protected override void OnStart() => counts = Transform.ChildCount;
}
