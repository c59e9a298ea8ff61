using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// For a vehicle with its own on-screen controls: while it is active the level's pedals (made for
/// the flying car) are hidden, and they come back when it is switched off.
/// </summary>
public sealed class HidesLevelPedals : Behaviour
{
    public string pedals = "Level/LevelUI/Game/Controls";

    private SceneObject? hidden;

    protected override void OnEnable()
    {
        // The level's in-game group may be inactive (menu showing): look below the level root, not among active objects only.
        var root = Engine.Find(pedals.Split('/')[0]);
        var found = root?.Transform.Find(pedals[(pedals.IndexOf('/') + 1)..])?.SceneObject;
        if (found == null) return;
        found.SetActive(false);
        hidden = found;
    }

    protected override void OnDisable()
    {
        if (hidden != null && !hidden.IsDestroyed) hidden.SetActive(true);
        hidden = null;
    }
}
