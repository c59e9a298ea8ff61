using System.Collections;
using System.Numerics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Routines;

namespace Skarnvale.Game.Level;

/// <summary>0.1 s of game time after its first frame, moves to local x = <see cref="pos"/>.</summary>
public sealed class posiowait : Behaviour
{
    public const float Delay = 0.1f;

    public float pos;

    protected override void OnStart() => StartRoutine(Place());

    private IEnumerator Place()
    {
        yield return Wait.Seconds(Delay);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(pos, local.Y, local.Z);
    }
}
