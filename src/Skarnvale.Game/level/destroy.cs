using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>Removes its object 10 seconds after its first frame.</summary>
public sealed class destroy : Behaviour
{
    public const float Seconds = 10f;

    protected override void OnStart() => SceneObject.Destroy(Seconds);
}
