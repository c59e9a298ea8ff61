using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Level;

/// <summary>Replaces itself, once, by an instance of <see cref="car"/> when its trigger meets a collider tagged "boom".</summary>
public sealed class spawncar : Behaviour
{
    public const string BoomTag = "boom";

    public Template? car;
    public bool already;

    protected override void OnTriggerEnter(Collider other)
    {
        if (already || other.SceneObject.Tag != BoomTag) return;
        already = true;
        SceneObject.Destroy();
        if (car != null) Engine.Instantiate(car, Transform.Position, Transform.Rotation);
    }
}
