using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>
/// On the level's menu group: while it shows, the player's car stands held behind it (no drive, no
/// thrust), and Enter or the pad's A press its Play button as a click does. Pressing Play by any
/// means lets the car go at once (<see cref="Release"/>); showing the menu again holds it again.
/// </summary>
public sealed class LevelMenuPanel : Behaviour
{
    /// <summary>The panel's Play button, answering "UICONTROL.click".</summary>
    public SceneObject? play;

    private bool released;

    protected override void OnEnable() => released = false;

    protected override void OnUpdate()
    {
        if (released) return;
        if (play is { ActiveInHierarchy: true } && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.PadSouth)))
        {
            play.Invoke("UICONTROL.click");
            return;
        }
        Hold(true);
    }

    /// <summary>Play was pressed: the car may go.</summary>
    public void Release()
    {
        released = true;
        Hold(false);
    }

    private void Hold(bool held)
    {
        if (Engine.FindWithTag(PlayerLinks.PlayerTag) is not { } vehicle) return;
        if (vehicle.GetComponent<CarController>() is { } car)
        {
            if (held) car.Immobilize();
            else car.Reset();
        }
        if (vehicle.GetComponent<AeroplaneController>() is { } flight)
        {
            if (held) flight.Immobilize();
            else flight.Reset();
        }
    }
}
