using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// Gives the open wings their collision, so a wing strikes a trunk, a tower or a rock instead of
/// passing through it. The colliders under the wings object are on while the wings are fully open and
/// off from the moment they start to fold, so folded wings never catch what the car drives past. They
/// are meant to be massless: opening the wings leaves the car's mass, inertia and handling as they were.
/// </summary>
public sealed class WingCollision : Behaviour
{
    private wingsanim? wings;
    private List<Collider> colliders = new();

    protected override void OnCreate()
    {
        wings = GetComponent<wingsanim>();
        colliders = SceneObject.GetComponentsInChildren<Collider>(includeInactive: true);
    }

    protected override void OnUpdate()
    {
        bool open = wings != null && wings.open && wings.size >= wings.maxsize;
        foreach (var c in colliders) c.Enabled = open;
    }
}
