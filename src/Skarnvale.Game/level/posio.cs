using System.Numerics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>At its first frame, moves to the left (<see cref="l"/>, x −0.8) or right (<see cref="r"/>, x 0.8) lane.</summary>
public sealed class posio : Behaviour
{
    public const float Lane = 0.8f;

    public bool l;
    public bool r;

    protected override void OnStart()
    {
        if (l) ToLane(-Lane);
        if (r) ToLane(Lane);
    }

    private void ToLane(float x)
    {
        var world = Transform.Position;
        if (world.X != x) Transform.LocalPosition = new Vector3(x, world.Y, world.Z);
    }
}
