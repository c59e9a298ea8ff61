using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>At its first frame, moves under the <c>o2</c> object of the <see cref="checkoff"/> on "Walls".</summary>
public sealed class parento : Behaviour
{
    public const string WallsName = "Walls";

    protected override void OnStart()
    {
        if (Engine.Find(WallsName)?.GetComponent<checkoff>()?.o2 is { IsDestroyed: false } parent) SceneObject.SetParent(parent);
    }
}
