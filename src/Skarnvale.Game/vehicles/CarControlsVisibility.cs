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

    /// <summary>The controls showed in the last frame (the car's own drawing follows it).</summary>
    public bool Showing { get; private set; } = true;

    protected override void OnUpdate()
    {
        bool show = ui == null || ui.IsDestroyed || group == null || group.ActiveSelf;
        Showing = show;
        // An index loop: a foreach over the read-only list view allocates an enumerator every frame.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf != show) children[i].SceneObject.SetActive(show);
    }
}
