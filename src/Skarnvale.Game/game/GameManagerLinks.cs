using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// Hands a level's pedal triggers to the game manager, which lives in the start scene and cannot be
/// wired to a level's objects directly, so that it can release them when their finger-up is lost.
/// </summary>
public sealed class GameManagerLinks : Behaviour
{
    public EventTrigger? accelerator;
    public EventTrigger? brake;

    protected override void OnCreate()
    {
        if (tik.Instance == null) return;
        tik.Instance.AcceleratorEventTrigger = accelerator;
        tik.Instance.BrakeEventTrigger = brake;
    }

    protected override void OnDestroy()
    {
        if (tik.Instance == null) return;
        if (tik.Instance.AcceleratorEventTrigger == accelerator) tik.Instance.AcceleratorEventTrigger = null;
        if (tik.Instance.BrakeEventTrigger == brake) tik.Instance.BrakeEventTrigger = null;
    }
}
