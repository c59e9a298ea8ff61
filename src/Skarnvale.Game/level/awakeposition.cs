using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>At creation, takes the world pose of one of <see cref="positi"/>, chosen at random.</summary>
public sealed class awakeposition : Behaviour
{
    public Transform?[] positi = Array.Empty<Transform?>();

    protected override void OnCreate()
    {
        if (positi.Length == 0) return;
        if (positi[LevelRandom.Source.Next(positi.Length)] is { } pick) Transform.SetPositionAndRotation(pick.Position, pick.Rotation);
    }
}
