using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>Destroys its object when it is disabled.</summary>
public sealed class ondisabled : Behaviour
{
    protected override void OnDisable()
    {
        if (!SceneObject.IsDestroyed) SceneObject.Destroy();
    }
}
