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

    protected override void OnUpdate()
    {
        var ui = Engine.Find(levelInterface);
        bool show = ui == null || ui.Transform.Find(playGroup)?.SceneObject.ActiveSelf != false;
        foreach (var child in Transform.Children)
            if (child.SceneObject.ActiveSelf != show) child.SceneObject.SetActive(show);
    }
}
