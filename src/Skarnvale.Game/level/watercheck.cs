using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Level;

/// <summary>On the vehicle: a trigger tagged "water" fails the run into the under-water screen.</summary>
public sealed class watercheck : Behaviour
{
    public const string WaterTag = "water";

    /// <summary>The under-water screen (carries <see cref="zwaterb"/>).</summary>
    public SceneObject? unwater;

    /// <summary>The running game group.</summary>
    public SceneObject? Game;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != WaterTag || unwater is { ActiveSelf: true }) return;
        LevelTally.Failed();
        unwater?.SetActive(true);
        Game?.SetActive(false);
    }
}
