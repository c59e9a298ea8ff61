using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// Shows the car's on-screen controls (this object's children) while the level's in-game interface
/// group is shown, and always in scenes without a level interface.
/// </summary>
public sealed class CarControlsVisibility : Behaviour
{
    /// <summary>The level's interface and, below it, its in-game group.</summary>
    public string levelInterface = "Level/LevelUI";
    public string playGroup = "Game";

    private SceneObject? ui;
    private SceneObject? group;

    protected override void OnStart()
    {
        ui = Engine.Find(levelInterface);
        group = ui?.Transform.Find(playGroup)?.SceneObject;
    }

    protected override void OnUpdate()
    {
        bool show = ui == null || ui.IsDestroyed || group == null || group.ActiveSelf;
        foreach (var child in Transform.Children)
            if (child.SceneObject.ActiveSelf != show) child.SceneObject.SetActive(show);
    }
}
