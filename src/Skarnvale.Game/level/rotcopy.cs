using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>Each frame, takes the world rotation of the camera <see cref="cam"/>.</summary>
public sealed class rotcopy : Behaviour
{
    public Transform? cam;

    protected override void OnUpdate()
    {
        if (cam != null) Transform.Rotation = cam.Rotation;
    }
}
