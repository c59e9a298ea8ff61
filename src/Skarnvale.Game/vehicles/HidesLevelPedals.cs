using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// For a vehicle with its own on-screen controls: while it is active the level's pedals (made for
/// the flying car) are hidden, and they come back when it is switched off. The pedals are hidden one
/// by one, since the level keeps their group itself shown (it hides it only under the quit prompt).
/// </summary>
public sealed class HidesLevelPedals : Behaviour
{
    public string levelRoot = "Level";
    public string pedals = "LevelUI/Game/Controls";

    private readonly List<SceneObject> hidden = new();

    protected override void OnEnable()
    {
        // The in-game group may be inactive (the level's menu shows): look below the level's root.
        var group = Engine.Find(levelRoot)?.Transform.Find(pedals);
        if (group == null) return;
        for (int i = 0; i < group.ChildCount; i++)
        {
            var pedal = group.GetChild(i).SceneObject;
            if (!pedal.ActiveSelf) continue;
            pedal.SetActive(false);
            hidden.Add(pedal);
        }
    }

    protected override void OnDisable()
    {
        foreach (var pedal in hidden)
            if (!pedal.IsDestroyed) pedal.SetActive(true);
        hidden.Clear();
    }
}
