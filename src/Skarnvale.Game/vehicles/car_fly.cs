using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>Names the car for its mode: "_FlyCar" once the wings are fully open, "_Car" (with road drags) otherwise.</summary>
public sealed class car_fly : Behaviour
{
    public const float RoadDrag = 0.02f;
    public const float RoadAngularDrag = 0.05f;

    /// <summary>Copy of <see cref="wingsanim.opened"/>.</summary>
    public bool fly;

    private RigidBody? body;

    protected override void OnCreate() => body = GetComponent<RigidBody>();

    protected override void OnUpdate()
    {
        fly = wingsanim.opened;
        if (fly)
        {
            SceneObject.Name = AeroplaneController.FlyingName;
            return;
        }
        SceneObject.Name = CarController.RoadName;
        if (body == null) return;
        body.Drag = RoadDrag;
        body.AngularDrag = RoadAngularDrag;
    }
}
