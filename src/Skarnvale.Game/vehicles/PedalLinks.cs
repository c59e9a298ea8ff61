/*
 * At start the component looks up the car's control on its own object and both pedals below the
 * level's root, then subscribes its private handlers to the pedals' events. Each handler passes
 * its event on to the control as one call. On destruction the same handlers come off again. The
 * lookup runs once, so a pedal absent at that moment stays unconnected.
 */
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// Connects the level's gas and brake pedals (event triggers of the level's interface, found by
/// path) to the car's <see cref="CarUserControl"/>: press is <c>accel</c>/<c>braking</c>, release or
/// leaving the pedal is <c>deaccel</c>/<c>unbraking</c>.
/// </summary>
public sealed class PedalLinks : Behaviour
{
    public string levelRoot = "Level";
    public string accelerator = "LevelUI/Game/Controls/Accelerator";
    public string brake = "LevelUI/Game/Controls/Brake";

    private EventTrigger? gasPedal;
    private EventTrigger? brakePedal;
    private CarUserControl? user;

    protected override void OnStart()
    {
        user = GetComponent<CarUserControl>();
        var root = Engine.Find(levelRoot);
        if (user == null || root == null) return;
        // A missing pedal leaves only its own field null; the other still links.
        gasPedal = root.Transform.Find(accelerator)?.SceneObject.GetComponent<EventTrigger>();
        brakePedal = root.Transform.Find(brake)?.SceneObject.GetComponent<EventTrigger>();
        Link(gasPedal, GasDown, GasUp);
        Link(brakePedal, BrakeDown, BrakeUp);
    }

    protected override void OnDestroy()
    {
        // These must name the same methods as in OnStart: delegates made from one method on one
        // object compare equal.
        Unlink(gasPedal, GasDown, GasUp);
        Unlink(brakePedal, BrakeDown, BrakeUp);
    }

    private static void Link(EventTrigger? pedal, Action<PointerEventData> down, Action<PointerEventData> up)
    {
        if (pedal == null) return;
        pedal.AddListener(PointerEventKind.PointerDown, down);
        pedal.AddListener(PointerEventKind.PointerUp, up);
        // Sliding off and then lifting can run the release twice, so it must tolerate repeats.
        pedal.AddListener(PointerEventKind.PointerExit, up);
    }

    private static void Unlink(EventTrigger? pedal, Action<PointerEventData> down, Action<PointerEventData> up)
    {
        // The pedals belong to the level's interface and may be destroyed before this component.
        if (pedal == null || pedal.IsDestroyed) return;
        pedal.RemoveListener(PointerEventKind.PointerDown, down);
        pedal.RemoveListener(PointerEventKind.PointerUp, up);
        pedal.RemoveListener(PointerEventKind.PointerExit, up);
    }

    private void GasDown(PointerEventData _) => user?.accel();
    private void GasUp(PointerEventData _) => user?.deaccel();
    private void BrakeDown(PointerEventData _) => user?.braking();
    private void BrakeUp(PointerEventData _) => user?.unbraking();
}
