using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>Shows <see cref="WarningObj"/> while its own object is 2000 m or more from the world origin.</summary>
public sealed class WarningGoActivator : Behaviour
{
    public const float Radius = 2000f;

    public SceneObject? WarningObj;

    protected override void OnUpdate()
    {
        if (WarningObj == null) return;
        if (Transform.Position.Length() >= Radius) WarningObj.SetActive(true);
        else if (WarningObj.ActiveSelf) WarningObj.SetActive(false);
    }
}
