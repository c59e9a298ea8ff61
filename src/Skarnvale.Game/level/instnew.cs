using System.Collections;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Routines;

namespace Skarnvale.Game.Level;

/// <summary>When enabled, re-centres the touch joystick of <see cref="thisjoy"/> after <see cref="ti"/> seconds of game time.</summary>
public sealed class instnew : Behaviour
{
    public SceneObject? thisjoy;

    /// <summary>Seconds.</summary>
    public float ti;

    protected override void OnEnable() => StartRoutine(Recentre());

    private IEnumerator Recentre()
    {
        yield return Wait.Seconds(ti);
        thisjoy?.GetComponent<Joystick>()?.center();
    }
}
